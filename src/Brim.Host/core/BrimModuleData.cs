namespace Brim.Host.Core;

/// <summary>The base of a module's data; it carries nothing itself.</summary>
public class BrimModuleData
{
}
