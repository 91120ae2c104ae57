/*
 * Boots from a scene object carrying BrimLuaGameStarter and checks how far it gets without the age
 * gate, with it, and without a configuration. Screen and frame settings are made while the
 * component is added, the update begins in the following frame, and its end loads the Starter
 * scene. The update and the gate take real time, so the tests run frames under a stopwatch; those
 * loops give up quietly, and the assertions after them decide.
 */
using Brim.Engine;
using Brim.Host.Core;
using Brim.Host.Services;
using Brim.Host.Update;
using Brim.Vendor.AgeGate;
using Newtonsoft.Json;

namespace Brim.Host.Tests.Update;

public sealed class BrimLuaGameStarterTests : UpdateChainTest
{
    private int _starterLoads;

    /// <summary>
    /// The registered scene only counts its loads, so a second load would show up as 2.
    /// </summary>
    public BrimLuaGameStarterTests() => Engine.Runtime.Scenes.Register(BrimLuaGameStarter.StarterScene, () => _starterLoads++);

    private BrimLuaGameStarter Boot() => new SceneObject("Boot").AddComponent<BrimLuaGameStarter>();

    [Fact]
    public void Without_the_age_gate_the_update_starts_in_the_start_step_and_its_end_loads_Starter_once()
    {
        var boot = Boot();
        Assert.Equal((60, SleepTimeout.NeverSleep), (Time.TargetFrameRate, Screen.SleepTimeout));
        Assert.DoesNotContain("Platform: Android", Messages);

        Engine.Frame();
        Assert.Contains("Platform: Android", Messages);
        Assert.Null(boot.SceneObject.GetComponent<AddictionController>());
        Assert.Equal((false, TimeSpan.FromSeconds(5)), (HttpPackageDefaults.KeepAlive, HttpPackageDefaults.Timeout));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (_starterLoads == 0 && clock.Elapsed < TimeSpan.FromSeconds(30)) Engine.Frame();
        // A few more frames give a repeated scene load the chance to show itself.
        Engine.Frames(3);

        Assert.Equal(1, _starterLoads);
        Assert.Equal(BrimLuaGameStarter.StarterScene, Engine.Runtime.Scenes.ActiveScene.Name);
        // The boot object goes with its scene, while the version and event managers outlive the
        // change.
        Assert.False(EngineObject.IsAlive(boot));
        Assert.True(EngineObject.IsAlive(BrimVersionManager.GetInstance()));
        Assert.True(EngineObject.IsAlive(BrimEventManager.GetInstance()));
        Assert.Equal("1.0.0", AppConfig.ASSETS_VERSION);
    }

    [Fact]
    public void With_the_age_gate_the_update_waits_for_the_pass_of_the_gate_on_the_boot_object()
    {
        // Written before Boot, because the starter decides from this configuration whether to add
        // the gate.
        Engine.WriteResource("AndroidAppConfig.json", JsonConvert.SerializeObject(new { VERSION = "1.0.0", GameIdentifier = "ashgrove", AntiAddiction = true }));
        AgeGateSettings.Current = new AgeGateSettings { Codes = [1030, 500], DelaySeconds = 0 };
        var boot = Boot();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Messages.Contains("初始化返回，Code: 1030") && clock.Elapsed < TimeSpan.FromSeconds(20)) Engine.Frame();
        // Twenty further frames give an update that started too early time to write its platform
        // line.
        Engine.Frames(20);

        Assert.NotNull(boot.SceneObject.GetComponent<AddictionController>());
        Assert.Contains("初始化返回，Code: 1030", Messages);
        Assert.DoesNotContain("Platform: Android", Messages);
        Assert.False(EngineObject.IsAlive(BrimVersionManager.GetInstance()));
    }

    [Fact]
    public void Without_a_configuration_neither_the_gate_nor_the_update_starts()
    {
        File.Delete(Path.Combine(Engine.ApplicationFolder, TextResources.FolderName, "AndroidAppConfig.json"));
        Boot();
        Engine.Frames(3);

        // The failure appears as a logged exception and is not thrown into the test, so the log is
        // where it must be looked for.
        Assert.Contains(Engine.Log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("configuration could not be loaded", StringComparison.Ordinal));
        Assert.False(EngineObject.IsAlive(BrimVersionManager.GetInstance()));
    }

    public override void Dispose()
    {
        // These settings are static and outlive the test, so they are put back for whichever test
        // runs next.
        AgeGateSettings.Current = new AgeGateSettings();
        HttpPackageDefaults.KeepAlive = true;
        HttpPackageDefaults.Timeout = TimeSpan.FromSeconds(60);
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
