namespace Services.Device;

/// <summary>
/// What the game asks the phone's system plug-in and the device about, answered on the desktop.
/// The game sees itself on Android, so every answer is shaped like the Android one.
/// </summary>
public interface ISystemInfo
{
    /// <summary>The platform name the game reads; "Android" on the desktop.</summary>
    string PlatformName { get; }

    /// <summary>The system version number in the place of Android's SDK level.</summary>
    int SystemVersion { get; }

    /// <summary>Free space of the disk that holds the game's data, in whole MB.</summary>
    long FreeDiskSpaceMB();

    /// <summary>True while a VPN or other tunnel interface is up.</summary>
    bool IsVpnActive();

    /// <summary>A stable identifier of this installation on this machine (hex, 16 characters).</summary>
    string DeviceId { get; }

    /// <summary>The memory the process may use, in MB.</summary>
    long SystemMemoryMB { get; }

    string DeviceModel { get; }
    string OperatingSystem { get; }

    /// <summary>False when the machine has no usable network interface.</summary>
    bool NetworkReachable();

    /// <summary>The two-letter code of the device's region; "US" where the platform has no answer of its own.</summary>
    string RegionCode => "US";
}
