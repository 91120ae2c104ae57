namespace Brim.SaveFiles;

/// <summary>How a save file's content is protected on disk.</summary>
public enum SaveFileEncryption
{
    /// <summary>AES-256-GCM under a key derived from the password.</summary>
    Aes,
}
