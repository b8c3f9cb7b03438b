namespace SpiritLevel.Tests.State;

using SpiritLevel.State;

/// <summary>
/// Other programs read the state files, so their bytes are the format: the writer must lay down, byte for byte, the
/// streams kept beside these tests for fixed records (the formatter oracle tests vouch that those streams read right).
/// </summary>
public sealed class StateFileBytesTests
{
    public static TheoryData<string> Kept => ["settings", "references", "rating", "one-empty-place", "short-gap", "long-gap"];

    [Theory]
    [MemberData(nameof(Kept))]
    public void The_writer_lays_down_the_kept_stream(string name)
    {
        byte[] kept = File.ReadAllBytes(KeptFile(name));
        Assert.Equal(kept, Write(name));
    }

    private static string KeptFile(string name) => Path.Combine(AppContext.BaseDirectory, "State", "Streams", name + ".gd");

    private static byte[] Write(string name)
    {
        var bytes = new MemoryStream();
        switch (name)
        {
            case "settings": StateFileWriter.Write(bytes, StateSamples.Settings()); break;
            case "references": StateFileWriter.Write(bytes, StateSamples.References()); break;
            case "rating": StateFileWriter.Write(bytes, StateSamples.Rating()); break;
            // the alert list's empty places past its count, one by one or as a run, and a missing text
            case "one-empty-place": StateFileWriter.Write(bytes, WithAlertCapacity(6, version: null)); break;
            case "short-gap": StateFileWriter.Write(bytes, WithAlertCapacity(9, version: "2.0.0")); break;
            case "long-gap": StateFileWriter.Write(bytes, WithAlertCapacity(300, version: "2.0.0")); break;
            default: throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
        return bytes.ToArray();
    }

    private static GameState WithAlertCapacity(int capacity, string? version)
    {
        var state = StateSamples.Settings();
        state.SoundAngleList.Capacity = capacity;
        state.SoundAngleList.Add(new SoundAngleItem { Angle = 40 });
        state.Version = version!;
        return state;
    }
}
