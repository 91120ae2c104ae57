namespace Brim.Host.Tests.LuaHost;

/// <summary>
/// A script's finalizer can reach an object again after the collector has finalized it. Its handle is free by then
/// and soon names another object, so the kept object must name none.
/// </summary>
public sealed class CollectedObjectTests : HostTest
{
    private readonly HostScripts _scripts = new();

    [Theory]
    [InlineData("SceneObject('victim')", "return kept.Name")]
    [InlineData("Vector3(1, 2, 3)", "return kept.X")]
    [InlineData("List_Int32()", "return kept.Count")]
    public void An_object_a_finalizer_kept_raises_a_catchable_error_and_never_answers_as_another(string made, string use)
    {
        var results = _scripts.Run($$"""
            do
              local victim = {{made}}
              setmetatable({}, { __gc = function() kept = victim end })
            end
            collectgarbage() collectgarbage()
            -- The freed handles go to the next objects the scripts get.
            others = { SceneObject('other'), Vector3(4, 5, 6), List_Int32() }
            local ok, e = pcall(function() {{use}} end)
            return kept ~= nil, ok, e, kept == others[1] or kept == others[2] or kept == others[3],
                   others[1].Name, others[2].X, others[3].Count
            """);

        Assert.Equal(true, results[0]);
        Assert.Equal(false, results[1]);
        Assert.Contains("got an object already collected", (string)results[2]!);
        Assert.Equal(false, results[3]);
        Assert.Equal(new object?[] { "other", 4.0, 0L }, results[4..]);
    }

    public override void Dispose()
    {
        _scripts.Dispose();
        base.Dispose();
    }
}
