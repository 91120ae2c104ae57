using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>A horizontal fill bar: the filled part's width is a share of the background's, in whole units.</summary>
public class BrimHFillBar : ScriptComponent
{
    public RectTransform? mBackground;
    public RectTransform? mFill;

    /// <summary>Fills the given share of the bar; not clamped, so a value outside 0..1 under- or overfills it.</summary>
    public void SetValue(float fNormalValue)
    {
        var full = (int)mBackground!.SizeDelta.X;
        var fill = (float)(int)(full * fNormalValue);
        mFill!.SizeDelta = mFill.SizeDelta with { X = fill };
    }
}
