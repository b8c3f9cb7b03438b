namespace SpiritLevel.State;

/// <summary>One saved measurement; a new one is the blank record that fills unused places of the record list.</summary>
public sealed class RecordItem
{
    public string RecordDateTime { get; set; } = "";
    public string Orientation { get; set; } = "";
    public string MainAngle { get; set; } = "";
    public string SecondAngle { get; set; } = "";
    public string Unit { get; set; } = "";
    public bool MainRightDir { get; set; }
    public bool MainLeftDir { get; set; }
    public bool SecondUpDir { get; set; }
    public bool SecondDownDir { get; set; }
    public string MainZeroRelative { get; set; } = "";
    public string SecondZeroRelative { get; set; } = "";

    /// <summary>True for an unused place of the list: nothing measured, nothing to show.</summary>
    public bool IsBlank() =>
        RecordDateTime.Length == 0 && Orientation.Length == 0 && MainAngle.Length == 0 && SecondAngle.Length == 0 && Unit.Length == 0
        && !MainRightDir && !MainLeftDir && !SecondUpDir && !SecondDownDir
        && MainZeroRelative.Length == 0 && SecondZeroRelative.Length == 0;
}
