using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Tests.Sensors;

/// <summary>Text read from sysfs goes into the log and the window: a device's name can carry no control characters there.</summary>
public sealed class SysfsTextTests
{
    [Theory]
    [InlineData("evil\u001b[2J\u001b[31mchip\n", "evil [2J [31mchip")]
    [InlineData("two\nlines\n", "two lines")]
    [InlineData("bell\u0007\u0000nul\n", "bell nul")]
    [InlineData("plain-accel\n", "plain-accel")]
    public void A_device_name_reaches_the_log_and_window_without_control_characters(string written, string shown)
    {
        using var sysfs = new FakeSysfs();
        string dir = sysfs.FlatAccelerometer();
        sysfs.Write("iio:device0", "name", written);
        var log = new MemoryLog();

        using var source = new IioAccelerometer(dir, log);

        Assert.Equal($"iio:device0 ({shown})", source.Name);
        Assert.DoesNotContain(source.Name, char.IsControl);
    }
}
