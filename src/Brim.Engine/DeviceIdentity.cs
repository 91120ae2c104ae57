using System.Security.Cryptography;
using System.Text;

namespace Brim.Engine;

/// <summary>
/// A stable device identifier: a hash of the machine id where the system has one, otherwise a random id kept in
/// the data folder. The machine id itself is never exposed.
/// </summary>
internal static class DeviceIdentity
{
    private const string KeptIdFile = "device-id";

    public static string Resolve(string dataFolder)
    {
        foreach (var source in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                var machineId = File.ReadAllText(source).Trim();
                if (machineId.Length > 0) return Hash("brim-device:" + machineId);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        var kept = Path.Combine(dataFolder, KeptIdFile);
        try
        {
            if (File.Exists(kept))
            {
                var id = File.ReadAllText(kept).Trim();
                if (id.Length > 0) return id;
            }
            var fresh = Hash(Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(kept, fresh);
            return fresh;
        }
        catch (IOException)
        {
            return Hash(Environment.MachineName);
        }
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
}
