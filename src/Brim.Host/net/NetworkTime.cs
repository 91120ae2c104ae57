using System.Globalization;
using Brim.Host.Core;

namespace Brim.Host.Net;

/// <summary>
/// Server time from three public time services, independent of the device's clock: whole Unix seconds, or -1 when
/// anything goes wrong. Each query makes one request and calls back once; it logs nothing of its own (the client
/// logs failed requests).
/// </summary>
internal static class NetworkTime
{
    public const string TaobaoPath = "/rest/api3.do?api=mtop.common.getTimestamp";
    public const string PinduoduoPath = "/api/server/_stm";
    public const string XiaomiPath = "/gettimestamp";

    private const int Failed = -1;
    private const int MillisecondDigits = 13;

    public static string TaobaoUrl => "http://" + HostSettings.Current.TaobaoTimeHost + TaobaoPath;
    public static string PinduoduoUrl => "http://" + HostSettings.Current.PinduoduoTimeHost + PinduoduoPath;
    public static string XiaomiUrl => "https://" + HostSettings.Current.XiaomiTimeHost + XiaomiPath;

    public static async void GetTaobaoTimestamp(Action<int>? callback)
    {
        var reply = await BrimHttpNetClient.Inst.Get<TaobaoTimestamp>(TaobaoUrl);
        callback?.Invoke(SecondsOfMilliseconds(reply?.data?.t));
    }

    public static async void GetPinduoduoTimestamp(Action<int>? callback)
    {
        var reply = await BrimHttpNetClient.Inst.Get<PinduoduoTimestamp>(PinduoduoUrl);
        callback?.Invoke(SecondsOfMilliseconds(reply?.server_time));
    }

    public static async void GetXiaomiTimestamp(Action<int>? callback)
    {
        var reply = await BrimHttpNetClient.Inst.GetText(XiaomiUrl);
        callback?.Invoke(SecondsOfAssignment(reply));
    }

    /// <summary>
    /// A 13-character millisecond count, truncated to seconds and narrowed to 32 bits (exact until 2038). The length
    /// is that of the text as sent, so white space around the digits counts.
    /// </summary>
    internal static int SecondsOfMilliseconds(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length != MillisecondDigits) return Failed;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var milliseconds)) return Failed;
        return unchecked((int)(milliseconds / 1000));
    }

    /// <summary>"name=seconds": exactly one '=', and a 32-bit count after it; the name is not examined.</summary>
    internal static int SecondsOfAssignment(string? text)
    {
        if (string.IsNullOrEmpty(text)) return Failed;
        var pieces = text.Split('=');
        if (pieces.Length != 2) return Failed;
        return int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) ? seconds : Failed;
    }
}
