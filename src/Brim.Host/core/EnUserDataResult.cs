namespace Brim.Host.Core;

/// <summary>The outcome of getting user data.</summary>
public enum EnUserDataResult
{
    None = 0,
    OK = 1,
    NetworkError = 2,
    NoData = 3,
}
