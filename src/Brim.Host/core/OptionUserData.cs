namespace Brim.Host.Core;

/// <summary>An outcome paired with the user-data record it produced.</summary>
public class OptionUserData<T> where T : UserDataBase
{
    public EnUserDataResult result;
    public T? data;

    public OptionUserData(EnUserDataResult result, T? data)
    {
        this.result = result;
        this.data = data;
    }
}

/// <summary>An outcome paired with the user data it produced, as JSON text.</summary>
public class OptionUserNetData
{
    public EnUserDataResult result;
    public string? jsonData;

    public OptionUserNetData(EnUserDataResult result, string? jsonStr)
    {
        this.result = result;
        jsonData = jsonStr;
    }
}
