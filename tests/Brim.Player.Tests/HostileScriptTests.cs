using Brim.Testing;

namespace Brim.Player.Tests;

/// <summary>
/// Scripts that try to bring the host down, each run by the built player in a process of its own from the game's
/// bundles: a fault that got through would end that process. Each script catches the error it meets and logs it;
/// the player then runs on until Ctrl+C stops it.
/// </summary>
public sealed class HostileScriptTests : IDisposable
{
    // Line 1 of every "Main"; the cases' own lines start at 2.
    private const string Prelude =
        "luaEngineConfig = { lua = { gc_time = 30 } } runner = SceneObject('runner'):AddComponent(ComponentType.GameObjectLuaBridge) " +
        "function caught(f) local ok, e = pcall(f) return ok and 'no error' or e end\n";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "brim-hostile-" + Guid.NewGuid().ToString("N"));
    private readonly GameSets _sets;
    private readonly ResourceServer _server;

    public HostileScriptTests()
    {
        _sets = new GameSets(Path.Combine(_root, "sets"));
        Directory.CreateDirectory(_sets.ServerFolder);
        _server = ResourceServer.Start(_sets.ServerFolder);
    }

    public static TheoryData<string, string> Faults => new()
    {
        {
            // Each routine's first step starts the next, so every lua_resume nests in the one before it.
            """
            local depth, first = 0, nil
            local function nest()
              depth = depth + 1
              local ok, e = pcall(function() runner:StartRoutine(nest) end)
              if not ok and first == nil then first = e end
            end
            nest()
            EngineLog.Info('nested ' .. depth .. ': ' .. first)
            """,
            "nested 201: Main:5: routines nested more than 200 deep"
        },
        {
            "EngineLog.Info('main thread: ' .. caught(function() runner:StartRoutine((coroutine.running())) end))",
            "main thread: Main:2: bad argument to 'ScriptComponent.StartRoutine' (#2: suspended coroutine expected, got the main thread)"
        },
        {
            """
            runner:StartRoutine(function()
              EngineLog.Info('itself: ' .. caught(function() runner:StartRoutine((coroutine.running())) end))
            end)
            """,
            "itself: Main:3: bad argument to 'ScriptComponent.StartRoutine' (#2: suspended coroutine expected, got a running coroutine)"
        },
        {
            // A coroutine of the script's own, waiting on the routine it started.
            """
            coroutine.resume(coroutine.create(function()
              local caller = coroutine.running()
              runner:StartRoutine(function()
                EngineLog.Info('the caller: ' .. caught(function() runner:StartRoutine(caller) end))
              end)
            end))
            """,
            "the caller: Main:5: bad argument to 'ScriptComponent.StartRoutine' (#2: suspended coroutine expected, got a running coroutine)"
        },
        {
            """
            local done = coroutine.create(function() end)
            coroutine.resume(done)
            EngineLog.Info('finished: ' .. caught(function() runner:StartRoutine(done) end))
            """,
            "finished: Main:4: bad argument to 'ScriptComponent.StartRoutine' (#2: suspended coroutine expected, got a dead coroutine)"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_hostile_script_meets_a_lua_error_it_can_catch_and_the_player_runs_on(string script, string logged)
    {
        using var player = Start(script + "\nEngineLog.Info('script done')");

        player.WaitForLine("Log " + logged);
        player.WaitForLine("Log script done");
        player.PressCtrlC();

        Assert.Equal(0, player.WaitForExit());
        Assert.Contains(player.Output, l => l.StartsWith("Log Player stopped after", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_stuck_in_its_update_hook_stops_at_the_second_ctrl_c()
    {
        using var player = Start("function OnMonoUpdate() EngineLog.Info('stuck') while true do end end");

        player.WaitForLine("Log stuck");
        player.PressCtrlC();
        player.WaitForLine("Brim.Player: stopping after this frame (Ctrl+C again stops at once)");
        player.PressCtrlC();

        Assert.Equal(130, player.WaitForExit());
        Assert.Contains("Brim.Player: a second Ctrl+C, stopping at once", player.Error);
        Assert.DoesNotContain(player.Output, l => l.StartsWith("Log Player stopped after", StringComparison.Ordinal));
    }

    /// <summary>Publishes the game with this "Main" (packaged and on the server) and starts the player on it.</summary>
    private PlayerProcess Start(string main)
    {
        _sets.WriteContent("lua/Main.lua", Prelude + main);
        _sets.Publish("1.0.0", server: true, packaged: true);
        return new PlayerProcess("--headless", "--data", Path.Combine(_root, "data"), "--packaged", _sets.PackagedFolder,
            "--remote-url", _server.BaseUrl);
    }

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
