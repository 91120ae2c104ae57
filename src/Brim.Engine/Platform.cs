namespace Brim.Engine;

/// <summary>The platform the engine reports as running.</summary>
public enum RuntimePlatform
{
    Android,
    iOS,
    WindowsEditor,
    OSXEditor,
    LinuxPlayer,
}

/// <summary>The platform a build was made for, fixed at build time.</summary>
public enum BuildTarget
{
    Android,
    iOS,
}

public enum SystemLanguage
{
    Unknown,
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Russian,
    Portuguese,
    Italian,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Screen sleep settings.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
