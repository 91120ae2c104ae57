/*
 * Checks the bound host classes from the script's side: which globals exist, how values convert
 * between Lua and C#, and how failures surface. Expressions are run through HostScripts, whose
 * Failure expects an error and returns its message. The save store and the value store are static
 * and outlive a test, so the constructor resets both before it writes the configuration that the
 * AppConfig expectations are taken from. File tests work in the engine's data folder and look at
 * the disk directly to confirm what a script did.
 */
using Brim.Engine;
using Brim.Host.Core;

namespace Brim.Host.Tests.LuaHost;

/// <summary>The host's classes as the scripts reach them, and what stays out of their reach.</summary>
public sealed class ScriptBindingTests : HostTest
{
    private readonly HostScripts _scripts = new();

    public ScriptBindingTests()
    {
        BrimLocalSave.Reset();
        // An empty object leaves no values from earlier tests, which the exact JSON text expected
        // further down depends on.
        SValueData.SetJson("{}");
        Engine.WriteResource("AndroidAppConfig.json", """{"ProductName":"Ashgrove","ChannelName":"Store","Lang":"zh","VERSION":"1.23.4"}""");
    }

    /// <summary>
    /// GetContentLength counts a Chinese character as two: 2 + 2 * 2 = 6. Keep2Decimal cuts instead
    /// of rounding, and its long expected value is the float 1.23 widened to double. Arrays count
    /// from 1 in scripts, so DayOfWeek[2] is the second entry. ToInt converts enum values only and
    /// gives 0 for a number or a string. Replace works from the left without overlap, so 'aaa'
    /// becomes 'ba', and it turns empty or nil text into nil.
    /// </summary>
    [Theory]
    [InlineData("AppConfig.Inst.ProductName", "Ashgrove")]
    [InlineData("AppConfig.Inst.IsChinese", true)]
    [InlineData("AppConfig.Inst:IsDevelopmentChannel()", false)]
    [InlineData("AppConfig.Inst:GetMinorVersion()", 23L)]
    [InlineData("AppConfig.ANDROID_FILE_LOAD_NAME", "AndroidAppConfig")]
    [InlineData("BrimUtils.GetContentLength('ab灰林')", 6L)]
    [InlineData("BrimUtils.Keep2Decimal(1.239)", 1.2300000190734863)]
    [InlineData("BrimUtils.DayOfWeek[2]", "一")]
    [InlineData("BrimUtils.GetDayOfWeek(6)", "六")]
    [InlineData("BrimUtils.IsAndroid()", true)]
    [InlineData("BrimUtils.FromJson ~= nil", false)]
    [InlineData("LuaInterface.IsAndroid()", true)]
    [InlineData("LuaInterface.IsiOS()", false)]
    [InlineData("LuaInterface.ToInt(ComponentType.Text)", 7L)]
    [InlineData("LuaInterface.ToInt(ComponentType.VerticalLayoutGroup)", 29L)]
    [InlineData("LuaInterface.ToInt(7)", 0L)]
    [InlineData("LuaInterface.ToInt('Text')", 0L)]
    [InlineData("LuaInterface.Trim('  灰 林\\t\\n')", "灰 林")]
    [InlineData("LuaInterface.Replace('a-b--c', '-', '')", "abc")]
    [InlineData("LuaInterface.Replace('aaa', 'aa', 'b')", "ba")]
    [InlineData("LuaInterface.Replace('', '-', '')", null)]
    [InlineData("LuaInterface.Replace(nil, '-', '')", null)]
    [InlineData("LuaInterface.LoadString('never saved')", null)]
    public void Scripts_read_the_host_classes_that_are_marked_for_binding(string expression, object? expected)
    {
        // Lua integers arrive as long and Lua floats as double, so the expected constants must
        // have exactly those types.
        Assert.Equal(expected, _scripts.Eval(expression));
    }

    /// <summary>
    /// Written in Lua, read in C# and read again in Lua: the script works on the static members
    /// themselves and not on a snapshot taken when the classes were bound.
    /// </summary>
    [Fact]
    public void Process_wide_configuration_values_are_written_and_read_through_the_class()
    {
        _scripts.Run("AppConfig.ASSETS_VERSION = '1.2.3'; AppConfig.FORCE_UPDATE = true");

        Assert.Equal("1.2.3", AppConfig.ASSETS_VERSION);
        Assert.True(AppConfig.FORCE_UPDATE);
        Assert.Equal(new object?[] { "1.2.3", true }, _scripts.Run("return AppConfig.ASSETS_VERSION, AppConfig.FORCE_UPDATE"));
    }

