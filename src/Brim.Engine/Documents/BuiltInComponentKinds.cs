namespace Brim.Engine;

/// <summary>
/// The engine's own component kinds that documents may name. The host lists them with <see cref="Register"/> at
/// start, beside its own kinds; a kind the engine adds belongs in <see cref="All"/> (UI kinds in
/// <see cref="UiComponents"/>, which <see cref="Register"/> lists too).
/// </summary>
public static class BuiltInComponentKinds
{
    public static IReadOnlyList<Type> All { get; } =
    [
        typeof(AudioSource),
        typeof(Camera),
        typeof(SpriteRenderer),
        typeof(Rigidbody),
    ];

    public static void Register()
    {
        foreach (var kind in All) ComponentTypes.Register(kind);
        UiComponents.RegisterAll();
    }
}
