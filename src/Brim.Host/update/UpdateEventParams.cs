using Brim.Host.Core;

namespace Brim.Host.Update;

/// <summary>Payload of event 1004: the update's current state line.</summary>
public class OnVersionStateParam : BrimEventParam
{
    public string? state;
}

/// <summary>Payload of event 1005: bytes to fetch in this download and bytes fetched so far.</summary>
public class OnUpdateProgressParam : BrimEventParam
{
    public long totalUpdateSize;
    public long nowUpdatedSize;
}

/// <summary>Payload of event 1007: a message box with one button and what the button runs.</summary>
public class OnVersionMsgBoxParam : BrimEventParam
{
    public string? msg;
    public string? btnText;
    public Action? callback;
}
