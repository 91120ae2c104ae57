namespace Brim.Host.Services;

/// <summary>The state codes <see cref="GromoreAgent"/> reports to the scripts, which receive them as bare integers.</summary>
public enum EnGromoreState
{
    OnLoaded = 0,
    OnCached = 1,
    OnError = 2,
    OnShow = 3,
    /// <summary>Declared but never reported: a render failure reports <see cref="OnShowFailed"/>.</summary>
    OnRenderFailed = 4,
    OnClicked = 5,
    OnClosed = 6,
    OnCompleted = 7,
    OnVideoError = 8,
    OnVerify = 9,
    OnSkipped = 10,
    OnWaterfallRitFillFailed = 11,
    OnShowFailed = 12,
}
