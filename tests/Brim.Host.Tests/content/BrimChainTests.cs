/*
 * Checks the timing, failure and release rules of step chains by having Lua steps write their name
 * and frame number into a list. Begin starts the engine, runs frame 0 and builds the chain without
 * starting it; the test then calls Start and advances frames. Start performs one update at once,
 * and each later frame performs another, with at most one step run per update. A chain first
 * reports its end and drops its step list later, so both states are checked separately.
 */
using Brim.Engine;
using Brim.Host.Content;
using Brim.Host.Tests.LuaHost;
using Brim.Testing;

namespace Brim.Host.Tests.Content;

/// <summary>
/// Step chains built, started and stopped by scripts. Each step marks the frame it ran in; the chain is started
/// after frame 0, so its first step marks 0.
/// </summary>
public sealed class BrimChainTests : IDisposable
{
    private TestEngine? _engine;
    private HostScripts? _scripts;

    /// <summary>
    /// Begin fills the field, since each test needs its own frame delta and time scale; using the
    /// engine earlier throws instead of failing on a null.
    /// </summary>
    private TestEngine Engine => _engine ?? throw new InvalidOperationException("Begin first.");
    private HostScripts Scripts => _scripts ?? throw new InvalidOperationException("Begin first.");

    /// <summary>Starts an engine with the given frame delta, runs frame 0, then runs the script that builds the chain.</summary>
    private void Begin(string chain, double frameDelta = TestEngine.FrameDelta, float timeScale = 1f)
    {
        _engine = TestEngine.Start(s => s with { FixedFrameDelta = frameDelta });
        _scripts = new HostScripts();
        Time.TimeScale = timeScale;
        Engine.Frame();
        // With two dollar signs only double braces interpolate, so the single braces stay Lua
        // tables. `mark` returns a function, and the frame number is read when the step runs, not
        // when the chain is built.
        Scripts.Run($$"""
            calls = {}
            function mark(name) return function() calls[#calls + 1] = name .. '@' .. Time.FrameCount end end
            chain = {{chain}}
            """);
    }

    private string Calls => (string)Scripts.Eval("table.concat(calls, ' ')")!;

    private object? Eval(string expression) => Scripts.Eval(expression);

    public void Dispose()
    {
        // Scripts are released before the engine they were created under. The null checks cover a
        // test that failed before Begin finished.
        _scripts?.Dispose();
        _engine?.Dispose();
    }

    /// <summary>
    /// The delay is counted from the step before, at frame 0: 0.5 s is 30 frames of 1/60 s, or 25
    /// frames of 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, "f@0 g@30")]
    [InlineData(0.02, "f@0 g@25")]
    public void A_step_runs_once_its_delay_of_frame_time_has_passed_since_the_step_before(double frameDelta, string calls)
    {
        Begin("BrimChain.Inst:Execute(mark('f'), 0):Then(mark('g'), 0.5)", frameDelta);

        Scripts.Run("chain:Start()");
        Assert.Equal("f@0", Calls);
        Engine.Frames(40);

        Assert.Equal(calls, Calls);
    }

    [Fact]
    public void Steps_without_delay_run_in_consecutive_frames_then_the_chain_ends_and_releases_its_steps()
    {
        Begin("BrimChain.Inst:Execute(mark('a'), 0):Then(mark('b'), 0):Then(mark('c'), 0)");
        Scripts.Run("chain:Start()");

        Engine.Frames(2);
        Assert.Equal("a@0 b@1 c@2", Calls);
        Assert.Equal(false, Eval("chain.IsEnd"));
        // Frame 3 finds no step left and marks the end, but the list is still there; frame 4
        // releases it.
        Engine.Frame();
        Assert.Equal(new object?[] { true, false }, Scripts.Run("return chain.IsEnd, chain.infoList == nil"));
        Engine.Frame();
        Assert.Equal(true, Eval("chain.infoList == nil"));
    }

    /// <summary>
    /// Start already counts 1.2 s, which covers a delay of 1.0 in frame 0. A delay of 1.3 has to
    /// wait for frame 1, when 2.4 s have passed.
    /// </summary>
    [Theory]
    [InlineData(1.0, "s@0")]
    [InlineData(1.3, "s@1")]
    public void The_first_update_inside_start_counts_the_current_frames_delta(double delay, string calls)
    {
        // Frames of 0.3 s at four times the speed: a scaled delta of 1.2 s.
        Begin($"BrimChain.Inst:Execute(mark('s'), {delay})", frameDelta: 0.3, timeScale: 4f);

        Scripts.Run("chain:Start()");
        Engine.Frame();

        Assert.Equal(calls, Calls);
    }

