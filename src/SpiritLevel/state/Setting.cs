using SpiritLevel.Core;

namespace SpiritLevel.State;

/// <summary>
/// A setting the screen follows. Reading it costs a field; <see cref="Version"/> counts its changes, so a follower
/// that keeps something made from it tells with one comparison whether to make it again. Writing it also writes the
/// settings record's member (the file is written when the settings are next saved), so the record stays what the
/// state file holds.
/// </summary>
internal class Setting<T>
{
    private readonly Action<T>? writeThrough;

    internal Setting(T value, Action<T>? writeThrough = null)
    {
        Value = value;
        this.writeThrough = writeThrough;
    }

    public T Value { get; private set; }

    /// <summary>Goes up by one with every change of <see cref="Value"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the value and writes it through to the settings record.</summary>
    public void Set(T value)
    {
        writeThrough?.Invoke(value);
        Load(value);
    }

    /// <summary>Takes a value without writing the record (it came from the record).</summary>
    internal void Load(T value)
    {
        if (EqualityComparer<T>.Default.Equals(Value, value)) return;
        Value = value;
        Version++;
    }
}

/// <summary>
/// A setting the record keeps under a stored name (a toggle's name): its value is the name's meaning, and none for a
/// name outside the vocabulary, which is kept in the record all the same.
/// </summary>
internal sealed class NamedSetting<T> : Setting<T?> where T : struct, Enum
{
    private readonly Func<string?, T?> meaning;
    private readonly Action<string> writeName;

    internal NamedSetting(string storedName, Func<string?, T?> meaning, Action<string> writeName) : base(meaning(storedName))
    {
        this.meaning = meaning;
        this.writeName = writeName;
    }

    /// <summary>Stores the name in the settings record and takes its meaning.</summary>
    public void SetStored(string name)
    {
        writeName(name);
        Load(meaning(name));
    }

    internal void Load(string name) => Load(meaning(name));
}

/// <summary>The settings the screen follows, over the live settings record of the store.</summary>
internal sealed class LiveSettings
{
    internal LiveSettings(Func<GameState> record)
    {
        var r = record();
        Unit = new NamedSetting<UnitMode>(r.Mode, UnitModes.FromStored, name => record().Mode = name);
        BubbleColor = new NamedSetting<BubbleColor>(r.BubbleColor, BubbleColors.FromStored, name => record().BubbleColor = name);
        OrientationType = new NamedSetting<OrientationType>(r.OrientationType, OrientationTypes.FromStored, name => record().OrientationType = name);
        Beep = new Setting<bool>(r.BeepEnabled, on => record().BeepEnabled = on);
    }

    /// <summary>The unit the readouts show; none for a stored name of no unit.</summary>
    public NamedSetting<UnitMode> Unit { get; }

    /// <summary>The colour of the bubbles; none for a stored name of no colour.</summary>
    public NamedSetting<BubbleColor> BubbleColor { get; }

    /// <summary>Which resting positions are detected; none for a stored name of no type, which no rule accepts.</summary>
    public NamedSetting<OrientationType> OrientationType { get; }

    /// <summary>Whether the alerts and the level tone may sound.</summary>
    public Setting<bool> Beep { get; }

    /// <summary>Takes every value from a record just read.</summary>
    internal void Load(GameState record)
    {
        Unit.Load(record.Mode);
        BubbleColor.Load(record.BubbleColor);
        OrientationType.Load(record.OrientationType);
        Beep.Load(record.BeepEnabled);
    }
}
