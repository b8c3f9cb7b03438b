/*
 * Checks that readings from phyphox, SensorServer and serial boards end up as the same app sample
 * for the same pose. Each helper wraps a device reading in its protocol's own bytes and runs them
 * through that protocol's parser or decoder to get a sample. Readings() collects those samples
 * beside the expected ones, so a helper that throws there fails the whole table and not just its
 * row.
 */
using System.Numerics;
using System.Text;
using SpiritLevel.Desktop.Sensors.Remote;

namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>What each protocol reports lying face up and standing upright, and the sample the app makes of it.</summary>
public class RemoteReadingTests
{
    private const double G = 9.80665;

    /// <summary>
    /// Invariant culture keeps the decimal point a dot; a comma would split one JSON number into
    /// two array items.
    /// </summary>
    private static string N(double v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    private static Vector3 Phyphox(double x, double y, double z)
    {
        // Three dollar signs make a value need three braces, which leaves the JSON's own "}}" as
        // plain text.
        string json = $$$"""
            {"buffer":{"accX":{"size":10000,"updateMode":"single","buffer":[{{{N(x)}}}]},
                       "accY":{"size":10000,"updateMode":"single","buffer":[{{{N(y)}}}]},
                       "accZ":{"size":10000,"updateMode":"single","buffer":[{{{N(z)}}}]},
                       "acc_time":{"size":10000,"updateMode":"single","buffer":[12.5]}},
             "status":{"session":"a1b2","measuring":true,"timedRun":false,"countDown":0}}
            """;
        var readings = new List<PhyphoxReading>();
        PhyphoxAnswer.Read(Encoding.UTF8.GetBytes(json), readings);
        var r = Assert.Single(readings);
        return RemoteReading.FromMetresPerSecondSquared(r.X, r.Y, r.Z);
    }

    private static Vector3 SensorServer(double x, double y, double z)
    {
        var (mx, my, mz) = SensorServerMessage.Read(Encoding.UTF8.GetBytes($$"""{"accuracy":3,"timestamp":3925657519043709,"values":[{{N(x)}},{{N(y)}},{{N(z)}}]}"""));
        return RemoteReading.FromMetresPerSecondSquared(mx, my, mz);
    }

    private static Vector3 Board(byte[] bytes)
    {
        var sink = new RecordingSink();
        new SerialDecoder(sink).Feed(bytes);
        return Assert.Single(sink.Samples);
    }

    public static TheoryData<string, Vector3, Vector3> Readings()
    {
        // The sample is the reading in g with its sign turned: (0, 0, 9.80665) m/s² becomes (0, 0,
        // -1).
        var faceUp = new Vector3(0, 0, -1);
        var upright = new Vector3(0, -1, 0);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return new()
        {
            // phyphox "Acceleration with g": Android's frame in m/s², +9.81 on z lying face up, on y standing upright
            { "phyphox face up", Phyphox(0, 0, G), faceUp },
            { "phyphox upright", Phyphox(0, G, 0), upright },
            // SensorServer: the same Android reading in "values"
            { "SensorServer face up", SensorServer(0, 0, G), faceUp },
            { "SensorServer upright", SensorServer(0, G, 0), upright },
            // a board prints what its chip reads: +1 g (or +9.81 m/s²) on z lying face up
            { "board text in g face up", Board(Encoding.ASCII.GetBytes("0.00,0.00,1.00\n")), faceUp },
            { "board text in m/s² upright", Board(Encoding.ASCII.GetBytes(string.Create(culture, $"0 {G} 0\n"))), upright },
            { "WitMotion face up", Board(WitMotion.Frame(0, 0, 1)), faceUp },
            { "WitMotion upright", Board(WitMotion.Frame(0, 1, 0)), upright },
        };
    }

    [Theory]
    [MemberData(nameof(Readings))]
    public void Each_protocol_lying_face_up_and_standing_upright_gives_our_sample(string what, Vector3 sample, Vector3 expected)
    {
        // A NaN sample fails here too, because no comparison with NaN is true.
        Assert.True(Vector3.Distance(expected, sample) < 1e-3f, $"{what}: {sample}");
    }

    /// <summary>
    /// (20, 20, 20) is refused although no axis passes 20: its length is about 34.6. NaN needs its
    /// own case, since a plain "longer than the limit" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0, 0, false)]
    [InlineData(0, float.PositiveInfinity, 0, false)]
    [InlineData(0, 0, 33, false)]
    [InlineData(20, 20, 20, false)]
    [InlineData(0, 0, 16, true)]
    [InlineData(0, 0, -1, true)]
    public void Only_finite_readings_within_an_accelerometers_range_are_plausible(float x, float y, float z, bool plausible) =>
        Assert.Equal(plausible, RemoteReading.IsPlausible(new Vector3(x, y, z)));
}
