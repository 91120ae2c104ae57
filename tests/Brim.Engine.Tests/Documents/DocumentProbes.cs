using System.Numerics;

namespace Brim.Engine.Tests;

public enum Facing { North, East, South, West }

/// <summary>One entry of a named-widget bridge: a name and the component it stands for.</summary>
[Serializable]
public sealed class WidgetLink
{
    public string Name = "";
    public Component? Widget;
}

[Serializable]
public struct Span
{
    public float Min;
    public float Max;
}

/// <summary>A record that nests records and holds a reference, as game data does.</summary>
[Serializable]
public sealed class Tier
{
    public string Label = "";
    public int[] Costs = [];
    public Tier? Next;
    public SceneObject? Marker;
}

/// <summary>A field of every value kind documents hold, and some they must leave alone.</summary>
public sealed class Gauge : ScriptComponent
{
    public bool Flag;
    public char Letter;
    public byte Small;
    public short Short;
    public int Whole;
    public uint Unsigned;
    public long Big;
    public ulong Huge;
    public float Ratio;
    public double Precise;
    public decimal Money;
    public string? Label = "";
    public Facing Facing;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Margin;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color32 Paint;
    public int[] Steps = [];
    public List<string> Tags = new();
    public List<List<int>> Grid = new();
    public Facing[] Route = [];
    public Span Range;
    public Tier Tier = new();
    public List<Tier> Tiers = new();

    [NonSerialized]
    public int Scratch;

    /// <summary>Not data: documents neither write nor read it.</summary>
    public Action? Callback;

    [SerializeField]
    private int _secret;

    public int Secret => _secret;

    public void SetSecret(int value) => _secret = value;
}

/// <summary>A named-widget bridge: widgets by name, as a list of records that refer to components.</summary>
public sealed class WidgetBridge : ScriptComponent
{
    public List<WidgetLink> Links = new();
}

/// <summary>References of every kind: to objects, transforms and components of the tree, and to assets.</summary>
public sealed class Linker : ScriptComponent
{
    public SceneObject? Target;
    public Transform? Anchor;
    public Linker? Peer;
    public Component? Any;
    public TextAsset? Text;
    public ObjectTemplate? Prefab;
    public List<TextAsset?> Texts = new();
}

/// <summary>Notes at creation what another component's fields hold, to show that fields are set before any hook runs.</summary>
public sealed class Witness : ScriptComponent
{
    public Gauge? Watched;

    [NonSerialized]
    public string Seen = "";

    protected internal override void Awake() =>
        Seen = Watched == null ? "nothing" : $"{Watched.SceneObject.Name} {Watched.Label} {Watched.Whole}";
}

/// <summary>Never registered: documents that name it in any spelling must not make one.</summary>
public sealed class Unlisted : ScriptComponent
{
    public static int Made;

    public Unlisted() => Made++;
}

/// <summary>A plain component, which has no enabled flag.</summary>
public sealed class Badge : Component
{
    public string Text = "";
}