    [Fact]
    public void A_failing_step_is_logged_once_and_the_chain_goes_on_with_the_next_after_its_own_delay()
    {
        Begin("BrimChain.Inst:Execute(function() error('the well is dry') end, 0):Then(mark('next'), 0.04)");

        Scripts.Run("chain:Start()");
        // The step is fetched now because the chain drops infoList once it has ended, which
        // happens within the five frames below.
        var failing = ((BrimChainExecutor)Scripts.Lua.GetGlobal("chain")!).infoList![0];
        Engine.Frames(5);

        Assert.True(failing.invoked);
        var error = Assert.Single(Engine.Log.Errors);
        Assert.StartsWith("BrimChain异常了：Brim.Lua.LuaScriptException", error);
        Assert.Contains("the well is dry", error);
        Assert.Equal("next@2", Calls);
    }

    [Fact]
    public void An_empty_step_waits_for_its_delay_and_a_step_whose_delay_is_not_a_number_never_runs()
    {
        // The empty step finishes in frame 1, so 'after' follows in frame 2. In Lua 0/0 is NaN,
        // which no elapsed time ever reaches, so the chain stays open.
        Begin("BrimChain.Inst:Execute(nil, 0.04):Then(mark('after'), 0):Then(mark('never'), 0/0)");

        Scripts.Run("chain:Start()");
        Engine.Frames(20);

        Assert.Equal("after@2", Calls);
        Assert.Equal(false, Eval("chain.IsEnd"));
    }

    [Fact]
    public void A_stopped_chain_runs_no_further_step_and_releases_its_steps_at_the_next_frame()
    {
        Begin("BrimChain.Inst:Execute(mark('a'), 0):Then(mark('b'), 0.1)");
        Scripts.Run("chain:Start()");
        Engine.Frame();

        // Stop sets IsEnd at once, while the list lives until the next frame. The second step, due
        // after 0.1 s, is still pending and must not run.
        Scripts.Run("chain:Stop()");
        Assert.Equal(new object?[] { true, false }, Scripts.Run("return chain.IsEnd, chain.infoList == nil"));
        Engine.Frames(10);

        Assert.Equal("a@0", Calls);
        Assert.Equal(true, Eval("chain.infoList == nil"));
    }

    [Fact]
    public void A_chain_started_twice_is_driven_twice_and_goes_on_from_the_step_it_had_reached()
    {
        Begin("BrimChain.Inst:Execute(mark('a'), 0):Then(mark('b'), 0):Then(mark('c'), 0):Then(mark('d'), 0)");

        // Each Start updates once, giving a and b in frame 0. Both registrations then update in
        // frame 1, giving c and d; the position in the chain is shared, so no step repeats.
        Scripts.Run("chain:Start(); chain:Start()");
        Engine.Frame();

        Assert.Equal("a@0 b@0 c@1 d@1", Calls);
    }

    [Fact]
    public void A_chain_whose_steps_were_released_counts_as_ended_when_updated_or_started_again()
    {
        Begin("BrimChain.Inst:Execute(mark('a'), 0):Then(mark('b'), 0)");
        // Ending the chain by hand releases its steps before b is due. The nil argument must be
        // accepted without an error.
        Scripts.Run("chain:Start(); BrimChain.Inst:OnExecutorEnd(chain); BrimChain.Inst:OnExecutorEnd(nil)");
        Engine.Frames(3);

        Scripts.Run("chain:Update(); chain:Start(); BrimChain.Inst:StartExecutor(chain); BrimChain.Inst:OnExecutorEnd(chain)");
        Engine.Frames(3);

        Assert.Equal("a@0", Calls);
        Assert.Equal(new object?[] { true, true }, Scripts.Run("return chain.IsEnd, chain.infoList == nil"));
        Assert.Empty(Engine.Log.Errors);
        // Adding a step is the one call here that is refused after the release; the updates and
        // starts above pass quietly.
        Assert.Contains("released its steps", Scripts.Failure("chain:Then(mark('c'), 0)"));
    }
}
