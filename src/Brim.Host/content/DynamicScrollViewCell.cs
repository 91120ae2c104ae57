using System.Numerics;
using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>Carried by every cell template of a <see cref="DynamicScrollView"/>: the cell's rectangle, which the list places.</summary>
public class DynamicScrollViewCell : ScriptComponent
{
    public RectTransform? rectTrans;

    public void SetRectTrans(RectTransform rect) => rectTrans = rect;

    public void UpdatePosition(Vector3 position) => rectTrans!.AnchoredPosition3D = position;
}
