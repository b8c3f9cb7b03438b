using System.Buffers.Binary;
using System.Globalization;
using Names = SpiritLevel.State.StateStreamNames;

namespace SpiritLevel.Tests.Reliability;

using SpiritLevel.State;

/// <summary>The three state files: the record type each holds, how to write and read it, and some filled samples.</summary>
internal sealed record StateFileKind(string FileName, Type RecordType, Func<object, byte[]> Write, Func<Stream, List<string>, object> Read, object[] Samples)
{
    public static readonly StateFileKind Settings = new(StateStore.GameStateFileName, typeof(GameState),
        r => Bytes(s => StateFileWriter.Write(s, (GameState)r)), StateFileReader.ReadGameState,
        [new GameState(), State.StateSamples.Settings()]);

    public static readonly StateFileKind References = new(StateStore.Game2StateFileName, typeof(Game2State),
        r => Bytes(s => StateFileWriter.Write(s, (Game2State)r)), StateFileReader.ReadGame2State,
        [new Game2State(), State.StateSamples.References(), State.StateSamples.WithMeasurements(10), State.StateSamples.WithMeasurements(13)]);

    public static readonly StateFileKind Rating = new(StateStore.Game3StateFileName, typeof(Game3State),
        r => Bytes(s => StateFileWriter.Write(s, (Game3State)r)), StateFileReader.ReadGame3State,
        [new Game3State(), State.StateSamples.Rating()]);

    public static readonly StateFileKind[] All = [Settings, References, Rating];

    public string StreamClass => RecordType.Name;

    public object NewRecord() => Activator.CreateInstance(RecordType)!;

    private static byte[] Bytes(Action<Stream> write)
    {
        var stream = new MemoryStream();
        write(stream);
        return stream.ToArray();
    }
}

/// <summary>What a mutation did, for failure messages.</summary>
internal sealed record Mutation(string Description, byte[] Bytes);

/// <summary>
/// Seeded damage to a valid state file: cut short, bits flipped, bytes overwritten, another file's record, forged
/// lengths and counts, deeply nested or self-referencing objects, junk after the end, two files spliced together.
/// </summary>
internal sealed class StateFileMutator(Random random)
{
    private const byte BinaryObjectString = 6;
    private static readonly int[] HugeNumbers = [int.MaxValue, int.MinValue, -1, 0x4000_0000, 0x00FF_FFFF, 100_000, StateFileReader.MaxListLength + 1];

    public Mutation Mutate(StateFileKind kind, byte[] valid)
    {
        switch (random.Next(11))
        {
            case 0:
            {
                int length = random.Next(valid.Length);
                return new($"cut to {length} of {valid.Length} bytes", valid[..length]);
            }
            case 1:
            {
                var bytes = (byte[])valid.Clone();
                int flips = random.Next(1, 5);
                var at = new List<int>();
                for (int i = 0; i < flips; i++)
                {
                    int bit = random.Next(bytes.Length * 8);
                    bytes[bit / 8] ^= (byte)(1 << (bit % 8));
                    at.Add(bit);
                }
                return new($"bits {string.Join(",", at)} flipped", bytes);
            }
            case 2:
            {
                var bytes = (byte[])valid.Clone();
                int offset = random.Next(bytes.Length);
                int count = Math.Min(random.Next(1, 9), bytes.Length - offset);
                random.NextBytes(bytes.AsSpan(offset, count));
                return new($"{count} bytes at {offset} overwritten", bytes);
            }
            case 3:
            {
                var other = StateFileKind.All.Where(k => k != kind).ElementAt(random.Next(2));
                return new($"holds a {other.StreamClass} record", other.Write(other.Samples[random.Next(other.Samples.Length)]));
            }
            case 4: return ForgeInt32(valid);
            case 5: return ForgeStringLength(valid);
            case 6: return Nested(kind);
            case 7:
            {
                var junk = new byte[random.Next(1, 64)];
                random.NextBytes(junk);
                return new($"{junk.Length} junk bytes after the end", [.. valid, .. junk]);
            }
            case 8:
            {
                var other = StateFileKind.All[random.Next(StateFileKind.All.Length)];
                byte[] second = other.Write(other.Samples[random.Next(other.Samples.Length)]);
                int cut = random.Next(valid.Length), from = random.Next(second.Length);
                return new($"first {cut} bytes spliced to a {other.StreamClass} from byte {from}", [.. valid[..cut], .. second[from..]]);
            }
            case 9: return HostileNumber(kind, valid);
            default:
                return new("unchanged", (byte[])valid.Clone());
        }
    }

