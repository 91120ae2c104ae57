namespace Brim.Engine;

/// <summary>Keeps at most one of its toggles on; unless <see cref="AllowSwitchOff"/> is set, the one on cannot be switched off.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn) return true;
        }
        return false;
    }

    /// <summary>The toggles of the group that are on (at most one, unless set directly without the group).</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn).ToArray();

    /// <summary>Turns every toggle off, whether or not the group allows switching off.</summary>
    public void SetAllTogglesOff()
    {
        var allow = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray()) t.IsOn = false;
        }
        finally
        {
            allowSwitchOff = allow;
        }
    }

    internal void Join(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Leave(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles)
        {
            if (!ReferenceEquals(t, toggle) && t.IsOn) return true;
        }
        return false;
    }

    /// <summary>One toggle came on: the others go off.</summary>
    internal void TurnedOn(Toggle toggle)
    {
        var allow = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (!ReferenceEquals(t, toggle)) t.IsOn = false;
            }
        }
        finally
        {
            allowSwitchOff = allow;
        }
    }
}
