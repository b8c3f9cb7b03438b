using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Records;

/// <summary>One row of the record list (and the row of the new-record panel).</summary>
internal sealed class RecordPanelScript : Component
{
    public int Index;
    /// <summary>The record list, whose device pictures the row shows and which deletes its records.</summary>
    public required RecordWindowPanelScript ListWindow { get; init; }
    public TextLabel? DateTimeLabel;
    public TextLabel? MainAngleText;
    public TextLabel? SecondAngleText;
    public TextLabel? UnitText;
    public Image? OrientationImage;
    private Sprite[]? OrientationSpriteArray;

    public void SetRecord(RecordItem record)
    {
        OrientationSpriteArray = ListWindow.OrientationSpriteArray;
        if (DateTimeLabel is not null) DateTimeLabel.Text = record.RecordDateTime;
        if (OrientationImage is not null && OrientationSprite(record.Orientation) is { } sprite) OrientationImage.Sprite = sprite;
        if (MainAngleText is not null)
        {
            MainAngleText.Text = record.MainAngle;
            // a saved zero points nowhere, whatever side the record keeps
            bool mainTilted = !UnitConversion.ShowsZero(record.MainAngle);
            ShowChild(MainAngleText, "LeftDirImage", record.MainLeftDir && mainTilted);
            ShowChild(MainAngleText, "RightDirImage", record.MainRightDir && mainTilted);
            SetChildText(MainAngleText, "RelativeText", record.MainZeroRelative);
        }
        if (SecondAngleText is not null)
        {
            SecondAngleText.Text = record.SecondAngle;
            bool secondTilted = !UnitConversion.ShowsZero(record.SecondAngle);
            ShowChild(SecondAngleText, "UpDirImage", record.SecondUpDir && secondTilted);
            ShowChild(SecondAngleText, "DownDirImage", record.SecondDownDir && secondTilted);
            SetChildText(SecondAngleText, "RelativeText", record.SecondZeroRelative);
        }
        if (UnitText is not null) UnitText.Text = record.Unit;
    }

    /// <summary>Bound to the row's delete control.</summary>
    public void DeleteRecord() => ListWindow.DeleteRecord(Index);

    private Sprite? OrientationSprite(string orientation)
    {
        // the pictures are in the order of the edges; lying flat or a name the app does not know has none
        int i = Orientations.TryParseStored(orientation, out var edge) ? edge.EdgeIndex() : -1;
        return i >= 0 && OrientationSpriteArray is { } array && i < array.Length ? array[i] : null;
    }

    private static void ShowChild(TextLabel text, string name, bool show) => text.GameObject.FindChild(name)?.SetActive(show);

    private static void SetChildText(TextLabel text, string name, string value)
    {
        if (text.GameObject.FindChild(name)?.GetComponent<TextLabel>() is { } label) label.Text = value;
    }
}
