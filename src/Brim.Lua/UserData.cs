using System.Runtime.InteropServices;

namespace Brim.Lua;

/// <summary>The memory block of every userdata the bindings make: the object's handle, its environment, a tag.</summary>
/// <remarks>
/// The tag tells the bindings' userdata from any other a library might make; the environment lets getters and
/// setters, whose receiver is always such a block, find the object without reading an upvalue.
/// </remarks>
[StructLayout(LayoutKind.Sequential)]
internal struct UserData
{
    public const int OwnTag = 0x4D495242;

    /// <summary>The handle of a finalized userdata: no slot has it.</summary>
    public const int NoHandle = 0;

    public int Handle;
    public int Environment;
    public int Tag;
}
