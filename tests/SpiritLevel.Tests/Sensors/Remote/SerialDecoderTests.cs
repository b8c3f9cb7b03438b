/*
 * Checks how SerialDecoder turns a board's byte stream into samples, for text lines and for
 * WitMotion's binary frames. Decode() feeds chunks to a new decoder and returns the sink, which
 * holds the samples and the kind of each dropped input. The tests compare both, so bad input must
 * be counted as well as kept out, and good input after it must still be read. Expected samples
 * have the opposite sign to the readings sent.
 */
using System.Numerics;
using System.Text;
using SpiritLevel.Desktop.Sensors.Remote;

namespace SpiritLevel.Tests.Sensors.Remote;

public class SerialDecoderTests
{
    /// <summary>
    /// Each array is one Feed call, so the chunk borders stand for the borders between serial
    /// reads. The decoder is new each time, so no unit learned in another case carries over.
    /// </summary>
    private static RecordingSink Decode(params byte[][] chunks)
    {
        var sink = new RecordingSink();
        var decoder = new SerialDecoder(sink);
        foreach (var chunk in chunks) decoder.Feed(chunk);
        return sink;
    }

    private static byte[] Text(string s) => Encoding.ASCII.GetBytes(s);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData("0,0,1\n")]
    [InlineData("0;0;1\n")]
    [InlineData("0 0 1\n")]
    [InlineData("0\t0\t1\r\n")]
    [InlineData("  0.000 ,  -0.000 , 1.000  \n")]
    [InlineData("0   0\t 1e0\n")]
    [InlineData("0,0,9.80665\n")] // m/s², told by its length
    [InlineData("0;0;9.81\r\n")]
    public void A_text_line_lying_face_up_reads_face_up_whatever_the_separator_and_unit(string line)
    {
        var sink = Decode(Text(line));
        Assert.Empty(sink.Dropped);
        // 9.81 / 9.80665 is about 1.0003, so the rounded value of gravity stays well within the
        // tolerance.
        Near(new Vector3(0, 0, -1), Assert.Single(sink.Samples), 2e-3f);
    }

    [Fact]
    public void The_unit_is_told_once_from_a_reading_at_rest_and_kept()
    {
        var sink = new RecordingSink();
        var decoder = new SerialDecoder(sink);
        decoder.Feed(Text("0,9.80665,0\n"));
        Assert.Equal("text lines in m/s²", decoder.Kind);
        // a later short reading is still in m/s² (a shake, not a change of unit)
        decoder.Feed(Text("0.98,0,0\n"));
        // Judged alone, 0.98 would pass for nearly 1 g; with the unit kept it is 0.98 / 9.80665,
        // about 0.1 g.
        Near(new Vector3(0, -1, 0), sink.Samples[0]);
        Near(new Vector3(-0.1f, 0, 0), sink.Samples[1]);

        var g = new RecordingSink();
        var inG = new SerialDecoder(g);
        inG.Feed(Text("3.5,0,0\n0,1,0\n2,0,0\n"));
        // A length of 3.5 is near neither 1 nor 9.81, so that line is dropped and settles nothing.
        // The next line, of length 1, sets the unit to g, and 2 is then read as 2 g.
        Assert.Equal(["readings too far from rest to tell g from m/s²"], g.Dropped);
        Assert.Equal("text lines in g", inG.Kind);
        Near(new Vector3(0, -1, 0), g.Samples[0]);
        Near(new Vector3(-2, 0, 0), g.Samples[1]);
    }

    [Theory]
    [InlineData("ax,ay,az\n", "unreadable lines")]
    [InlineData("1,2\n", "unreadable lines")]
    [InlineData("1,2,3,4\n", "unreadable lines")]
    [InlineData("1,,2,3\n", "unreadable lines")]
    [InlineData("0x1,0,0\n", "unreadable lines")]
    [InlineData("0,0,NaN\n", "readings that are not numbers")]
    [InlineData("0,Infinity,1\n", "readings that are not numbers")]
    [InlineData("0,0,1\u00e9\n", "unreadable lines")]
    public void A_line_that_is_not_three_numbers_is_dropped_and_counted(string line, string kind)
    {
        // UTF-8 is needed for the "é" case, since ASCII encoding would turn it into a question
        // mark. The good line after it proves that the bad one leaves nothing behind.
        var sink = Decode(Encoding.UTF8.GetBytes(line), Text("0,0,1\n"));
        Assert.Equal([kind], sink.Dropped);
        Near(new Vector3(0, 0, -1), Assert.Single(sink.Samples));
    }

    [Fact]
    public void A_line_too_long_is_dropped_whole_and_the_next_one_read()
    {
        // The limit is passed well before the line ends. If the decoder only emptied its buffer
        // there, the remaining digits and ",0,0" would count as another line; one drop and one
        // sample rule that out.
        string tooLong = new string('1', SerialDecoder.MaxLineLength + 50) + ",0,0\n";
        var sink = Decode(Text(tooLong), Text("0,1,0\n"));
        Assert.Equal(["lines too long"], sink.Dropped);
        Near(new Vector3(0, -1, 0), Assert.Single(sink.Samples));
    }

    [Fact]
    public void WitMotion_frames_read_in_g_along_gravity()
    {
        var sink = Decode(WitMotion.Frame(0, 0, 1), WitMotion.Frame(0, 1, 0), WitMotion.Frame(-0.5, 0, 0.866));
        Assert.Empty(sink.Dropped);
        Near(new Vector3(0, 0, -1), sink.Samples[0]);
        Near(new Vector3(0, -1, 0), sink.Samples[1]);
        // 0.866 g is sent as 1774 of 2048 steps per g and comes back as about 0.8662, within the
        // tolerance. The -0.5 checks that the raw value is read as signed.
        Near(new Vector3(0.5f, 0, -0.866f), sink.Samples[2]);
    }

    [Fact]
    public void Frames_split_anywhere_between_reads_come_together()
    {
        byte[] stream = [.. WitMotion.Frame(0, 0, 1), .. WitMotion.Frame(0.25, 0, 0.97)];
        // Two 11-byte frames give cuts from 1 to 21, including the one exactly between the frames.
        for (int cut = 1; cut < stream.Length; cut++)
        {
            var sink = Decode(stream[..cut], stream[cut..]);
            Assert.Equal(2, sink.Samples.Count);
            Near(new Vector3(-0.25f, 0, -0.97f), sink.Samples[1]);
        }
    }

    [Fact]
    public void A_broken_checksum_is_dropped_and_counted_and_the_next_frame_read()
    {
        var broken = WitMotion.Frame(0, 0, 1);
        // Byte 10 is the checksum; flipping one bit makes it wrong while the acceleration bytes
        // stay intact.
        broken[10] ^= 0x01;
        var sink = Decode(broken, WitMotion.Frame(0, 1, 0));
        Assert.Equal(["frames with a wrong checksum"], sink.Dropped);
        Near(new Vector3(0, -1, 0), Assert.Single(sink.Samples));
    }

    [Fact]
    public void A_cut_frame_costs_itself_only_the_next_frame_is_found_inside_it()
    {
        // The six bytes left and the first five of the next frame fill one 11-byte frame whose
        // checksum fails. The decoder must then search inside those bytes for the next start;
        // skipping all eleven would lose the second frame as well.
        var cut = WitMotion.Frame(0, 0, 1)[..6];
        var sink = Decode(cut, WitMotion.Frame(0, 1, 0), WitMotion.Frame(1, 0, 0));
        Assert.Equal(["frames with a wrong checksum"], sink.Dropped);
        Assert.Equal(2, sink.Samples.Count);
        Near(new Vector3(0, -1, 0), sink.Samples[0]);
        Near(new Vector3(-1, 0, 0), sink.Samples[1]);
    }

    [Fact]
    public void The_boards_other_frames_are_skipped_quietly()
    {
        // Types 0x52 and 0x53 have valid checksums but carry no acceleration, so they give neither
        // a sample nor a drop.
        var sink = Decode(WitMotion.Frame(0.1, 0.2, 0.3, type: 0x52), WitMotion.Frame(0, 0, 1), WitMotion.Frame(10, 20, 30, type: 0x53));
        Assert.Empty(sink.Dropped);
        Near(new Vector3(0, 0, -1), Assert.Single(sink.Samples));
    }

    [Fact]
    public void Binary_garbage_before_a_frame_is_one_unreadable_line_at_most()
    {
        // The four bytes have no line end, yet they count as one drop, and the frame right behind
        // them is still recognised.
        var sink = Decode([0x01, 0x02, 0xFF, 0x80], WitMotion.Frame(0, 0, 1));
        Assert.Equal(["unreadable lines"], sink.Dropped);
        Assert.Single(sink.Samples);
    }
}
