namespace Brim.Host.Content;

/// <summary>An action whose work is done once <see cref="duration"/> seconds of its owner's time have passed since its start.</summary>
public class DurationalAction : BaseAction
{
    public DurationalAction(int actionId, int actionType, float duration) : base(actionId, actionType) => this.duration = duration;

    public float duration { get; }

    public override bool IsActionEnd() => duration <= lastUpdateTime - startTime;

    /// <summary>The share of the duration passed at the latest update, from 0 to 1.</summary>
    public float GetProgress() => Math.Clamp((lastUpdateTime - startTime) / duration, 0f, 1f);
}
