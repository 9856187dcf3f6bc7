/*
 * Checks the small platform services: hashing, the device identifier and reachability. The last
 * two are looked up per engine context, and Use replaces them there, after which the static
 * properties report the replacement.
 */
using CityDrive.Engine.Services;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Net;

public class ServicesTests
{
    [Fact]
    public void Sha256IsLowercaseHex()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Hashing.Sha256Hex("abc"));
        Assert.Matches("^[0-9a-f]{32}$", Hashing.NewGuidN());
    }

    [Fact]
    public void StockDeviceIdIsStableAndNotTheRawMachineId()
    {
        using var t = new TestEngine();
        string a = DeviceInfo.Source(t.Ctx).DeviceId;
        // A second instance on the same config path must give the same id.
        Assert.Equal(a, new StockDeviceId(t.Ctx.Config.Path).DeviceId);
        Assert.Matches("^[0-9a-f]{32}$", a);
        // Runs only where this file exists, as on many Linux systems.
        if (File.Exists("/etc/machine-id")) Assert.DoesNotContain(a, File.ReadAllText("/etc/machine-id"));
    }

    [Fact]
    public void TestsCanPutInTheirOwnIdentifierAndReachability()
    {
        using var t = new TestEngine();
        DeviceInfo.Use(t.Ctx, "device-1");
        NetworkReachability.Use(t.Ctx, false);
        Assert.Equal("device-1", DeviceInfo.UniqueIdentifier);
        Assert.False(NetworkReachability.IsReachable);
    }
}
