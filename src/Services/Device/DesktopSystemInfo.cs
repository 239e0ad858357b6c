using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Engine.Hashing;
using System.Text;
using Engine.Storage;

namespace Services.Device;

/// <summary>
/// Real desktop answers: the OS major version, the free space of the data folder's drive, tunnel
/// interfaces for the VPN check, and a device id derived from the machine id (or, where there is
/// none, a random id kept in the data folder).
/// </summary>
public sealed class DesktopSystemInfo : ISystemInfo
{
    private const string DeviceIdFile = "device_id.txt";
    private readonly string _dataRoot;
    private readonly Func<IEnumerable<NetworkInterface>> _interfaces;
    private readonly Func<string?> _machineId;
    private string? _deviceId;

    /// <param name="dataRoot">The game's data folder: free space is measured on its drive, the fallback id is kept in it.</param>
    /// <param name="interfaces">The network interfaces to inspect (tests pass their own).</param>
    /// <param name="machineId">The machine's own id (tests pass their own); null reads the system's.</param>
    public DesktopSystemInfo(string dataRoot, Func<IEnumerable<NetworkInterface>>? interfaces = null, Func<string?>? machineId = null)
    {
        if (string.IsNullOrWhiteSpace(dataRoot)) throw new ArgumentException("A data folder is needed.", nameof(dataRoot));
        _dataRoot = Path.GetFullPath(dataRoot);
        _interfaces = interfaces ?? NetworkInterface.GetAllNetworkInterfaces;
        _machineId = machineId ?? ReadMachineId;
    }

    public string PlatformName => "Android";

    // Read when the stand-in is made, before the game sets its own culture for number formats.
    private readonly string _regionCode = ReadRegion();

    public string RegionCode => _regionCode;

    private static string ReadRegion()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        if (string.IsNullOrEmpty(culture.Name) || culture.IsNeutralCulture) return "US";
        try { return new System.Globalization.RegionInfo(culture.Name).TwoLetterISORegionName.ToUpperInvariant(); }
        catch (ArgumentException) { return "US"; }
    }

    public int SystemVersion => Environment.OSVersion.Version.Major;

    public long FreeDiskSpaceMB()
    {
        Directory.CreateDirectory(_dataRoot);
        var root = Path.GetPathRoot(_dataRoot) ?? _dataRoot;
        // The mount that holds the folder, not just the path root, decides on Linux.
        var best = DriveInfo.GetDrives()
            .Where(d => d.IsReady && Contains(d.RootDirectory.FullName, _dataRoot))
            .OrderByDescending(d => d.RootDirectory.FullName.Length)
            .FirstOrDefault() ?? new DriveInfo(root);
        return best.AvailableFreeSpace / (1024 * 1024);
    }

    internal static bool Contains(string mount, string path)
    {
        var comparison = System.OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        var root = Path.TrimEndingDirectorySeparator(mount);
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.Equals(root, comparison) || path.StartsWith(prefix, comparison);
    }

    public bool IsVpnActive() => _interfaces().Any(IsTunnel);

    internal static bool IsTunnel(NetworkInterface ni)
    {
        if (ni.OperationalStatus != OperationalStatus.Up && ni.OperationalStatus != OperationalStatus.Unknown) return false;
        if (ni.NetworkInterfaceType is NetworkInterfaceType.Tunnel or NetworkInterfaceType.Ppp) return true;
        var name = ni.Name.ToLowerInvariant();
        string[] prefixes = ["tun", "tap", "wg", "ppp", "ipsec", "utun", "vpn", "tailscale", "zt"];
        return prefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal));
    }

    public string DeviceId => _deviceId ??= MakeDeviceId();

    private string MakeDeviceId()
    {
        var machine = _machineId();
        if (!string.IsNullOrWhiteSpace(machine))
        {
            // Like Android's id: per app, so the raw machine id never leaves the machine.
            var hash = Sha256.HashData(Encoding.UTF8.GetBytes("PuzzleGame:" + machine.Trim()));
            return Convert.ToHexStringLower(hash.AsSpan(0, 8));
        }
        var file = Path.Combine(_dataRoot, DeviceIdFile);
        try
        {
            if (File.Exists(file))
            {
                var kept = File.ReadAllText(file).Trim();
                if (kept.Length == 16 && kept.All(Uri.IsHexDigit)) return kept;
            }
        }
        catch (IOException) { }
        var id = Convert.ToHexStringLower(SecureRandom.GetBytes(8));
        AtomicFile.WriteAllText(file, id);
        return id;
    }

    private static string? ReadMachineId()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try { if (File.Exists(path)) return File.ReadAllText(path); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }

    public long SystemMemoryMB => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    public string DeviceModel => $"Desktop {RuntimeInformation.OSArchitecture}";

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public bool NetworkReachable()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }
}