    /// <summary>
    /// An exception thrown in C# becomes a Lua error that pcall can catch. Replace fails here on an
    /// empty search text, whereas nil as the text to search merely gives nil.
    /// </summary>
    [Theory]
    [InlineData("LuaInterface.Trim(nil)")]
    [InlineData("LuaInterface.Replace('abc', '', 'x')")]
    [InlineData("LuaInterface.ToInt(nil)")]
    public void A_failing_platform_step_reaches_the_script_as_an_error(string call) =>
        Assert.NotEmpty(_scripts.Failure(call));

    /// <summary>
    /// Init comes first because it names the file, here "slot" in the data folder. That file exists
    /// as soon as the script has saved, without a frame in between. After removal LoadString gives
    /// nil, not an empty string.
    /// </summary>
    [Fact]
    public void Strings_saved_by_a_script_come_back_until_they_are_removed()
    {
        _scripts.Run("BrimLocalSave.Init(true, 'script-pass', 'slot'); LuaInterface.SaveString('hero', '灰林的旅人')");

        Assert.Equal(new object?[] { "灰林的旅人", true }, _scripts.Run("return LuaInterface.LoadString('hero'), BrimLocalSave.HasKey('hero')"));
        Assert.True(File.Exists(Path.Combine(Engine.DataFolder, "slot")));
        _scripts.Run("LuaInterface.RemoveString('hero')");
        Assert.Equal(new object?[] { null, false }, _scripts.Run("return LuaInterface.LoadString('hero'), BrimLocalSave.HasKey('hero')"));
    }

