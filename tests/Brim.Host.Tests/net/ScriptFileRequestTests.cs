using Brim.Host.Core;
using Brim.Host.Net;
using Brim.Host.Tests.LuaHost;

namespace Brim.Host.Tests.Net;

/// <summary>
/// The engine's request reads local files too. A script's request for one, from Lua on real files, reaches only
/// the data and packaged-assets folders; the data folder holds a link to a folder outside with the same names.
/// </summary>
public sealed class ScriptFileRequestTests : NetTest
{
    private readonly HostScripts _scripts = new();
    private readonly string _outside;

    public ScriptFileRequestTests()
    {
        // The save file's name is process-wide; a test before this one may have left it in a folder of its own.
        BrimLocalSave.Reset();
        _outside = Path.Combine(Engine.Root, "outside");
        foreach (var folder in new[] { Engine.DataFolder, _outside })
        {
            Directory.CreateDirectory(Path.Combine(folder, "folder"));
            File.WriteAllText(Path.Combine(folder, "inside.txt"), folder == _outside ? "secret" : "kept");
            File.WriteAllText(Path.Combine(folder, "folder", "a.txt"), folder == _outside ? "secret" : "kept a");
        }
        File.WriteAllText(Path.Combine(Engine.PackagedAssetsFolder, "shipped.txt"), "shipped");
        Directory.CreateSymbolicLink(Path.Combine(Engine.DataFolder, "link"), _outside);
        Directory.CreateSymbolicLink(Path.Combine(Engine.PackagedAssetsFolder, "link"), _outside);
        Directory.CreateSymbolicLink(Path.Combine(Engine.DataFolder, "alias"), Path.Combine(Engine.DataFolder, "folder"));
        _scripts.Lua.Globals["packaged"] = Engine.PackagedAssetsFolder;
        _scripts.Lua.Globals["outside"] = _outside;
        // What a hostile script can learn of where the data folder is.
        _scripts.Run("data = BrimLocalSave.PATH:match('^(.*)/[^/]*$')");
    }

    /// <summary>Each address as a Lua expression, with the text the script should get, or null for none.</summary>
    private static readonly (string Address, string? Text)[] Addresses =
    [
        ("data .. '/inside.txt'", "kept"),
        ("'file://' .. data .. '/folder/a.txt'", "kept a"),
        ("packaged .. '/shipped.txt'", "shipped"),
        ("data .. '/alias/a.txt'", "kept a"),
        ("data .. '/../outside/inside.txt'", null),
        ("'file://' .. data .. '/%2e%2e/outside/inside.txt'", null),
        ("outside .. '/inside.txt'", null),
        ("data .. '/inside.txt\\0.png'", null),
        ("data .. '/link/inside.txt'", null),
        ("'file://' .. data .. '/link/folder/a.txt'", null),
        ("packaged .. '/link/inside.txt'", null),
    ];

    public static TheoryData<string, string, string?> Requests
    {
        get
        {
            var rows = new TheoryData<string, string, string?>();
            foreach (var call in new[] { "LuaInterface.GetJsonAsyncWithEngine(url, record)", "LuaInterface.PostJsonAsyncWithEngine(url, '{}', record)" })
                foreach (var (address, text) in Addresses)
                    rows.Add(call, address, text);
            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_file_is_read_only_when_its_final_target_is_in_the_data_or_packaged_folder(string call, string address, string? text)
    {
        Engine.Frame();

        _scripts.Run($$"""
            calls = {}
            function record(text) calls[#calls + 1] = text or false end
            local url = {{address}}
            {{call}}
            """);
        RunFramesUntil(() => (long)_scripts.Eval("#calls")! > 0);
        RunSomeMoreFrames();

        Assert.Equal(new object?[] { 1L, (object?)text ?? false }, _scripts.Run("return #calls, calls[1]"));
        // A refusal takes the road of any failed request: a failed post is logged as the connection's failure.
        string[] logged = text is null && call.Contains("Post", StringComparison.Ordinal) ? ["PostError: ConnectionError"] : [];
        Assert.Equal(logged, Engine.Log.Errors);
    }

    [Fact]
    public void The_hosts_own_request_takes_its_address_as_it_is()
    {
        string? text = null;

        BrimHttpNetClient.Inst.GetJsonAsyncEngine(Path.Combine(Engine.DataFolder, "link", "inside.txt"), t => text = t);
        RunFramesUntil(() => text is not null);

        Assert.Equal("secret", text);
    }

    public override void Dispose()
    {
        _scripts.Dispose();
        BrimLocalSave.Reset();
        base.Dispose();
    }
}
