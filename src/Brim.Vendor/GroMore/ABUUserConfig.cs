namespace Brim.Vendor.GroMore;

/// <summary>The game's configuration of the mediation SDK, handed over at set-up.</summary>
public sealed class ABUUserConfig
{
    /// <summary>When on, the SDK writes what it does to the engine log.</summary>
    public bool logEnable;
}
