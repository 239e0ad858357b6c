/*
 * Exercises DesktopSystemInfo, which supplies the game with platform, memory, disk, device id and
 * VPN state on a desktop. The machine id reader and the list of network interfaces are passed in
 * as delegates, so the tests choose what the machine reports. Tests that need the data folder
 * share a root that is unique to each test instance and deleted in Dispose.
 */
using System.Net.NetworkInformation;
using Services.Device;

namespace Game.Tests.App;

public class DesktopDeviceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "device-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // still ends quietly.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void The_desktop_answers_as_Android()
    {
        var info = new DesktopSystemInfo(_root);
        Assert.Equal("Android", info.PlatformName);
        Assert.True(info.SystemMemoryMB > 0);
        Assert.True(info.FreeDiskSpaceMB() > 0);
        Assert.Equal(Environment.OSVersion.Version.Major, info.SystemVersion);
    }

    [Fact]
    public void The_device_id_comes_from_the_machine_id_without_revealing_it()
    {
        var a = new DesktopSystemInfo(_root, machineId: () => "4c4c4544004d3510");
        // The same id with a trailing newline must give the same device id, so surrounding white
        // space may not enter the derivation.
        var b = new DesktopSystemInfo(_root, machineId: () => "4c4c4544004d3510\n");
        var other = new DesktopSystemInfo(_root, machineId: () => "ffffffffffffffff");

        Assert.Matches("^[0-9a-f]{16}$", a.DeviceId);
        Assert.Equal(a.DeviceId, b.DeviceId);
        Assert.NotEqual(a.DeviceId, other.DeviceId);
        Assert.DoesNotContain("4c4c4544", a.DeviceId);
    }

    [Fact]
    public void Without_a_machine_id_a_random_id_is_kept_in_the_data_folder()
    {
        var first = new DesktopSystemInfo(_root, machineId: () => null).DeviceId;
        // The second object shares nothing with the first but the folder, so an equal id shows
        // that it was read back from disk.
        var second = new DesktopSystemInfo(_root, machineId: () => null).DeviceId;

        Assert.Matches("^[0-9a-f]{16}$", first);
        Assert.Equal(first, second);
        // The stored text is not 16 hexadecimal digits, so it must be refused instead of being
        // returned as the id.
        File.WriteAllText(Path.Combine(_root, "device_id.txt"), "tampered");
        Assert.NotEqual("tampered", new DesktopSystemInfo(_root, machineId: () => null).DeviceId);
    }

    [Theory]
    [InlineData("tun0", NetworkInterfaceType.Unknown, OperationalStatus.Up, true)]
    [InlineData("wg0", NetworkInterfaceType.Unknown, OperationalStatus.Up, true)]
    [InlineData("eth0", NetworkInterfaceType.Tunnel, OperationalStatus.Up, true)]
    [InlineData("ppp0", NetworkInterfaceType.Ppp, OperationalStatus.Up, true)]
    [InlineData("tun0", NetworkInterfaceType.Unknown, OperationalStatus.Down, false)]
    [InlineData("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up, false)]
    [InlineData("lo", NetworkInterfaceType.Loopback, OperationalStatus.Up, false)]
    public void A_vpn_is_an_up_tunnel_interface(string name, NetworkInterfaceType type, OperationalStatus status, bool vpn)
    {
        // An ordinary Ethernet interface that is up comes first in each case, so the answer
        // depends on the second one and the search may not stop at the first.
        var info = new DesktopSystemInfo(_root, () => [new FakeInterface("eth1", NetworkInterfaceType.Ethernet, OperationalStatus.Up), new FakeInterface(name, type, status)]);
        Assert.Equal(vpn, info.IsVpnActive());
    }

    [Theory]
    [InlineData("/", "/home/u/.local/share/PuzzleGame", true)]
    [InlineData("/home", "/home/u/data", true)]
    [InlineData("/home", "/home", true)]
    [InlineData("/tmp", "/tmpfoo/data", false)]
    [InlineData("/media/disk/", "/media/disk/game", true)]
    public void Free_space_is_measured_on_the_mount_that_holds_the_folder(string mount, string path, bool holds)
    {
        // The rows are written with forward slashes and converted to the separator of the system
        // running the test.
        static string Native(string p) => p.Replace('/', Path.DirectorySeparatorChar);
        Assert.Equal(holds, DesktopSystemInfo.Contains(Native(mount), Native(path)));
    }
}
