using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Update;
using Brim.Testing;
using Newtonsoft.Json;

namespace Brim.Host.Tests.Update;

/// <summary>
/// The version manager on a fresh engine, with the game's sets built by the bundler (version 1.0.0 packaged and on
/// the server) and a real resource server on 127.0.0.1. The test starts the chain and reads what the screen would
/// be told: every event 1004 to 1007, with the payload's values at delivery.
/// </summary>
public abstract class UpdateChainTest : HostTest
{
    private readonly List<string> _delivered = [];

    protected UpdateChainTest(RuntimePlatform platform = RuntimePlatform.Android, double inactivitySeconds = 30)
        : base(s => s with { Platform = platform, WebRequestInactivityLimit = TimeSpan.FromSeconds(inactivitySeconds) })
    {
        // The sets share the engine's root, so the package they build is the engine's packaged-assets folder.
        Sets = new GameSets(Engine.Root);
        Sets.Publish("1.0.0", server: true, packaged: true);
        Server = ResourceServer.Start(Sets.ServerFolder);
        HostSettings.Current = new HostSettings { RemoteUrl = Server.BaseUrl };
        WriteConfig();
        foreach (var id in new[] { EventID.Event_OnVersionState, EventID.Event_OnUpdateProgress, EventID.Event_OnUpdateEnd, EventID.Event_OnVersionMsgBox })
            BrimEventManager.Inst.RegisterEvent(id, Record);
    }

    protected GameSets Sets { get; }
    protected ResourceServer Server { get; }
    protected int Ended { get; private set; }
    protected OnVersionMsgBoxParam? Box { get; private set; }

    /// <summary>What the screen was told, in order: "state: …", "progress: now/total", "end", "box: msg|button".</summary>
    protected IReadOnlyList<string> Delivered => _delivered;

    protected string BundleFolder => Path.Combine(Engine.DataFolder, "Bundles");
    protected string InstalledVersionFile => Path.Combine(BundleFolder, "version.json");

    protected string? InstalledVersion =>
        File.Exists(InstalledVersionFile) ? JsonConvert.DeserializeObject<BrimVersionInfo>(File.ReadAllText(InstalledVersionFile))?.version : null;

    protected IEnumerable<string> Messages => Engine.Log.Entries.Select(e => e.Message);

    protected void WriteConfig(string version = "1.0.0", string channel = "TapTap", string resource = "AndroidAppConfig.json") =>
        Engine.WriteResource(resource, JsonConvert.SerializeObject(new
        {
            ProductName = "Ashgrove",
            ChannelName = channel,
            MarketUrl = "https://store.example.com/ashgrove",
            Lang = "zh",
            VERSION = version,
            GameIdentifier = GameSets.Game,
        }));

    protected void PublishMainChange(string version = "1.0.1")
    {
        Sets.WriteMain(version);
        Sets.Publish(version);
    }

    /// <summary>Puts the packaged set in place as an earlier start would have.</summary>
    protected void InstallPackagedSet()
    {
        Directory.CreateDirectory(BundleFolder);
        foreach (var file in Directory.GetFiles(Path.Combine(Sets.PackagedFolder, "Bundles")))
            File.Copy(file, Path.Combine(BundleFolder, Path.GetFileName(file)), overwrite: true);
    }

    protected void StartChain()
    {
        var manager = BrimVersionManager.Inst;
        manager.StartUpdate(AppConfig.Inst!.GameIdentifier!, () => Ended++);
    }

    /// <summary>Runs frames until the chain has ended or shows a box; fails after a minute of real time.</summary>
    protected void RunUntilSettled()
    {
        RunUntil(() => Ended != 0 || Box is not null, "The chain neither ended nor showed a box");
        Engine.Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after a minute of real time, with the last log lines.</summary>
    protected void RunUntil(Func<bool> condition, string failure = "Not reached")
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Engine.Frame();
            if (clock.Elapsed > TimeSpan.FromMinutes(1))
                throw new Xunit.Sdk.XunitException($"{failure}:\n" + string.Join('\n', Messages.TakeLast(20)));
        }
    }

    /// <summary>Presses the box's button and runs until the chain settles again.</summary>
    protected void Press()
    {
        var box = Box ?? throw new InvalidOperationException("No box is shown.");
        Box = null;
        box.callback!();
        RunUntilSettled();
    }

    protected void AssertBox(string msg, string button)
    {
        Assert.NotNull(Box);
        Assert.Equal((msg, button), (Box.msg, Box.btnText));
    }

    private void Record(int id, BrimEventParam? param)
    {
        switch (param)
        {
            case OnVersionStateParam p: _delivered.Add("state: " + p.state); break;
            case OnUpdateProgressParam p: _delivered.Add($"progress: {p.nowUpdatedSize}/{p.totalUpdateSize}"); break;
            case OnVersionMsgBoxParam p:
                _delivered.Add($"box: {p.msg}|{p.btnText}");
                Box = new OnVersionMsgBoxParam { msg = p.msg, btnText = p.btnText, callback = p.callback };
                break;
            default:
                if (id == EventID.Event_OnUpdateEnd) _delivered.Add("end");
                break;
        }
    }

    public override void Dispose()
    {
        Server.Dispose();
        HostSettings.Current = new HostSettings();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
