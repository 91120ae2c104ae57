/*
 * Gives host tests a clean start by unloading AppConfig and resetting two of its static fields
 * before the engine starts; Dispose ends the engine first and then unloads again, so overrides
 * must call it.
 */
using Brim.Host.Core;
using Brim.Testing;

namespace Brim.Host.Tests;

/// <summary>Each test gets a fresh engine and a configuration that loads anew.</summary>
public abstract class HostTest : IDisposable
{
    protected HostTest() : this(null) { }

    protected HostTest(Func<Brim.Engine.EngineSettings, Brim.Engine.EngineSettings>? configure)
    {
        AppConfig.Unload();
        AppConfig.ASSETS_VERSION = "";
        AppConfig.FORCE_UPDATE = false;
        Engine = TestEngine.Start(configure);
    }

    protected TestEngine Engine { get; }

    public virtual void Dispose()
    {
        Engine.Dispose();
        AppConfig.Unload();
        GC.SuppressFinalize(this);
    }
}
