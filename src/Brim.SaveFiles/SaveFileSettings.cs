namespace Brim.SaveFiles;

/// <summary>How the store opens and writes one save file: its encryption and password.</summary>
public sealed class SaveFileSettings
{
    private static string _defaultPassword = "brim-save-default-password";

    public SaveFileSettings(SaveFileEncryption encryption, string password)
    {
        if (!Enum.IsDefined(encryption)) throw new ArgumentOutOfRangeException(nameof(encryption), encryption, "Unknown encryption type.");
        ArgumentNullException.ThrowIfNull(password);
        Encryption = encryption;
        Password = password;
    }

    /// <summary>
    /// The password of calls made without settings. It ships with a built-in value; a deployment sets its own
    /// before the first save is read or written.
    /// </summary>
    public static string DefaultPassword
    {
        get => _defaultPassword;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _defaultPassword = value;
        }
    }

    public SaveFileEncryption Encryption { get; }

    public string Password { get; }

    /// <summary>The settings of calls made without any: AES under the current default password.</summary>
    internal static SaveFileSettings Default => new(SaveFileEncryption.Aes, DefaultPassword);
}
