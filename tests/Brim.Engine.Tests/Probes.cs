using System.Runtime.CompilerServices;

namespace Brim.Engine.Tests;

/// <summary>One callback as a probe received it: whose, which, and in which frame.</summary>
public sealed record Call(string Who, string What, int Frame)
{
    public override string ToString() => $"{Who}:{What}";
}

/// <summary>
/// Where probes write what they receive. Components are made by the engine, not by the test, and their creation
/// hook runs before the test could hand them anything, so they report to this shared place instead.
/// </summary>
public static class Journal
{
    private static readonly List<Call> Calls = new();

    public static void Record(string who, string what) => Calls.Add(new Call(who, what, Time.FrameCount));

    public static void Clear() => Calls.Clear();

    public static IReadOnlyList<Call> All => Calls.ToArray();

    /// <summary>"Who:What" for every call, leaving out the per-frame callbacks unless asked for.</summary>
    public static string[] Lines(bool perFrame = false) =>
        Calls.Where(c => perFrame || !IsPerFrame(c.What)).Select(c => c.ToString()).ToArray();

    public static string[] Of(string who, bool perFrame = false) =>
        Calls.Where(c => c.Who == who && (perFrame || !IsPerFrame(c.What))).Select(c => c.What).ToArray();

    public static int Count(string who, string what) => Calls.Count(c => c.Who == who && c.What == what);

    private static bool IsPerFrame(string what) => what is "Update" or "LateUpdate" or "FixedUpdate";
}

/// <summary>Reports every callback to the <see cref="Journal"/> under its object's name.</summary>
public class Probe : ScriptComponent
{
    protected internal override void Awake() => Note(nameof(Awake));
    protected internal override void OnEnable() => Note(nameof(OnEnable));
    protected internal override void Start() => Note(nameof(Start));
    protected internal override void Update() => Note(nameof(Update));
    protected internal override void LateUpdate() => Note(nameof(LateUpdate));
    protected internal override void FixedUpdate() => Note(nameof(FixedUpdate));
    protected internal override void OnDisable() => Note(nameof(OnDisable));
    protected internal override void OnDestroy() => Note(nameof(OnDestroy));

    protected void Note(string what) => Journal.Record(SceneObject.Name, what);
}

/// <summary>A component with no callbacks at all, to host routines or to be looked up.</summary>
public sealed class Host : ScriptComponent;

/// <summary>Throws from one chosen callback; the line after the throw leaves a mark if it ever runs.</summary>
public sealed class Thrower : ScriptComponent
{
    public string FailIn = "";

    protected internal override void Awake() => Step(nameof(Awake));
    protected internal override void OnEnable() => Step(nameof(OnEnable));
    protected internal override void Start() => Step(nameof(Start));
    protected internal override void Update() => Step(nameof(Update));
    protected internal override void LateUpdate() => Step(nameof(LateUpdate));
    protected internal override void FixedUpdate() => Step(nameof(FixedUpdate));
    protected internal override void OnDisable() => Step(nameof(OnDisable));
    protected internal override void OnDestroy() => Step(nameof(OnDestroy));

    private void Step(string what)
    {
        if (what == FailIn)
        {
            Fail(what);
            Journal.Record(SceneObject.Name, what + " went on after the error");
        }
    }

    // Kept out of line so the stack trace names it whatever the JIT decides about the callbacks.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Fail(string what) => throw new InvalidOperationException($"thrown in {what}");
}
