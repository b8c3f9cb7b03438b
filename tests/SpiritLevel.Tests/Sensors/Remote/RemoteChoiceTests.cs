/*
 * Checks how a sensor choice written as text becomes a kind with its address or serial device, and
 * how IP addresses are sorted by reach. SensorChoice.Parse takes the text and either returns the
 * choice or throws a SensorException that lists the accepted forms. NetworkAddress.ScopeOf is
 * tested apart from it, on raw address bytes.
 */
using System.Net;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Desktop.Sensors.Remote;

namespace SpiritLevel.Tests.Sensors.Remote;

public class RemoteChoiceTests
{
    /// <summary>
    /// Without a port phyphox gets 8080. An IPv6 host needs brackets, which set it apart from the
    /// port and are not kept: [::1]:8081 gives host ::1 and port 8081.
    /// </summary>
    [Theory]
    [InlineData("phyphox:127.0.0.1", "Phyphox", "127.0.0.1", 8080)]
    [InlineData("phyphox:127.0.0.1:80", "Phyphox", "127.0.0.1", 80)]
    [InlineData("phyphox:my-phone.local", "Phyphox", "my-phone.local", 8080)]
    [InlineData("phyphox:[::1]:8081", "Phyphox", "::1", 8081)]
    [InlineData("sensorserver:127.0.0.1:8080", "SensorServer", "127.0.0.1", 8080)]
    [InlineData("sensorserver:localhost:65535", "SensorServer", "localhost", 65535)]
    public void Phone_forms_name_the_host_and_port(string text, string kind, string host, int port)
    {
        var choice = SensorChoice.Parse(text);
        Assert.Equal(Enum.Parse<SensorKind>(kind), choice.Kind);
        Assert.Equal(new NetworkAddress(host, port), choice.Address);
    }

    /// <summary>
    /// The speed follows the last comma, so a device name may hold commas: usb-Board,1,115200 is
    /// device usb-Board,1 at 115200. Without a speed it is 115200.
    /// </summary>
    [Theory]
    [InlineData("serial:/dev/ttyUSB0", "/dev/ttyUSB0", 115200)]
    [InlineData("serial:/dev/ttyACM1,9600", "/dev/ttyACM1", 9600)]
    [InlineData("serial:/dev/serial/by-id/usb-Board,1,115200", "/dev/serial/by-id/usb-Board,1", 115200)]
    public void The_serial_form_names_the_port_and_speed(string text, string device, int baud)
    {
        var choice = SensorChoice.Parse(text);
        Assert.Equal(SensorKind.Serial, choice.Kind);
        Assert.Equal(device, choice.Device);
        Assert.Equal(baud, choice.Baud);
    }

    /// <summary>
    /// A port must lie in 1 to 65535, and nothing but host and port may follow the prefix: no path,
    /// user, query or scheme. IPv6 without brackets, an unclosed bracket, IPv4 in brackets and a
    /// leading hyphen are refused as well. Unlike phyphox, sensorserver has no default port, and a
    /// serial speed must be a number above zero.
    /// </summary>
    [Theory]
    [InlineData("phyphox:")]
    [InlineData("phyphox:127.0.0.1:")]
    [InlineData("phyphox:127.0.0.1:0")]
    [InlineData("phyphox:127.0.0.1:70000")]
    [InlineData("phyphox:127.0.0.1:80/get")]
    [InlineData("phyphox:user@127.0.0.1")]
    [InlineData("phyphox:127.0.0.1/../admin")]
    [InlineData("phyphox:127.0.0.1?x=1")]
    [InlineData("phyphox:http://127.0.0.1")]
    [InlineData("phyphox:::1")]
    [InlineData("phyphox:[::1")]
    [InlineData("phyphox:[127.0.0.1]:80")]
    [InlineData("phyphox:-phone")]
    [InlineData("sensorserver:127.0.0.1")]
    [InlineData("serial:")]
    [InlineData("serial:/dev/ttyUSB0,fast")]
    [InlineData("serial:/dev/ttyUSB0,0")]
    public void Bad_remote_forms_are_refused_with_the_accepted_forms(string text)
    {
        var e = Assert.Throws<SensorException>(() => SensorChoice.Parse(text));
        Assert.Contains(SensorChoice.AcceptedForms, e.Message);
    }

    [Theory]
    [InlineData(new byte[] { 127, 0, 0, 1 }, "Loopback")]
    [InlineData(new byte[] { 127, 8, 9, 10 }, "Loopback")]
    [InlineData(new byte[] { 10, 1, 2, 3 }, "LocalNetwork")]
    [InlineData(new byte[] { 172, 16, 0, 9 }, "LocalNetwork")]
    [InlineData(new byte[] { 172, 31, 255, 1 }, "LocalNetwork")]
    [InlineData(new byte[] { 172, 32, 0, 1 }, "Beyond")]
    [InlineData(new byte[] { 192, 168, 1, 20 }, "LocalNetwork")]
    [InlineData(new byte[] { 169, 254, 3, 4 }, "LocalNetwork")]
    [InlineData(new byte[] { 8, 8, 4, 4 }, "Beyond")]
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }, "Loopback")]
    [InlineData(new byte[] { 0xFD, 0x12, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }, "LocalNetwork")]
    [InlineData(new byte[] { 0xFE, 0x80, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }, "LocalNetwork")]
    [InlineData(new byte[] { 0x20, 0x01, 0x0D, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }, "Beyond")]
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 192, 168, 0, 1 }, "LocalNetwork")]
    public void Addresses_are_told_apart_by_where_they_lie(byte[] bytes, string scope) =>
        Assert.Equal(Enum.Parse<AddressScope>(scope), NetworkAddress.ScopeOf(new IPAddress(bytes)));
}
