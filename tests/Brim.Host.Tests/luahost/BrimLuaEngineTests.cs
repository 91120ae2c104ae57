/*
 * Drives the Lua host through whole engine frames and checks what globals, log and scene objects
 * show afterwards. A test first writes any extra module or channel configuration, then calls Main,
 * which stores the script and builds the bundles, then Start, which loads the scene and returns
 * the running host. From there it advances frames and reads Lua globals back through GetValue.
 * Start already runs a frame in which hooks or collections may occur, so the counting tests take a
 * baseline after it and compare differences.
 */
using System.Text.RegularExpressions;
using Brim.Engine;
using Brim.Host.LuaHost;
using Brim.Host.Tests.Update;

namespace Brim.Host.Tests.LuaHost;

/// <summary>
/// The Lua host in the scene "Starter" over a bundle set built from the sample content with the test's "Main":
/// start, frame drive, collection period, module loading and the memory readout.
/// </summary>
public sealed partial class BrimLuaEngineTests : BundleSetTest
{
    private const string Config = "luaEngineConfig = { lua = { gc_time = 30 } }\n";

    // Counts full collections: each one finalizes the sentinel, whose finalizer leaves a new one behind.
    // Automatic collection is stopped, so only the host's full collections count.
    private const string CollectionCounter = """
        collectgarbage('stop')
        collections = 0
        local function sentinel() setmetatable({}, { __gc = function() collections = collections + 1; sentinel() end }) end
        sentinel()

        """;

    /// <summary>
    /// Set by the scene builder only when Start is asked for a debug object, so read it only after
    /// Start(withDebugObj: true).
    /// </summary>
    private SceneObject? _debugObj;

    /// <summary>
    /// Builds the bundles at once, so other sample files, such as an extra module, must be written
    /// before this call, and this call must come before Start.
    /// </summary>
    private void Main(string source)
    {
        Sample.Write("lua/Main.lua", source);
        Build();
    }

    /// <summary>Loads "Starter", which holds the host, and runs the frame that creates it.</summary>
    private BrimLuaEngine Start(bool withDebugObj = false)
    {
        Engine.Runtime.Scenes.Register("Starter", () =>
        {
            var host = new SceneObject("host").AddComponent<BrimLuaEngine>();
            if (!withDebugObj) return;
            _debugObj = new SceneObject("debug");
            host.debugObj = _debugObj;
        });
        Engine.Runtime.Scenes.LoadScene("Starter");
        Engine.Frame();
        return BrimLuaEngine.Inst;
    }

    /// <summary>
    /// With two dollar signs in front, single braces are plain JSON and only the doubled ones
    /// insert the channel.
    /// </summary>
    private void OnChannel(string channel) =>
        Engine.WriteResource("AndroidAppConfig.json", $$"""{"ChannelName":"{{channel}}","VERSION":"1.0.0"}""");

    [Fact]
    public void Main_runs_from_the_bundles_and_the_collection_period_is_logged()
    {
        Main(Config + "started = 'yes'\nhostVisible = BrimLuaEngine ~= nil\n");
        // The host is reached through static members, so this also shows that no host of an
        // earlier test is still alive.
        Assert.True(BrimLuaEngine.IsNull());

        var host = Start();

        Assert.False(BrimLuaEngine.IsNull());
        Assert.Equal("yes", host.GetValue<string>("started"));
        // Reads the result of the script's own comparison: the host class is no Lua global, so the
        // script saw nil.
        Assert.False(host.GetValue<bool>("hostVisible"));
        Assert.Contains("_gcTime: 30", Engine.Log.Messages(LogType.Log));
        Assert.Empty(Engine.Log.Errors);
    }

    /// <summary>
    /// The late hook appends the current update count at each call. If updates stands at 1 after
    /// Start, the three new entries must be 2, 3 and 4; had the late hook run first, they would be
    /// 1, 2 and 3.
    /// </summary>
    [Fact]
    public void Both_hooks_run_once_every_frame_the_late_one_after_the_update()
    {
        Main(Config + """
            updates, lates, seen = 0, 0, ''
            function OnMonoUpdate() updates = updates + 1 end
            function OnMonoLateUpdate() lates = lates + 1; seen = seen .. updates .. ',' end
            """);
        var host = Start();
        var (updates, lates) = (host.GetValue<long>("updates"), host.GetValue<long>("lates"));

        Engine.Frames(3);

        Assert.Equal(updates + 3, host.GetValue<long>("updates"));
        Assert.Equal(lates + 3, host.GetValue<long>("lates"));
        Assert.EndsWith($"{updates + 1},{updates + 2},{updates + 3},", host.GetValue<string>("seen"));
    }

