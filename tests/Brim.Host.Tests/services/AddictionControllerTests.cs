using System.Diagnostics;
using Brim.Engine;
using Brim.Host.Services;
using Brim.Vendor.AgeGate;

namespace Brim.Host.Tests.Services;

/// <summary>The age gate over the SDK stand-in; frames last 0.02 s, the stand-in answers after its real-time delay.</summary>
public sealed class AddictionControllerTests : HostTest
{
    private int _passes;

    private AddictionController Gate(string channel = "TapTap", int[]? codes = null, string? exception = null, double delay = 0)
    {
        Engine.WriteResource("AndroidAppConfig.json", $$"""{"ChannelName":"{{channel}}","TapAntiAddictionKey":"secret-client-key","VERSION":"1.0.0"}""");
        AgeGateSettings.Current = new AgeGateSettings { Codes = codes ?? [500], ExceptionText = exception, DelaySeconds = delay };
        var gate = new SceneObject("Boot").AddComponent<AddictionController>();
        gate.DoAntiAddiction(() => _passes++);
        return gate;
    }

    private void RunUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Engine.Frame();
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new Xunit.Sdk.XunitException("The gate did not get there.");
        }
    }

    /// <summary>
    /// The filter runs again each time it is enumerated, so it can be polled while frames add
    /// calls.
    /// </summary>
    private static IEnumerable<string> Startups => AntiAddictionUIKit.Calls.Where(c => c.StartsWith("Startup", StringComparison.Ordinal));

    [Fact]
    public void Init_comes_at_once_and_the_start_up_a_timed_wait_later_then_500_passes_once()
    {
        Gate();
        Assert.Equal(["Init(True, True, False)"], AntiAddictionUIKit.Calls);
        // At 0.02 s a frame, 14 frames make 0.28 s and 16 make 0.32 s, so the start-up has to fall
        // between the two.
        Engine.Frames(14);
        Assert.Empty(Startups);
        Engine.Frames(2);
        Assert.Equal([$"Startup(False, {Application.DeviceUniqueIdentifier})"], Startups);

        RunUntil(() => _passes > 0);
        // Frames beyond the first pass would reveal a second one.
        Engine.Frames(30);
        Assert.Equal(1, _passes);
        Assert.Equal("EnterGame()", AntiAddictionUIKit.Calls[^1]);
        Assert.Contains("初始化返回，Code: 500", Engine.Log.Messages(LogType.Log));
        Assert.DoesNotContain(Engine.Log.Entries, e => e.Message.Contains("secret-client-key", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("TapTap", false)]
    [InlineData("iOSTapAntiAddiction", true)]
    [InlineData("iOSAntiAddictionTapTapCorvane", true)]
    [InlineData("iostapantiaddiction", false)]
    public void The_user_id_gets_five_random_digits_on_two_channels_only(string channel, bool suffixed)
    {
        // Each 9002 makes the gate start up again, so 9002, 9002, 500 gives three start-ups and
        // one pass.
        Gate(channel, codes: [9002, 9002, 500]);
        RunUntil(() => _passes > 0);

        // Cuts the fixed prefix and the closing bracket, leaving only the user id.
        var ids = Startups.Select(s => s["Startup(False, ".Length..^1]).ToList();
        Assert.Equal(3, ids.Count);
        foreach (var id in ids)
        {
            Assert.StartsWith(Application.DeviceUniqueIdentifier, id, StringComparison.Ordinal);
            var suffix = id[Application.DeviceUniqueIdentifier.Length..];
            // The channel match is exact, so the lower-case row gets no suffix. InRange accepts
            // both of its ends.
            if (!suffixed) Assert.Equal("", suffix);
            else Assert.InRange(int.Parse(suffix, System.Globalization.CultureInfo.InvariantCulture), 10000, 99998);
        }
        Assert.Equal(2, Engine.Log.Messages(LogType.Log).Count(m => m == "初始化返回，Code: 9002"));
        Assert.Equal(1, _passes);
    }

    [Fact]
    public void Another_code_or_an_exception_keeps_the_gate_waiting()
    {
        Gate(codes: [1030]);
        RunUntil(() => Engine.Log.Messages(LogType.Log).Contains("初始化返回，Code: 1030"));
        Engine.Frames(50);
        Assert.Equal(0, _passes);
        Assert.DoesNotContain("EnterGame()", AntiAddictionUIKit.Calls);
    }

    [Fact]
    public void An_SDK_exception_is_logged_and_nothing_else_happens()
    {
        Gate(exception: "network unreachable");
        RunUntil(() => Engine.Log.Errors.Contains("异常了： network unreachable"));
        Engine.Frames(50);
        Assert.Equal(0, _passes);
        Assert.Single(Startups);
    }

    [Fact]
    public void A_result_that_arrives_after_the_gate_is_gone_is_ignored()
    {
        var gate = Gate(delay: 0.2);
        RunUntil(() => Startups.Any());
        // The gate is destroyed with its answer still pending. Sleeping 400 ms outlasts the 200 ms
        // delay, and the frames after it would deliver the answer if anything were still
        // listening.
        EngineObject.Destroy(gate.SceneObject);
        Engine.Frame();
        Thread.Sleep(400);
        Engine.Frames(5);

        Assert.Equal(0, _passes);
        Assert.DoesNotContain(Engine.Log.Messages(LogType.Log), m => m.StartsWith("初始化返回", StringComparison.Ordinal));
        Assert.DoesNotContain("EnterGame()", AntiAddictionUIKit.Calls);
    }

    public override void Dispose()
    {
        // The settings are static, so fresh ones are put back to keep this test's codes and delay
        // out of the next.
        AgeGateSettings.Current = new AgeGateSettings();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
