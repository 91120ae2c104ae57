using System.Diagnostics;
using System.Numerics;
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Update;
using Brim.Testing;
using Brim.Vendor.GroMore;
using Newtonsoft.Json;

namespace Brim.Player.Tests;

/// <summary>
/// Everything a start of the game meets: a program folder with its configuration resource, a data folder that
/// survives from one start to the next, a packaged set, and a real resource server on 127.0.0.1 serving the
/// server's tree. Each <see cref="Start"/> is one run of the player, headless on the deterministic clock.
/// </summary>
public sealed class UpdateWorld : IDisposable
{
    public const string MarketUrl = "https://store.example.com/ashgrove";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "brim-update-" + Guid.NewGuid().ToString("N"));

    /// <summary>The small game of <see cref="GameSets"/> at 1.0.0, packaged and on the server.</summary>
    public UpdateWorld()
        : this(sets => sets.Publish("1.0.0", server: true, packaged: true))
    {
    }

    private UpdateWorld(Action<GameSets> publish)
    {
        Directory.CreateDirectory(ProgramFolder);
        // The program's font, so texts measure and draw as in the shipped player.
        var fonts = Directory.CreateDirectory(Path.Combine(ProgramFolder, "Fonts")).FullName;
        foreach (var font in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fonts")))
            File.Copy(font, Path.Combine(fonts, Path.GetFileName(font)));
        Sets = new GameSets(Path.Combine(_root, "sets"));
        publish(Sets);
        Directory.CreateDirectory(Sets.ServerFolder);
        Server = ResourceServer.Start(Sets.ServerFolder);
        WriteConfig(antiAddiction: false);
    }

    /// <summary>
    /// The demo game of the game folder, as a player meets it: version 1 packaged (and on the server), version 2 on
    /// the server. The sets' folders hold its bundles; their own small game is not built.
    /// </summary>
    public static UpdateWorld OfDemoGame() => new(sets =>
    {
        DemoGame.BuildVersion1(sets.PackagedFolder, sets.ServerFolder);
        DemoGame.BuildVersion2(sets.ServerFolder);
    });

    public GameSets Sets { get; }
    public ResourceServer Server { get; }
    public string ProgramFolder => Path.Combine(_root, "program");
    public string DataFolder => Path.Combine(_root, "data");
    public string BundleFolder => Path.Combine(DataFolder, "Bundles");
    public string InstalledVersionFile => Path.Combine(BundleFolder, "version.json");

    /// <summary>The installed version text, or null when there is no installed version file.</summary>
    public string? InstalledVersion =>
        File.Exists(InstalledVersionFile) ? JsonConvert.DeserializeObject<BrimVersionInfo>(File.ReadAllText(InstalledVersionFile))?.version : null;

    /// <summary>The application's configuration resource (Android): version 1.0.0 of the game "ashgrove".</summary>
    public void WriteConfig(bool antiAddiction, string channel = "TapTap")
    {
        var folder = Path.Combine(ProgramFolder, "Resources");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "AndroidAppConfig.json"), JsonConvert.SerializeObject(new
        {
            ProductName = "Ashgrove",
            ChannelName = channel,
            MarketUrl,
            AntiAddiction = antiAddiction,
            TapAntiAddictionKey = "test-client-key",
            Lang = "zh",
            VERSION = "1.0.0",
            GameIdentifier = GameSets.Game,
        }));
    }

    public void WriteSettings(string json) => File.WriteAllText(Path.Combine(ProgramFolder, PlayerSettings.FileName), json);

    /// <summary>One start of the player; the caller runs its frames and disposes it (the application's end).</summary>
    public PlayerRun Start(bool headless = true) => new(this, headless);

    public void Dispose()
    {
        Server.Dispose();
        HostSettings.Current = new HostSettings();
        Vendor.AgeGate.AgeGateSettings.Current = new Vendor.AgeGate.AgeGateSettings();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>One run of the player, with what a user would look at: the screen's state line, fill and message box.</summary>
public sealed class PlayerRun : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan SdkPatience = TimeSpan.FromSeconds(10);

    private readonly PlayerSession _session;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    internal PlayerRun(UpdateWorld world, bool headless)
    {
        NextProcess.ForgetTheLastStart();
        Log = new LogRecorder();
        _session = PlayerSession.Open(new PlayerOptions
        {
            Headless = headless,
            FixedDelta = 0.02,
            DataFolder = world.DataFolder,
            RemoteUrl = world.Server.BaseUrl,
            PackagedFolder = world.Sets.PackagedFolder,
        }, world.ProgramFolder, TextWriter.Synchronized(_out), TextWriter.Synchronized(_err))
            ?? throw new InvalidOperationException("The player refused to start: " + _err);
    }

    public LogRecorder Log { get; }

    public PlayerSession Session => _session;

    /// <summary>Every state line the screen showed, one entry per change.</summary>
    public List<string> States { get; } = [];

    public bool InStarter => _session.Runtime.Scenes.ActiveScene.Name == BrimLuaGameStarter.StarterScene;

    public BrimVersionManagerUI? Screen => _session.Runtime.Scenes.ActiveScene.RootObjects
        .Select(o => o.GetComponent<BrimVersionManagerUI>()).FirstOrDefault(s => s is not null);

    public bool BoxShown => EngineObject.IsAlive(Screen?.messageBox) && Screen!.messageBox!.ActiveSelf;

    public string? BoxText => Screen?.msgText?.Value;

    public string? ButtonText => Screen?.btnText?.Value;

    public IEnumerable<string> Messages => Log.Entries.Select(e => e.Message);

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds; fails with the log's tail when it doesn't come. With
    /// <paramref name="settleAds"/>, the ad SDK's thread makes every callback it has due before each frame: a video
    /// plays out in frames of the deterministic clock, while the SDK answers in real time, so a loaded machine could
    /// otherwise play the whole video before its show callback arrives.
    /// </summary>
    public void RunUntil(Func<PlayerRun, bool> done, string what, bool settleAds = false)
    {
        var clock = Stopwatch.StartNew();
        while (!done(this))
        {
            if (settleAds) SdkThread.WaitUntilIdle(SdkPatience);
            Frame();
            if (clock.Elapsed > Patience)
                throw new Xunit.Sdk.XunitException($"Not reached within {Patience.TotalSeconds} s: {what}.\nLast log lines:\n" +
                    string.Join('\n', Messages.TakeLast(25)));
        }
    }

    public void RunUntilStarter() => RunUntil(r => r.InStarter, "the scene \"Starter\"");

    /// <summary>Runs until the message box shows this text, and checks its button's label.</summary>
    public void RunUntilBox(string text, string button)
    {
        RunUntil(r => r.BoxShown && r.BoxText == text, $"the message box \"{text}\"");
        Assert.Equal(button, ButtonText);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Clicks the message box's button with the pointer, as a player would.</summary>
    public void PressButton()
    {
        var corners = Screen!.confirmBtn!.SceneObject.Transform is RectTransform rect ? rect.GetWorldCorners() : throw new InvalidOperationException();
        var centre = (corners[0] + corners[2]) / 2;
        InputFeed.PointerMoved(new Vector2(centre.X, Brim.Engine.Screen.Height - centre.Y));
        Frame();
        InputFeed.PointerDown(PointerButton.Primary);
        Frame();
        InputFeed.PointerUp(PointerButton.Primary);
        Frame();
    }

    private void Frame()
    {
        _session.Runtime.RunFrame();
        var state = Screen?.mStateText?.Value;
        if (state is not null && (States.Count == 0 || States[^1] != state)) States.Add(state);
    }

    public void Dispose()
    {
        try
        {
            // The ad SDK is process-wide, and a real run ends with its process; here the next run shares it, and a
            // load still due would answer into that run's engine from the SDK's thread. What it has pending is
            // dropped, a callback already running finishes, and the frame hands its posts on while this session
            // still holds the main-thread queue's component.
            ABUAdSDK.Reset();
            SdkThread.WaitUntilIdle(SdkPatience);
            Frame();
        }
        finally
        {
            _session.Dispose();
            AssetBundle.UnloadAllAssetBundles(true);
            Log.Dispose();
        }
    }
}