    /// <summary>
    /// The first call appends 'a' and assigns a new function to the global. The host goes on
    /// calling the function it fetched at the start, so calls grows to 'aa' and on; a lookup in
    /// each frame would give 'ab'.
    /// </summary>
    [Fact]
    public void The_hooks_are_read_once_so_a_later_assignment_changes_nothing()
    {
        Main(Config + """
            calls = ''
            function OnMonoUpdate() calls = calls .. 'a'; OnMonoUpdate = function() calls = calls .. 'b' end end
            """);
        var host = Start();

        Engine.Frames(2);

        Assert.DoesNotContain("b", host.GetValue<string>("calls"));
        // Rules out a pass in which the hook never ran and the text is merely empty.
        Assert.True(host.GetValue<string>("calls")!.Length >= 2);
    }

    /// <summary>
    /// With a period of 0.09 s the fifth frame, at 0.10 s, is the first one past it, so 20 frames
    /// give 4 collections. With 0.19 s it is the tenth, so 20 frames give 2 and 9 frames, 0.18 s,
    /// give none. Zero and negative periods have passed in every frame.
    /// </summary>
    [Theory]
    [InlineData("0", 20, 20)]
    [InlineData("-1", 20, 20)]
    [InlineData("0.09", 20, 4)]
    [InlineData("0.19", 20, 2)]
    [InlineData("0.19", 9, 0)]
    [InlineData("30", 20, 0)]
    public void A_full_collection_runs_once_the_period_of_real_time_has_passed(string gcTime, int frames, long collections)
    {
        // Frames are 0.02 s apart; the periods lie between two frames, so float rounding cannot move a collection.
        Main(CollectionCounter + $"luaEngineConfig = {{ lua = {{ gc_time = {gcTime} }} }}\n");
        var host = Start();
        var before = host.GetValue<long>("collections");

        Engine.Frames(frames);

        Assert.Equal(collections, host.GetValue<long>("collections") - before);
    }

    [Fact]
    public void A_failing_update_hook_is_logged_and_the_frame_still_ticks_collects_and_runs_the_late_hook()
    {
        Main(CollectionCounter + """
            luaEngineConfig = { lua = { gc_time = 0 } }
            lates = 0
            function OnMonoUpdate() error('update broke') end
            function OnMonoLateUpdate() lates = lates + 1 end
            """);
        var host = Start();
        var (collections, lates) = (host.GetValue<long>("collections"), host.GetValue<long>("lates"));
        // The errors logged up to here are skipped below, so those of the starting frame do not
        // count.
        var errors = Engine.Log.Errors.Count();

        Engine.Frames(3);

        Assert.Equal(collections + 3, host.GetValue<long>("collections"));
        Assert.Equal(lates + 3, host.GetValue<long>("lates"));
        var logged = Engine.Log.Errors.Skip(errors).ToArray();
        Assert.Equal(3, logged.Length);
        Assert.All(logged, line => Assert.StartsWith("OnMonoUpdate: Main:7: update broke\nstack traceback:", line));
    }

    /// <summary>
    /// The chunk name in the error message has slashes although the script asked with dots. The
    /// second require must hand back the same table, since Lua keeps loaded modules, and rawequal
    /// compares identity rather than content.
    /// </summary>
    [Fact]
    public void A_dotted_module_name_is_loaded_from_its_slashed_path_and_names_its_chunk_after_it()
    {
        Sample.Write("lua/ui/widgets/Panel.lua", "return { title = 'panel', fail = function() error('boom') end }\n");
        Main(Config + """
            local panel = require('ui.widgets.Panel')
            title = panel.title
            local ok, message = pcall(panel.fail)
            failure = message
            same = rawequal(require('ui.widgets.Panel'), panel)
            """);

        var host = Start();

        Assert.Equal("panel", host.GetValue<string>("title"));
        Assert.Equal("ui/widgets/Panel:1: boom", host.GetValue<string>("failure"));
        Assert.True(host.GetValue<bool>("same"));
    }

