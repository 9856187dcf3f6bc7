using System.Text;
using CityDrive.Engine.Storage;

namespace CityDrive.Engine.Services;

/// <summary>Gives the device's unique identifier; tests put in their own.</summary>
public interface IDeviceIdSource
{
    string DeviceId { get; }
}

/// <summary>The device identifier of the running engine (stable for this machine and user).</summary>
public static class DeviceInfo
{
    public static string UniqueIdentifier => Source(EngineContext.Current).DeviceId;

    public static IDeviceIdSource Source(EngineContext ctx) =>
        ctx.GetService<IDeviceIdSource>(() => new StockDeviceId(ctx.Config.Path));

    /// <summary>Replaces the identifier source of one engine (tests, or a platform that reports its own).</summary>
    public static void Use(EngineContext ctx, IDeviceIdSource source) => ctx.SetService(source);

    public static void Use(EngineContext ctx, string fixedId) => Use(ctx, new FixedDeviceId(fixedId));
}

public sealed class FixedDeviceId(string id) : IDeviceIdSource
{
    public string DeviceId { get; } = id;
}

/// <summary>
/// A digest of the OS machine identifier and the user name, so it stays the same for one user on one
/// machine without handing out the raw machine identifier. Where the OS gives none, a random identifier
/// kept in the per-user config folder stands in.
/// </summary>
public sealed class StockDeviceId : IDeviceIdSource
{
    private const string Salt = "CityDrive.device.v1";
    private readonly string _configDir;
    private string? _id;

    public StockDeviceId(string configDir) { _configDir = configDir; }

    public string DeviceId => _id ??= Make();

    private string Make()
    {
        string? machine = MachineId();
        if (string.IsNullOrWhiteSpace(machine)) machine = StoredRandomId();
        if (string.IsNullOrWhiteSpace(machine)) return "n/a";
        return Hashing.Sha256Hex(Salt + "|" + machine.Trim() + "|" + Environment.UserName)[..32];
    }

    private static string? MachineId()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
                return key?.GetValue("MachineGuid") as string;
            }
            foreach (var p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
                if (File.Exists(p)) return SafeFile.ReadAllText(p, 4096);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException) { }
        return null;
    }

    private string? StoredRandomId()
    {
        string path = Path.Combine(_configDir, "device-id");
        try
        {
            if (File.Exists(path))
            {
                // Something that is no small file (a pipe would never answer) throws here: no stored identifier.
                string old = SafeFile.ReadAllText(path, 4096).Trim();
                if (old.Length > 0) return old;
            }
            string id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(_configDir);
            File.WriteAllText(path, id, new UTF8Encoding(false));
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
