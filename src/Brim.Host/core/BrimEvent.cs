namespace Brim.Host.Core;

/// <summary>Handler of an event: the event id and its parameter (which may be absent).</summary>
public delegate void BrimEventCallback(int eventId, BrimEventParam? param);

/// <summary>The empty base of event parameters. Parameters travel by reference and are never copied.</summary>
public class BrimEventParam;

public class BrimIntEventParam : BrimEventParam
{
    public int value;

    public BrimIntEventParam(int value) => this.value = value;
}

public class BrimInt2EventParam : BrimEventParam
{
    public int value1;
    public int value2;

    public BrimInt2EventParam(int value1, int value2)
    {
        this.value1 = value1;
        this.value2 = value2;
    }
}

/// <summary>One queued event.</summary>
public class BrimEvent
{
    public int eventId;
    public BrimEventParam? param;

    public BrimEvent(int eventId, BrimEventParam? param)
    {
        this.eventId = eventId;
        this.param = param;
    }
}