    /// <summary>
    /// The doubled backslashes leave Lua its decimal escapes, so the string holds the three bytes
    /// 0, 1 and 255. A zero byte would cut a C string short, and 255 is not valid UTF-8, so a
    /// detour through text would show. A missing file reads as nil.
    /// </summary>
    [Fact]
    public void Plain_byte_files_of_the_save_store_round_trip_their_bytes()
    {
        _scripts.Run("BrimLocalSave.WriteBytesToPersistentPath('table.bytes', '\\0\\1\\255')");

        Assert.Equal(new byte[] { 0, 1, 255 }, File.ReadAllBytes(Path.Combine(Engine.DataFolder, "table.bytes")));
        Assert.Equal(3L, _scripts.Eval("#BrimLocalSave.LoadBytesFromPersistentPath('table.bytes')"));
        Assert.Null(_scripts.Eval("BrimLocalSave.LoadBytesFromPersistentPath('missing.bytes')"));
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, the first positive integer that a double cannot hold; passing
    /// through one would turn it into ...992. The dropped name reads as 0 and is gone from the
    /// JSON.
    /// </summary>
    [Fact]
    public void The_value_store_keeps_64_bit_integers_by_name()
    {
        _scripts.Run("SValueData.SetValue('gold', 9007199254740993); SValueData.SetValue('gems', 5); SValueData.DropValue('gems')");

        Assert.Equal(9007199254740993L, SValueData.GetValue("gold"));
        Assert.Equal(new object?[] { 9007199254740993L, 0L, """{"gold":9007199254740993}""" },
            _scripts.Run("return SValueData.GetValue('gold'), SValueData.GetValue('gems'), SValueData.GetJson()"));
    }

    [Fact]
    public void Files_of_the_data_folder_are_read_and_written_by_relative_path()
    {
        // Created up front, because writing a file does not create the folder it belongs in.
        Directory.CreateDirectory(Path.Combine(Engine.DataFolder, "notes"));

        // The first write ends without a line break, so the appended empty string only finishes
        // that line and 'two' becomes the second: two lines, not three. The text then travels from
        // a to b, c and d. Deleting never.txt, which does not exist, must not raise an error.
        var results = _scripts.Run("""
            DataFile.WriteAllText('notes/a.txt', '灰林')
            DataFile.AppendAllLines('notes/a.txt', { '', 'two' })
            local lines = DataFile.ReadAllLines('notes/a.txt')
            DataFile.Copy('notes/a.txt', 'notes/b.txt')
            DataFile.Move('notes/b.txt', 'notes/c.txt')
            LuaInterface.MoveFile('notes/c.txt', 'notes/d.txt')
            LuaInterface.DeleteFile('notes/a.txt')
            LuaInterface.DeleteFile('notes/never.txt')
            return #lines, lines[1], lines[2], DataFile.Exists('notes/a.txt'), DataFile.Exists('notes/d.txt'), DataFile.ReadAllText('notes/d.txt')
            """);

        Assert.Equal(new object?[] { 2L, "灰林", "two", false, true, "灰林" + Environment.NewLine + "two" + Environment.NewLine }, results);
    }

    /// <summary>
    /// The cases climb out directly, climb out from a subfolder, use an absolute path, or are
    /// empty. The last one starts from a valid source and has only its target outside.
    /// </summary>
    [Theory]
    [InlineData("DataFile.ReadAllText('../outside.txt')")]
    [InlineData("DataFile.WriteAllText('notes/../../outside.txt', 'x')")]
    [InlineData("DataFile.Exists('/etc/hostname')")]
    [InlineData("DataFile.Delete('')")]
    [InlineData("LuaInterface.DeleteFile('../outside.txt')")]
    [InlineData("LuaInterface.MoveFile('inside.txt', '/tmp/outside.txt')")]
    public void Paths_that_lead_out_of_the_data_folder_are_refused(string call)
    {
        var outside = Path.Combine(Engine.Root, "outside.txt");
        File.WriteAllText(outside, "kept");
        File.WriteAllText(Path.Combine(Engine.DataFolder, "inside.txt"), "kept");

        Assert.NotEmpty(_scripts.Failure(call));

        // An error alone is not enough: the outside file must keep its text, and inside.txt, the
        // source of the refused move, must still be in place.
        Assert.Equal("kept", File.ReadAllText(outside));
        Assert.True(File.Exists(Path.Combine(Engine.DataFolder, "inside.txt")));
    }

    /// <summary>
    /// An undefined global reads as nil in Lua, so evaluating the bare name is the whole check.
    /// </summary>
    [Theory]
    [InlineData("BrimLuaEngine")]
    [InlineData("BrimLog")]
    [InlineData("BrimEventManager")]
    [InlineData("BrimVersionManager")]
    [InlineData("BrimReleaseAssetBundleManager")]
    [InlineData("RunInMainThread")]
    [InlineData("ScriptBindingConfig")]
    [InlineData("File")]
    [InlineData("Application")]
    [InlineData("MemoryCounters")]
    public void Host_classes_that_are_neither_listed_nor_marked_are_out_of_reach(string name) =>
        Assert.Null(_scripts.Eval(name));

    [Theory]
    [InlineData("BrimResMgr")]
    [InlineData("GameObjectLuaBridge")]
    [InlineData("LuaInterface")]
    [InlineData("ComponentType")]
    [InlineData("Vector3")]
    [InlineData("MathF")]
    [InlineData("Typewriter")]
    [InlineData("WaitSeconds")]
    public void Listed_and_marked_classes_are_there_from_the_start(string name) =>
        Assert.NotNull(_scripts.Eval(name));

    /// <summary>
    /// The sum 1 + 2 + 3 comes back as the double 6.0 because the fields are floating point, while
    /// the literal 1 chosen by the enum comparison stays an integer.
    /// </summary>
    [Fact]
    public void Engine_values_are_made_and_used_by_scripts()
    {
        Assert.Equal(new object?[] { 6.0, 3.0, 1L },
            _scripts.Run("local v = Vector3(1, 2, 3); return v.X + v.Y + v.Z, MathF.Max(2, 3), ComponentType.RectTransform == ComponentType.RectTransform and 1 or 0"));
    }

    /// <summary>
    /// Covers a number as the left operand, 2 * (1, 2, 3) - (1, 1, 1) = (1, 3, 5), and negation
    /// after division. Vector2 multiplies component by component, (1 * 3, 2 * 4), and returns a
    /// literal 0.0 to fill the third value.
    /// </summary>
    [Theory]
    [InlineData("local v = Vector3(1, 2, 3) + Vector3(10, 20, 30); return v.X, v.Y, v.Z", 11.0, 22.0, 33.0)]
    [InlineData("local v = 2 * Vector3(1, 2, 3) - Vector3(1, 1, 1); return v.X, v.Y, v.Z", 1.0, 3.0, 5.0)]
    [InlineData("local v = -(Vector3(4, 8, 2) / 2); return v.X, v.Y, v.Z", -2.0, -4.0, -1.0)]
    [InlineData("local v = Vector2(1, 2) * Vector2(3, 4); return v.X, v.Y, 0.0", 3.0, 8.0, 0.0)]
    public void Vector_arithmetic_reads_as_it_does_in_CSharp(string script, double x, double y, double z) =>
        Assert.Equal(new object?[] { x, y, z }, _scripts.Run(script));

    [Fact]
    public void A_tween_moves_the_elements_world_position_to_the_target()
    {
        var element = new SceneObject("panel", typeof(RectTransform));
        _scripts.Lua.Globals["panel"] = element.Transform;

        _scripts.Run("LuaInterface.DoMove(panel, Vector3(10, 20, 0), 0.1)");
        // At 0.02 s per frame the 0.1 s tween takes 5 frames, so 10 run well past its end. The
        // comparison is exact, so the tween has to finish on the target itself and not merely
        // close to it.
        Engine.Frames(10);

        Assert.Equal(new System.Numerics.Vector3(10, 20, 0), element.Transform.Position);
    }

    public override void Dispose()
    {
        _scripts.Dispose();
        // The save store is static, so it is reset here as well, to keep this test's slot from
        // reaching the next one.
        BrimLocalSave.Reset();
        base.Dispose();
    }
}
