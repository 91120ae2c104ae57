namespace Brim.Lua;

/// <summary>Which of the <see cref="ScriptFolders"/> a script's path may lead into.</summary>
public enum ScriptPathUse
{
    /// <summary>The writable folder only: whatever creates, changes or deletes, and reads of that folder's own files.</summary>
    Writable,

    /// <summary>A read: the writable folder when the file is there, otherwise a read-only folder that has it.</summary>
    Readable,
}
