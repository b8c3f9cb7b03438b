namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>WitMotion's acceleration frames as its protocol describes them, for feeding a decoder.</summary>
internal static class WitMotion
{
    /// <summary>0x55 0x51, x, y, z in g as little-endian int16 at 32768 / 16 g, the temperature, the checksum.</summary>
    public static byte[] Frame(double x, double y, double z, byte type = 0x51)
    {
        var frame = new byte[11];
        frame[0] = 0x55;
        frame[1] = type;
        Put(frame, 2, x);
        Put(frame, 4, y);
        Put(frame, 6, z);
        frame[8] = 0x34; // 25.00 °C as the board reports it; not read
        frame[9] = 0x09;
        byte sum = 0;
        for (int i = 0; i < 10; i++) sum += frame[i];
        frame[10] = sum;
        return frame;
    }

    private static void Put(byte[] frame, int at, double g)
    {
        short raw = (short)Math.Round(g / 16.0 * 32768.0);
        frame[at] = (byte)raw;
        frame[at + 1] = (byte)(raw >> 8);
    }
}
