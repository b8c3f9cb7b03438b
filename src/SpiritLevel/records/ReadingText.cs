using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.State;
using SpiritLevel.Ui;

namespace SpiritLevel.Records;

/// <summary>
/// A reading as plain text, for the clipboard: the two numbers as the readout shows them with their unit,
/// "3.5° / 1.5°" or "6.1 % / 2.6 %", and " (R)" while they are measured from a zero reference.
/// </summary>
public static class ReadingText
{
    public static string Of(RecordItem reading)
    {
        string unit = UnitAfterNumber(reading.Unit);
        string relative = reading.MainZeroRelative.Length > 0 ? $" ({reading.MainZeroRelative})" : "";
        return $"{reading.MainAngle}{unit} / {reading.SecondAngle}{unit}{relative}";
    }

    /// <summary>What the readout of the level in use shows now; null before the main screen is built.</summary>
    public static string? Current(Engine engine) => LevelInUse.Reading(engine) is { } reading ? Of(reading) : null;

    // the degree sign sits on the number, a unit of letters after a space
    private static string UnitAfterNumber(string unit) => unit.Length == 0 || unit == "°" ? unit : " " + unit;
}

/// <summary>The level whose window shows: its readout panel and the controls on it.</summary>
public static class LevelInUse
{
    public const string HorizontalPanel = "OptionCanvas/MainWindowPanel/AnglePanel";
    public const string VerticalPanel = "OptionCanvas/VerticalWindowPanel/VerticalAnglePanel";

    /// <summary>The path of the readout panel in use (the horizontal one unless the vertical window shows).</summary>
    public static string PanelPath(Engine engine) =>
        engine.Find("OptionCanvas/VerticalWindowPanel")?.Transform is { LocalScale.X: > 0 } ? VerticalPanel : HorizontalPanel;

    /// <summary>The reading the panel in use shows, as a record would keep it.</summary>
    public static RecordItem? Reading(Engine engine)
    {
        var panel = engine.Find(PanelPath(engine));
        if (panel?.GetComponent<AnglePanelScript>() is { } horizontal) return RecordTaking.Take(horizontal);
        if (panel?.GetComponent<VerticalAnglePanelScript>() is { } vertical) return RecordTaking.Take(vertical);
        return null;
    }
}
