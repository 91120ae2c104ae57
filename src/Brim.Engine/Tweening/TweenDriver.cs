namespace Brim.Engine;

/// <summary>The tweens that are running, advanced once per frame by the frame loop.</summary>
internal sealed class TweenDriver
{
    private readonly List<Tween> _running = new();

    public int Count => _running.Count;

    public void Add(Tween tween) => _running.Add(tween);

    public void Update(float deltaTime)
    {
        if (_running.Count == 0) return;
        // Tweens started by a callback during this pass wait for the next frame.
        var end = _running.Count;
        for (var i = 0; i < end; i++)
        {
            var tween = _running[i];
            if (tween.IsActive) tween.Advance(deltaTime);
        }
        _running.RemoveAll(static t => !t.IsActive);
    }
}
