namespace Brim.Lua;

/// <summary>Which of the <see cref="ScriptFolders"/> a script's path may lead into.</summary>
public enum ScriptPathUse
{
    /// <summary>The writable folder only: whatever creates, changes or deletes, and reads of that folder's own files.</summary>
    Writable,

    /// <summary>A read: the writable folder when the file is there, otherwise a read-only folder that has it.</summary>
    Readable,

    /// <summary>
    /// The address of a web request, which may name a local file to read by its full path or a <c>file:</c> URL.
    /// A refused one reaches the member as null, which a request refuses as a malformed address: that is its own
    /// road for a file it may not read, so the script hears of it where it hears of every failed request.
    /// </summary>
    Address,
}