    /// <summary>
    /// Catching the error with pcall lets Main run on and store the outcome in globals. The log
    /// names the slashed bundle path that was tried, while the script's message carries the dotted
    /// module name.
    /// </summary>
    [Fact]
    public void A_module_missing_from_the_bundles_fails_in_the_script_after_the_loaders_messages()
    {
        Main(Config + "local ok, message = pcall(require, 'no.such.module')\nfound = ok\nfailure = message\n");

        var host = Start();

        Assert.False(host.GetValue<bool>("found"));
        Assert.Contains("no.such.module", host.GetValue<string>("failure"));
        Assert.Contains(Engine.Log.Errors, e => e.Contains("LuaScripts/no/such/module", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_Main_is_logged_and_what_it_defined_before_the_error_stays()
    {
        Main(Config + "function OnMonoUpdate() ticks = (ticks or 0) + 1 end\nerror('main broke')\n");

        var host = Start();
        Engine.Frames(2);

        Assert.Contains(Engine.Log.Errors, e => e.StartsWith("Lua 脚本执行出错: Main:3: main broke\nstack traceback:", StringComparison.Ordinal));
        Assert.True(host.GetValue<long>("ticks") >= 2);
    }

    /// <summary>
    /// Main leaves luaEngineConfig out. The hook is defined but never called, so ticks stays
    /// unassigned and reads as 0, while collections rise by one per frame, just as with a period of
    /// 0.
    /// </summary>
    [Fact]
    public void Without_the_collection_period_no_hook_is_fetched_and_every_frame_collects()
    {
        Main(CollectionCounter + "function OnMonoUpdate() ticks = (ticks or 0) + 1 end\n");

        var host = Start();
        var collections = host.GetValue<long>("collections");
        Engine.Frames(3);

        Assert.Equal(0L, host.GetValue<long>("ticks"));
        Assert.Equal(collections + 3, host.GetValue<long>("collections"));
        Assert.DoesNotContain(Engine.Log.Messages(LogType.Log), m => m.StartsWith("_gcTime", StringComparison.Ordinal));
        Assert.NotEmpty(Engine.Log.Errors);
    }

    /// <summary>
    /// The channel has to be written before Start, because the host settles the debug object's
    /// state within the one frame that Start runs.
    /// </summary>
    [Theory]
    [InlineData("Development", true)]
    [InlineData("Store", false)]
    public void The_debug_object_stays_active_on_the_development_channel_only(string channel, bool active)
    {
        OnChannel(channel);
        Main(Config);

        Start(withDebugObj: true);

        Assert.Equal(active, _debugObj!.ActiveSelf);
    }

    /// <summary>
    /// Stops one frame short of a multiple of 60: the readout at frame 59 is unsampled, frame 60
    /// takes the sample and frame 61 must repeat it. The hook allocates a table in each frame to
    /// keep Lua memory moving, so equal texts point to a stored sample.
    /// </summary>
    [Fact]
    public void The_memory_readout_samples_on_every_60th_frame_and_repeats_the_sample_between()
    {
        Main(Config + "function OnMonoUpdate() garbage = {} end\n");
        var host = Start();
        while (Time.FrameCount % 60 != 59) Engine.Frame();

        var before = host.GetLuaMemory();
        Engine.Frame();
        var sampled = host.GetLuaMemory();
        Engine.Frame();
        var repeated = host.GetLuaMemory();

        // Until the first sample is taken, the six figures read 0.00.
        Assert.Equal(string.Join(' ', new[] { "Total:", "Used:", "Unused:", "Managed:", "ManagedUsed:", "Lua:" }.Select(l => $"<color=#008080ff>{l}</color> 0.00")), before);
        Assert.Matches(ReadoutPattern(), sampled);
        // A live Lua state uses some memory, so a zero here would mean that the figure was not
        // sampled.
        Assert.DoesNotMatch(@"Lua:</color> 0\.00$", sampled);
        Assert.Equal(sampled, repeated);
    }

    [Theory]
    [InlineData("Development", true)]
    [InlineData("Store", false)]
    public void The_memory_overlay_shows_the_readout_on_the_development_channel_only(string channel, bool shown)
    {
        OnChannel(channel);
        Main(Config);
        Start();
        var overlay = new SceneObject("overlay");
        // Adding the component to an inactive object leaves time to set mText before the component
        // comes alive.
        overlay.SetActive(false);
        var debuger = overlay.AddComponent<LuaMemoryDebuger>();
        debuger.mText = new SceneObject("readout", typeof(RectTransform)).AddComponent<Text>();
        overlay.SetActive(true);

        Engine.Frames(2);

        Assert.Equal(shown, overlay.ActiveSelf);
        Assert.Equal(shown, debuger.mText.Value.StartsWith("<color=#008080ff>Total:</color>", StringComparison.Ordinal));
    }

    /// <summary>
    /// Anchored at both ends, so the labels, their order and their colour are all fixed. Figures
    /// may hold thousands separators and must have two decimals.
    /// </summary>
    [GeneratedRegex(@"^<color=#008080ff>Total:</color> [\d,]+\.\d\d <color=#008080ff>Used:</color> [\d,]+\.\d\d <color=#008080ff>Unused:</color> [\d,]+\.\d\d <color=#008080ff>Managed:</color> [\d,]+\.\d\d <color=#008080ff>ManagedUsed:</color> [\d,]+\.\d\d <color=#008080ff>Lua:</color> [\d,]+\.\d\d$")]
    private static partial Regex ReadoutPattern();
}
