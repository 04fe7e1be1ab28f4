namespace Orivane.Engine.Tests.Services;

public sealed class DeviceTests : IDisposable
{
    public void Dispose() => Device.ResetOverrides();

    [Fact]
    public void The_system_values_describe_this_machine()
    {
        DevicePlatform expected = OperatingSystem.IsWindows() ? DevicePlatform.Windows
            : OperatingSystem.IsMacOS() ? DevicePlatform.MacOS
            : DevicePlatform.Linux;

        Assert.Equal(expected, Device.Platform);
        Assert.InRange(Device.SystemMemoryMB, 64, int.MaxValue);
        Assert.True(Device.IsNetworkReachable, "Loopback alone makes the embedded server reachable.");
        Assert.Matches("^[a-z]{2}$", Device.SystemLanguage);
        Assert.Same(TimeZoneInfo.Local, Device.TimeZone);
    }

    [Fact]
    public void Overrides_replace_the_system_values_until_reset()
    {
        TimeZoneInfo paris = TimeZoneInfo.CreateCustomTimeZone("Test/Paris", TimeSpan.FromHours(1), "Paris", "Paris");
        Device.Platform = DevicePlatform.Windows;
        Device.SystemMemoryMB = 512;
        Device.IsNetworkReachable = false;
        Device.SystemLanguage = "fr";
        Device.TimeZone = paris;

        Assert.Equal(DevicePlatform.Windows, Device.Platform);
        Assert.Equal(512, Device.SystemMemoryMB);
        Assert.False(Device.IsNetworkReachable);
        Assert.Equal("fr", Device.SystemLanguage);
        Assert.Same(paris, Device.TimeZone);

        Device.ResetOverrides();

        Assert.NotEqual(512, Device.SystemMemoryMB);
        Assert.True(Device.IsNetworkReachable);
        Assert.Same(TimeZoneInfo.Local, Device.TimeZone);
    }
}