    private static readonly float[] HostileSingles = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue, 1e30f, -1e30f, float.Epsilon];

    /// <summary>
    /// A well-formed file with one number the app cannot use as it stands: the bytes of one of its float or int
    /// values overwritten with NaN, an infinity, a huge or tiny float, or a huge or negative int.
    /// </summary>
    private Mutation HostileNumber(StateFileKind kind, byte[] valid)
    {
        var numbers = StateGraphLeaves.OfStream(valid, kind.RecordType)!
            .Where(l => !l.Value.StartsWith('"') && l.Value is not ("true" or "false"))
            .ToList();
        var (path, text) = numbers[random.Next(numbers.Count)];
        // counts, indices and the version number are ints; every other number of the files is a float
        bool single = !(path.EndsWith("Count", StringComparison.Ordinal) || path.EndsWith("Index", StringComparison.Ordinal) || path.EndsWith("VersionNumber", StringComparison.Ordinal));
        var bytes = (byte[])valid.Clone();
        byte[] old = single ? BitConverter.GetBytes(float.Parse(text, CultureInfo.InvariantCulture)) : BitConverter.GetBytes(int.Parse(text, CultureInfo.InvariantCulture));
        var places = new List<int>();
        for (int i = 0; i + 4 <= bytes.Length; i++)
            if (bytes.AsSpan(i, 4).SequenceEqual(old)) places.Add(i);
        if (places.Count == 0) return new("unchanged", bytes);
        int at = places[random.Next(places.Count)];
        string now;
        if (single)
        {
            float value = HostileSingles[random.Next(HostileSingles.Length)];
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), value);
            now = value.ToString("R", CultureInfo.InvariantCulture);
        }
        else
        {
            int value = HugeNumbers[random.Next(HugeNumbers.Length)];
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
            now = value.ToString(CultureInfo.InvariantCulture);
        }
        return new($"the bytes of {path} = {text} (at {at}) set to {now}", bytes);
    }

    /// <summary>
    /// A huge or negative number where the stream keeps a count: an array length (after a rank of 1), a member count
    /// (after a class name), the list's "_size", or any four bytes.
    /// </summary>
    private Mutation ForgeInt32(byte[] valid)
    {
        var bytes = (byte[])valid.Clone();
        int number = HugeNumbers[random.Next(HugeNumbers.Length)];
        var counts = new List<int>();
        for (int i = 0; i + 8 <= bytes.Length; i++)
        {
            // an array of rank 1 and a length of at most a few hundred: "01 00 00 00 LL 0? 00 00"
            if (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i)) == 1)
            {
                int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i + 4));
                if (length is > 1 and < 512) counts.Add(i + 4);
            }
        }
        int offset = counts.Count > 0 && random.Next(3) > 0 ? counts[random.Next(counts.Count)] : random.Next(bytes.Length - 3);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(offset), number);
        return new($"int32 at {offset} forged to {number}", bytes);
    }

    /// <summary>A string record whose length prefix claims far more bytes than follow.</summary>
    private Mutation ForgeStringLength(byte[] valid)
    {
        var starts = new List<int>();
        for (int i = 0; i + 6 < valid.Length; i++)
            if (valid[i] == BinaryObjectString) starts.Add(i + 5);
        if (starts.Count == 0) return new("unchanged", (byte[])valid.Clone());
        int at = starts[random.Next(starts.Count)];
        // skip the old 7-bit prefix, put a forged one of up to five bytes in its place
        int end = at;
        while (end < valid.Length && (valid[end] & 0x80) != 0) end++;
        byte[] forged = random.Next(2) == 0 ? [0xFF, 0xFF, 0xFF, 0xFF, 0x07] : [0xFF, 0xFF, 0xFF, 0xFF, 0x7F];
        return new($"string length at {at} forged", [.. valid[..at], .. forged, .. valid[Math.Min(end + 1, valid.Length)..]]);
    }

    /// <summary>The right root class with a chain of objects nested inside it, or objects that reference themselves.</summary>
    private Mutation Nested(StateFileKind kind)
    {
        // mostly streams of a size the store decodes, some far beyond any state file (which it must refuse unread)
        int tier = random.Next(20);
        int depth = tier < 12 ? random.Next(2, 100) : tier < 19 ? random.Next(500, 4_000) : random.Next(12_000, 30_000);
        bool cycle = random.Next(4) == 0;
        var chain = new List<NrbfMember>();
        var innermost = new NrbfObject(Names.Vector, false, chain);
        NrbfObject outer = innermost;
        for (int i = 1; i < depth && !cycle; i++)
            outer = new NrbfObject(Names.Vector, false, [new("x", NrbfMemberKind.Object, outer, Names.Vector)]);
        chain.Add(cycle ? new("x", NrbfMemberKind.Object, innermost, Names.Vector) : new("x", NrbfMemberKind.Single, 1f));
        // the record's first object member holds the chain; for the rating file, whose members are all values, a
        // member of its own name carries it instead
        string member = kind == StateFileKind.Settings ? "CalibrateFaceUpVector"
            : kind == StateFileKind.References ? "ZeroReferenceLandscapeLeftVector"
            : "RateElapsedTime";
        var root = new NrbfObject(kind.StreamClass, false,
        [
            new(member, NrbfMemberKind.Object, outer, Names.Vector),
            new("RecordListIndex", NrbfMemberKind.Int32, 3),
        ]);
        var stream = new MemoryStream();
        NrbfWriter.Write(stream, root, Names.Library);
        return new(cycle ? "an object that references itself" : $"objects nested {depth} deep", stream.ToArray());
    }
}
