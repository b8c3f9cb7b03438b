/*
 * Checks the reading of phone answers and the building of request paths on plain text, with no
 * network. The Read helper turns JSON into UTF-8 bytes and hands them to PhyphoxAnswer.Read, which
 * fills the caller's list with readings and returns the status. Malformed answers must surface as
 * FormatException, whereas a well-formed answer lacking the acceleration buffers is reported
 * through the status.
 */
using System.Text;
using SpiritLevel.Desktop.Sensors.Remote;

namespace SpiritLevel.Tests.Sensors.Remote;

public class PhyphoxAnswerTests
{
    private static PhyphoxStatus Read(string json, List<PhyphoxReading> into) => PhyphoxAnswer.Read(Encoding.UTF8.GetBytes(json), into);

    [Fact]
    public void The_first_request_asks_for_the_newest_values_and_later_ones_for_what_is_newer_by_time()
    {
        Assert.Equal("/get?accX&accY&accZ&acc_time", PhyphoxAnswer.GetPath(null));
        // %7C is an escaped '|': accX=12.345|acc_time asks for the accX values at the places where
        // acc_time is above 12.345.
        Assert.Equal("/get?accX=12.345%7Cacc_time&accY=12.345%7Cacc_time&accZ=12.345%7Cacc_time&acc_time=12.345",
            PhyphoxAnswer.GetPath(12.345));
        // the shortest form that reads back to the same time, in any culture
        using var culture = new Display.LevelApp.CultureScope("de-DE");
        // German writes this number as 0,1, so formatting by the current culture would fail here.
        Assert.EndsWith("acc_time=0.1", PhyphoxAnswer.GetPath(0.1));
    }

    [Fact]
    public void Readings_pair_the_four_buffers_by_index_and_empty_slots_are_skipped()
    {
        var readings = new List<PhyphoxReading>();
        var status = Read("""
            {"buffer":{"accX":{"size":10000,"updateMode":"partial","buffer":[0.1,null,0.3,0.4]},
                       "accY":{"size":10000,"updateMode":"partial","buffer":[9.8,9.8,9.8]},
                       "accZ":{"size":10000,"updateMode":"partial","buffer":[0.0,0.0,0.0,0.0]},
                       "acc_time":{"size":10000,"updateMode":"partial","buffer":[1.01,1.02,null,1.04]}},
             "status":{"session":"4f2a","measuring":false,"timedRun":false,"countDown":0}}
            """, readings);
        Assert.True(status.HasAccelerationBuffers);
        Assert.False(status.Measuring);
        Assert.Equal("4f2a", status.Session);
        // accY is one short: three pairs; the third has no time (an empty slot), so two readings
        Assert.Equal(2, readings.Count);
        // Index 0 across the buffers, with the time first: 1.01, then x 0.1, y 9.8 and z 0.0.
        Assert.Equal(new PhyphoxReading(1.01, 0.1, 9.8, 0.0), readings[0]);
        Assert.Equal(1.02, readings[1].Time);
        Assert.True(double.IsNaN(readings[1].X)); // null is NaN: the source drops it and counts it
        // The last time is that of the last reading kept, not the 1.04 at index 3, which has no
        // accY partner.
        Assert.Equal(1.02, status.LastTime);
    }

    [Fact]
    public void An_experiment_without_the_acceleration_buffers_says_so()
    {
        var readings = new List<PhyphoxReading>();
        var status = Read("""{"buffer":{"gyrX":{"size":1,"updateMode":"single","buffer":[0]}},"status":{"session":"x","measuring":true,"timedRun":false,"countDown":0}}""", readings);
        Assert.False(status.HasAccelerationBuffers);
        Assert.Empty(readings);
    }

    /// <summary>
    /// In order: not JSON, no status, a buffer member that is an array, an array at the top, text
    /// cut off, and nothing at all. Assert.Throws wants exactly FormatException, so a JSON parser's
    /// own exception type getting through would fail the test.
    /// </summary>
    [Theory]
    [InlineData("<html><body>phyphox</body></html>")]
    [InlineData("{\"buffer\":{}}")]
    [InlineData("{\"status\":{},\"buffer\":[]}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"buffer\":{\"accX\":{\"buffer\":[1,2")]
    [InlineData("")]
    public void An_answer_not_in_phyphox_form_is_refused(string json) =>
        Assert.Throws<FormatException>(() => Read(json, new List<PhyphoxReading>()));

    [Fact]
    public void Nesting_beyond_an_answers_depth_is_refused()
    {
        // The brackets balance, so the text is valid JSON and the refusal cannot come from its
        // syntax.
        string deep = new string('[', 100) + new string(']', 100);
        Assert.Throws<FormatException>(() => Read("{\"buffer\":{\"accX\":{\"buffer\":" + deep + "}},\"status\":{}}", new List<PhyphoxReading>()));
    }

    /// <summary>
    /// A missing result counts as not started and does not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":true}", true)]
    [InlineData("{\"result\":false}", false)]
    [InlineData("{}", false)]
    public void The_answer_to_start_says_whether_the_measurement_began(string json, bool started) =>
        Assert.Equal(started, PhyphoxAnswer.ReadControl(Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// A null here refuses the whole message, unlike a null in a phyphox buffer, which becomes NaN.
    /// A number in quotes is refused too.
    /// </summary>
    [Theory]
    [InlineData("{\"accuracy\":3}")]
    [InlineData("{\"values\":[1,2]}")]
    [InlineData("{\"values\":[1,\"2\",3]}")]
    [InlineData("{\"values\":[1,null,3]}")]
    [InlineData("values: 1 2 3")]
    public void A_SensorServer_message_without_three_numbers_is_refused(string json) =>
        Assert.Throws<FormatException>(() => SensorServerMessage.Read(Encoding.UTF8.GetBytes(json)));
}
