using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;
using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Tests.Net;

/// <summary>
/// A host test that talks to loopback servers: it runs frames until an outcome arrives, and leaves the HTTP
/// package's process-wide defaults and the host settings as it found them.
/// </summary>
public abstract class NetTest : HostTest
{
    // Only a safety net for a hung test: a loopback exchange ends in milliseconds, a time-out in five seconds.
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(30);

    private readonly bool _keepAlive = HttpPackageDefaults.KeepAlive;
    private readonly TimeSpan _timeout = HttpPackageDefaults.Timeout;
    private readonly X509Certificate2? _trusted = HttpPackageDefaults.TrustedCertificate;
    private readonly HostSettings _settings = HostSettings.Current;

    /// <summary>Runs frames until the condition holds; fails when it never does.</summary>
    protected void RunFramesUntil(Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < GiveUpAfter, $"Still waiting after {GiveUpAfter.TotalSeconds} s.");
            Engine.Frame();
            Thread.Sleep(1);
        }
    }

    protected T Await<T>(Task<T> task)
    {
        RunFramesUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Makes the engine's main-thread context the current one, as it is in the player. xunit runs each test method
    /// under a context of its own that forwards posted work to the engine's but keeps an error escaping that work
    /// for itself, so the engine would never log it; and after the test it waits for every callback form still
    /// running, which only frames can finish. Tests whose request ends unobserved (no callback) need this too.
    /// </summary>
    protected void UseEngineContext() => SynchronizationContext.SetSynchronizationContext(Engine.Runtime.MainThreadSynchronizationContext);

    /// <summary>A few more frames, in which a second, wrongful callback would show.</summary>
    protected void RunSomeMoreFrames() => Engine.Frames(5);

    public override void Dispose()
    {
        HttpPackageDefaults.KeepAlive = _keepAlive;
        HttpPackageDefaults.Timeout = _timeout;
        HttpPackageDefaults.TrustedCertificate = _trusted;
        HostSettings.Current = _settings;
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
