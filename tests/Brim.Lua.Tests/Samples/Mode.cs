/*
 * Gives bindings an enum with a gap: Auto is 7, not 2.
 */
namespace Brim.Lua.Tests.Samples;

[LuaBind]
public enum Mode
{
    Off,
    On,
    Auto = 7,
}
