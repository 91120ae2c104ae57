/*
 * Runs Lua snippets against the services and reads results back with Eval, while the C# side runs
 * the frames and taps the overlay. The snippets keep codes, infos and agent as Lua globals, so
 * later calls in a test see what earlier ones left. This covers the path from a verified reward in
 * the ad callback to a line in the analytics file, and which names scripts can reach at all.
 */
using System.Text.Json;
using Brim.Host.Tests.LuaHost;

namespace Brim.Host.Tests.Services;

/// <summary>The services as the scripts reach them: a rewarded video watched to its end, analytics, the tracking query.</summary>
public sealed class ServiceScriptTests : ServicesTest
{
    private readonly HostScripts _scripts = new();

    [Fact]
    public void A_script_loads_and_shows_a_rewarded_video_gets_its_codes_and_reports_the_reward()
    {
        // The event is sent from inside the ad callback at code 9, so the analyst must have been
        // initialised before the video is watched.
        _scripts.Run("""
            codes, infos = {}, {}
            agent = GromoreAgent()
            agent.StateCallback = function(code)
                codes[#codes + 1] = code
                if code == 9 then
                    BrimAnalyst.Inst:OnEventNumberParam('ad_reward', 1, { 'coins' }, { 50 })
                end
            end
            agent.LogCallback = function(text) infos[#infos + 1] = text end
            agent:Init('player-7', 'app-1', 'unit-9', 1080, 1920)
            BrimAnalyst.Inst:Init('td-app', 'store')
            agent:LoadExpressRewardAdV()
            """);
        FramesUntil(() => Codes() == "0,1", "the cached report");
        Assert.Equal(true, _scripts.Eval("agent:IsRewardAdReady() and agent.rewardVideoAdLoadSuccess"));

        _scripts.Run("agent:ShowRewardAd()");
        Assert.Equal(false, _scripts.Eval("agent:IsRewardAdReady()"));
        FramesUntil(() => Overlay!.CloseButton.SceneObject.ActiveSelf, "the end of the video");
        Tap(Overlay!.CloseButton);
        // Waiting for the ending alone lets the next assertion show a wrong sequence instead of a
        // mere timeout.
        FramesUntil(() => Codes().EndsWith(",6", StringComparison.Ordinal), "the close report");

        Assert.Equal("0,1,3,7,9,6", Codes());
        Assert.Equal("<#### Gromore>...expressRewardAd close", _scripts.Eval("infos[#infos]"));
        // The file is read only after the analyst's object is destroyed and a frame has run; keep
        // that order when adding checks on events.
        SceneObjectDestroyAnalyst();
        // The file holds one JSON object per line. Single fails if the reward was reported twice
        // or not at all, while calls of other names are passed over.
        var reward = File.ReadAllLines(Path.Combine(Engine.DataFolder, "talkingdata-events.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Single(c => c.GetProperty("call").GetString() == "OnEvent");
        // The raw text is compared, so the Lua number 50 must be written as 50 and not as 50.0.
        Assert.Equal("""{"coins":50}""", reward.GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void A_script_can_report_an_SDK_event_itself_and_gets_it_in_the_next_frame()
    {
        _scripts.Run("""
            codes = {}
            agent = GromoreAgent()
            agent.StateCallback = function(code) codes[#codes + 1] = code end
            agent:Init('player-7', 'app-1', 'unit-9', 1080, 1920)
            agent:OnRewardVideoAdCached()
            agent:OnRewardVerify(true)
            """);
        // Nothing has arrived yet: the two calls only queue their reports, and one frame then
        // delivers both in the order they were made.
        Assert.Equal("", Codes());

        Engine.Frame();

        Assert.Equal("1,9", Codes());
        Assert.Equal(true, _scripts.Eval("agent.rewardVideoAdLoadSuccess"));
    }

    /// <summary>
    /// A name that is not exposed reads as nil in Lua, so these rows expect true for what scripts
    /// must not reach.
    /// </summary>
    [Theory]
    [InlineData("LuaInterface.IsAllowAppTracking()", false)]
    [InlineData("GromoreAgent().appId == nil", true)]
    [InlineData("GromoreAgent().LogInfo == nil", true)]
    [InlineData("iOS14AppTracking == nil and NativeInterface == nil and BrimNativeInterface == nil", true)]
    [InlineData("LocalNotification == nil and OneSignalNotification == nil and EnGromoreState == nil", true)]
    [InlineData("RewardVideoAdListener == nil and RewardAdInteractionListener == nil", true)]
    public void Scripts_reach_the_agent_the_analyst_and_the_tracking_query_and_nothing_else_of_the_services(string expression, bool expected) =>
        Assert.Equal(expected, _scripts.Eval(expression));

    /// <summary>
    /// Joins the collected codes with commas, such as 0,1,3; before the first report the result is
    /// an empty text.
    /// </summary>
    private string Codes() => (string)_scripts.Eval("table.concat(codes, ',')")!;

    private void SceneObjectDestroyAnalyst()
    {
        _scripts.Run("SceneObject.Destroy(BrimAnalyst.Inst.SceneObject)");
        Engine.Frame();
    }

    public override void Dispose()
    {
        _scripts.Dispose();
        base.Dispose();
    }
}
