using Brim.Engine;

namespace Brim.Host.Core;

/// <summary>Base of the records of user data, which are made fresh or loaded from the save store by key.</summary>
public class UserDataBase
{
    /// <summary>Runs once on a record made by <see cref="CreateInstance{T}"/>.</summary>
    public virtual void OnInstanceCreated() { }

    public static T CreateInstance<T>() where T : UserDataBase, new()
    {
        var data = new T();
        data.OnInstanceCreated();
        return data;
    }

    /// <summary>The record stored under the key, or null when it is missing or cannot be read.</summary>
    public static T? LoadLocalData<T>(string dataKey) where T : UserDataBase
    {
        var data = BrimLocalSave.Load<T>(dataKey);
        if (data is null) EngineLog.Info($"本地数据加载失败: {dataKey}");
        return data;
    }

    /// <summary>The stored record, or a new one; a new record here does not get <see cref="OnInstanceCreated"/>.</summary>
    public static T LoadOrCreateLocalData<T>(string dataKey) where T : UserDataBase, new() =>
        LoadLocalData<T>(dataKey) ?? new T();
}
