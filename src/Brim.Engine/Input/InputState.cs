using System.Numerics;
using System.Text;

namespace Brim.Engine;

/// <summary>
/// The input of the current frame, and the events fed for the next. Events are queued as the backend reports
/// them and applied in order when a frame begins, so a key that goes down and up between two frames reports both
/// edges in the frame that follows.
/// </summary>
internal sealed class InputState
{
    // Every key code and pointer button lies below this.
    private const int SwitchCount = 512;

    private readonly bool[] _held = new bool[SwitchCount];
    private readonly bool[] _wentDown = new bool[SwitchCount];
    private readonly bool[] _wentUp = new bool[SwitchCount];
    private readonly List<InputEvent> _queue = new();
    private readonly StringBuilder _typed = new();

    public string Text { get; private set; } = "";

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public bool IsHeld(int code) => InRange(code) && _held[code];

    public bool WentDown(int code) => InRange(code) && _wentDown[code];

    public bool WentUp(int code) => InRange(code) && _wentUp[code];

    public void Press(int code)
    {
        if (InRange(code) && code != 0) _queue.Add(new InputEvent(InputEventKind.Press, code, default));
    }

    public void Release(int code)
    {
        if (InRange(code) && code != 0) _queue.Add(new InputEvent(InputEventKind.Release, code, default));
    }

    public void MovePointer(Vector2 position) => _queue.Add(new InputEvent(InputEventKind.Move, 0, position));

    public void Scroll(Vector2 delta) => _queue.Add(new InputEvent(InputEventKind.Scroll, 0, delta));

    public void Type(string text) => _typed.Append(text);

    /// <summary>Forgets the previous frame's edges, then applies everything fed since.</summary>
    public void BeginFrame()
    {
        Array.Clear(_wentDown);
        Array.Clear(_wentUp);
        var scroll = Vector2.Zero;
        var pointer = PointerPosition;
        foreach (var e in _queue)
        {
            switch (e.Kind)
            {
                case InputEventKind.Press when !_held[e.Code]:
                    _held[e.Code] = true;
                    _wentDown[e.Code] = true;
                    break;
                case InputEventKind.Release when _held[e.Code]:
                    _held[e.Code] = false;
                    _wentUp[e.Code] = true;
                    break;
                case InputEventKind.Move:
                    pointer = e.Value;
                    break;
                case InputEventKind.Scroll:
                    scroll += e.Value;
                    break;
            }
        }
        _queue.Clear();
        PointerDelta = pointer - PointerPosition;
        PointerPosition = pointer;
        ScrollDelta = scroll;
        // Most frames type nothing; those must not build a string.
        Text = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
    }

    private static bool InRange(int code) => (uint)code < SwitchCount;

    private enum InputEventKind : byte
    {
        Press,
        Release,
        Move,
        Scroll,
    }

    private readonly record struct InputEvent(InputEventKind Kind, int Code, Vector2 Value);
}
