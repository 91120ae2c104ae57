/*
 * Declares the Lua C API entry points, type tags and status codes that the other classes here
 * build on. Values travel over the stack of the state passed as the first argument: a caller
 * pushes operands, calls an import that pops them or leaves results, then restores the height,
 * often with Pop. Positive indexes count from the base of the running call, negative ones from the
 * top. Nothing here checks indexes, types or stack space, so each caller must keep the stack
 * balanced and ask for room before pushing a lot.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brim.Lua;

/// <summary>
/// Direct imports of KeraLua's native Lua 5.4 library for the per-call paths of the bindings.
/// </summary>
/// <remarks>
/// KeraLua's <c>Lua</c> object is tied to one <c>lua_State</c>, but callbacks arrive with whichever state is running
/// (a coroutine has its own), and finding the object again costs about 20 ns per call. These imports take the state
/// pointer itself. Functions marked <see cref="SuppressGCTransitionAttribute"/> never allocate Lua memory, so they can
/// never run a collection step and with it a <c>__gc</c> callback into managed code.
/// </remarks>
internal static unsafe partial class LuaNative
{
    private const string Library = "lua54";

    /// <summary>
    /// Pseudo-index of the registry, equal to Lua's -LUAI_MAXSTACK - 1000 with a stack limit of
    /// 1000000. It must match the loaded library's build, or every registry reference would resolve
    /// elsewhere.
    /// </summary>
    public const int RegistryIndex = -1001000;
    /// <summary>
    /// Passed as a result count, it keeps everything the call returns; the caller then finds the
    /// number by comparing stack heights.
    /// </summary>
    public const int MultipleResults = -1;

    /// <summary>
    /// Reported for an index past the top, so a missing argument can be told from an explicit nil,
    /// which is 0.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserData = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserData = 7;
    public const int TypeThread = 8;

    /// <summary>
    /// Also the status of a coroutine that has not started or has finished, so it does not by
    /// itself mean finished.
    /// </summary>
    public const int StatusOk = 0;
    public const int StatusYield = 1;

    /// <summary>
    /// Upvalues are numbered from 1 and lie just below the registry index: upvalue 1 is -1001001.
    /// The index only has meaning inside the running C closure.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_gettop(IntPtr l);

    /// <summary>
    /// Keeps the GC transition because dropping a slot marked by lua_toclose runs its __close,
    /// which may call back into managed code.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_settop(IntPtr l, int index);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_type(IntPtr l, int index);

    /// <summary>
    /// Accepts numeric strings without changing the stack value. A failed conversion returns 0, so
    /// only the flag tells it from a real zero.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial double lua_tonumberx(IntPtr l, int index, int* isNumber);

    /// <summary>
    /// Takes floats with an exact integer value: 3.0 gives 3, while 3.5 gives 0 with the flag
    /// cleared.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial long lua_tointegerx(IntPtr l, int index, int* isNumber);

    /// <summary>
    /// Tests the stored subtype, not the value: 3 passes and 3.0 does not.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_isinteger(IntPtr l, int index);

    /// <summary>
    /// Follows Lua truth: only nil, false and a missing value give 0, so the number 0 and an empty
    /// string give 1.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_toboolean(IntPtr l, int index);

    /// <summary>May allocate (a number is converted in place), so it keeps the GC transition.</summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_tolstring(IntPtr l, int index, nuint* length);

    /// <summary><c>lua_tolstring</c> for a value known to be a string, which it never converts, so it never allocates.</summary>
    [LibraryImport(Library, EntryPoint = "lua_tolstring"), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial byte* lua_tolstring_of_string(IntPtr l, int index, nuint* length);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void* lua_touserdata(IntPtr l, int index);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial IntPtr lua_tothread(IntPtr l, int index);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial IntPtr lua_topointer(IntPtr l, int index);

    /// <summary>
    /// Ignores __len. For a string it counts bytes, not characters.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial ulong lua_rawlen(IntPtr l, int index);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushnil(IntPtr l);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushnumber(IntPtr l, double value);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushinteger(IntPtr l, long value);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushboolean(IntPtr l, int value);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushlightuserdata(IntPtr l, void* pointer);

    /// <summary>
    /// Lua copies the bytes before returning, which is why LuaStrings.Push may hand back its stack
    /// or pooled buffer straight afterwards.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_pushlstring(IntPtr l, byte* text, nuint length);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_pushvalue(IntPtr l, int index);

    /// <summary>
    /// Pops the given number of upvalues, the first pushed becoming upvalue 1, and pushes the
    /// closure.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> function, int upvalues);

    /// <summary>
    /// Skips metamethods and returns the type of the value it pushes. With RegistryIndex it turns a
    /// luaL_ref number back into its value.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_rawgeti(IntPtr l, int index, long key);

    /// <summary>
    /// Pops the value, but resolves the index before that: LuaPush.PushArray passes -2 because the
    /// table lies under the item.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawseti(IntPtr l, int index, long key);

    /// <summary>
    /// Replaces the key on top with its value, so the stack height does not change.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_rawget(IntPtr l, int index);

    /// <summary>Marks a stack slot to be closed when the running C function returns (its <c>__close</c> then runs).</summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_toclose(IntPtr l, int index);

    /// <summary>
    /// Expects the key below the value and pops both. A nil or NaN key raises a Lua error.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_rawset(IntPtr l, int index);

    /// <summary>
    /// Both counts are only size hints; the new table is empty and can outgrow them.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_createtable(IntPtr l, int arrayCount, int hashCount);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void* lua_newuserdatauv(IntPtr l, nuint size, int userValues);

    /// <summary>
    /// Pops the metatable. An object is marked for finalization only if __gc is already in the
    /// metatable at this call.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_setmetatable(IntPtr l, int index);

    /// <summary>
    /// Turns the slots from the index to the top by n towards the top: with a, b, c, index -3 and n
    /// 1 give c, a, b.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial void lua_rotate(IntPtr l, int index, int n);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* lua_setupvalue(IntPtr l, int function, int n);

    /// <summary>
    /// Pops a key and pushes the next key and value, or pushes nothing and returns 0 at the end.
    /// Start with nil, and never call lua_tolstring on a number key, since converting it in place
    /// breaks the traversal.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_next(IntPtr l, int index);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_checkstack(IntPtr l, int n);

    /// <summary>
    /// Expects the function below its arguments and pops them all. A failure leaves one error value
    /// instead of the results; a handler of 0 means none.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_pcallk(IntPtr l, int arguments, int results, int handler, IntPtr context, IntPtr continuation);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_loadbufferx(IntPtr l, byte* buffer, nuint size, byte* name, byte* mode);

    /// <summary>
    /// Starts the function below the arguments, or continues after a yield. Yielded values are left
    /// on the coroutine's own stack, so LuaRoutine.MoveNext reads from -results and pops them
    /// before the next resume.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_resume(IntPtr l, IntPtr from, int arguments, int* results);

    /// <summary>
    /// Pushes the new thread, which is collected like any other value, so it must be anchored, as
    /// LuaRoutine does with luaL_ref, before the pointer is kept.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr lua_newthread(IntPtr l);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void lua_xmove(IntPtr from, IntPtr to, int n);

    /// <summary>
    /// Pops the value on top and returns a positive key for it; nil gives -1 instead. Since 0 is
    /// never returned, LuaReference and LuaRoutine can use it for released.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int luaL_ref(IntPtr l, int table);

    /// <summary>
    /// Frees the key for reuse by a later luaL_ref, so the holder must forget the number, or it
    /// would reach some other value.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_unref(IntPtr l, int table, int reference);

    /// <summary>
    /// Pushes the trace onto the first state while walking the stack of the second. It must run
    /// before lua_closethread, which unwinds the failed coroutine's frames.
    /// </summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void luaL_traceback(IntPtr l, IntPtr of, byte* message, int level);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int lua_closethread(IntPtr l, IntPtr from);

    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_status(IntPtr l);

    /// <summary>Fills <paramref name="record"/> (a <c>lua_Debug</c>) for the call at the level; 0 when there is none.</summary>
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)]), SuppressGCTransition]
    public static partial int lua_getstack(IntPtr l, int level, void* record);

    /// <summary>
    /// A negative top counts from the current one: popping 2 sets it to -3, and popping 0 sets it
    /// to -1, which changes nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pop(IntPtr l, int n) => lua_settop(l, -n - 1);
}
