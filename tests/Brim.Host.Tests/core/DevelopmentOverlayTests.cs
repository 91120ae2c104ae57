/*
 * Exercises the debug text overlay and the frame counter on the engine that the test base
 * supplies. Each test first settles the channel, through the ChannelName in AndroidAppConfig.json
 * or the editor's built-in configuration, then places the component, registers line providers and
 * runs frames. The channel decides whether the providers are called and the object stays active,
 * or whether the object is switched off and nothing is collected.
 */
using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Tests.Core;

public sealed class DevelopmentOverlayTests : HostTest
{
    private static BrimDebugger PlaceDebugger() => new SceneObject("overlay").AddComponent<BrimDebugger>();

    /// <summary>
    /// In this raw string a single brace is literal JSON and only {{channel}} is filled in. The
    /// name is not escaped, so it must be valid inside a JSON string.
    /// </summary>
    private void OnChannel(string channel) =>
        Engine.WriteResource("AndroidAppConfig.json", $$"""{"ChannelName":"{{channel}}","VERSION":"1.0.0"}""");

    [Theory]
    [InlineData("Development")]
    [InlineData("iOSDevelopment")]
    public void On_the_development_channel_the_lines_of_every_provider_are_collected_in_order(string channel)
    {
        OnChannel(channel);
        var debugger = PlaceDebugger();
        debugger.Debug(() => "first");
        // An empty or null line is skipped entirely, so the expected text holds no blank line
        // between "first" and "second".
        debugger.Debug(() => "");
        debugger.Debug(() => null);
        debugger.Debug(() => "second");

        Engine.Frame();

        Assert.True(debugger.SceneObject.ActiveSelf);
        Assert.Equal("first\nsecond\n", debugger.CollectedText);
        Assert.Equal(new TextStyle(32, new Color(1f, 0f, 0f, 1f)), debugger.GuiStyle);
    }

    [Fact]
    public void The_lines_are_collected_anew_every_frame_once_per_registration()
    {
        OnChannel("Development");
        var debugger = PlaceDebugger();
        var frame = 0;
        // The number grows with each call, so the collected text shows how often the provider ran:
        // registered twice, it gives 1 and 2 in one frame, then 3 and 4.
        BrimDebugDelegate counter = () => $"frame {++frame}";

        Engine.Frame();
        Assert.Equal("", debugger.CollectedText);

        debugger.Debug(counter);
        debugger.Debug(counter);
        Engine.Frame();
        Assert.Equal("frame 1\nframe 2\n", debugger.CollectedText);
        Engine.Frame();
        Assert.Equal("frame 3\nframe 4\n", debugger.CollectedText);
    }

    /// <summary>
    /// The lower-case name shows that the match is case-sensitive; null writes no configuration at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("Store")]
    [InlineData("development")]
    [InlineData(null)]
    public void Outside_the_development_channel_the_object_is_switched_off_and_no_provider_is_called(string? channel)
    {
        if (channel is not null) OnChannel(channel);
        var debugger = PlaceDebugger();
        var calls = 0;
        debugger.Debug(() => $"call {++calls}");

        Engine.Frames(3);

        Assert.False(debugger.SceneObject.ActiveSelf);
        Assert.Equal(0, calls);
        Assert.Equal("", debugger.CollectedText);
        Assert.NotNull(debugger.GuiStyle);
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void The_frame_counter_s_object_outlives_the_scene_it_was_placed_in()
    {
        var scenes = Engine.Runtime.Scenes;
        scenes.Register("Overlay", () =>
        {
            new SceneObject("fps").AddComponent<BrimFPS>();
            // An ordinary object for contrast: it dies with the scene, which proves that the
            // change of scene really destroys what is not kept.
            _ = new SceneObject("scenery");
        });
        scenes.Register("Next", () => { });

        scenes.LoadScene("Overlay");
        Engine.Frame();
        var fps = Assert.Single(scenes.ActiveScene.RootObjects, o => o.Name == "fps");
        var scenery = Assert.Single(scenes.ActiveScene.RootObjects, o => o.Name == "scenery");
        scenes.LoadScene("Next");
        Engine.Frame();

        Assert.True(EngineObject.IsAlive(fps));
        Assert.False(EngineObject.IsAlive(scenery));
    }
}

public sealed class DevelopmentOverlayInEditorTests : HostTest
{
    public DevelopmentOverlayInEditorTests() : base(s => s with { Platform = RuntimePlatform.OSXEditor }) { }

    [Fact]
    public void The_editor_s_built_in_configuration_is_the_development_channel()
    {
        var debugger = new SceneObject("overlay").AddComponent<BrimDebugger>();
        debugger.Debug(() => "line");

        Engine.Frame();

        Assert.True(debugger.SceneObject.ActiveSelf);
        Assert.Equal("line\n", debugger.CollectedText);
    }
}
