/*
 * Turns the current state of a readout panel into a record: the label texts exactly as displayed,
 * the direction flags, the base orientation, the clock time and the zero-reference mark. Each Take
 * overload works out the two directions from the panel's last averaged acceleration, stores them
 * back on the panel, and passes everything to Build. Because a stored direction can be the
 * fallback for the next call, taking a reading changes the panel, even when it is only wanted as
 * clipboard text.
 */
using System.Globalization;
using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.State;
using SpiritLevel.Ui;
using static SpiritLevel.Core.Orientations;

namespace SpiritLevel.Records;

/// <summary>Freezes what a readout panel shows into a measurement record.</summary>
public static class RecordTaking
{
    /// <summary>The mark a record carries in both relative fields while a zero reference applies.</summary>
    public const string RelativeMark = "R";

    /// <summary>
    /// Without a core both orientations become empty strings, and the record is still built.
    /// </summary>
    internal static RecordItem Take(AnglePanelScript panel)
    {
        var core = MainScreenLinks.Core(panel.Engine);
        string orientation = core?.Orientation ?? "", baseOrientation = core?.BaseOrientation ?? "";
        panel.rightRelDir = HorizontalRightRelDir(panel.rightDir, panel.lastAverageAccel);
        // The panel's own upRelDir goes in as the previous value, so an undecided reading keeps
        // the last stored direction.
        panel.upRelDir = HorizontalUpRelDir(panel.upRelDir, panel.lastAverageAccel, orientation, baseOrientation);
        return Build(Now(panel.Engine), baseOrientation, panel.rollAngleText, panel.pitchAngleText, panel.unitText,
            panel.rightRelDir, panel.upRelDir, ZeroReferenceOn(panel.ZeroRefenceButton));
    }

    internal static RecordItem Take(VerticalAnglePanelScript panel)
    {
        var core = MainScreenLinks.Core(panel.Engine);
        string orientation = core?.Orientation ?? "", baseOrientation = core?.BaseOrientation ?? "";
        panel.rightRelDir = VerticalRightRelDir(panel.rightRelDir, panel.rightDir, panel.lastAverageAccel);
        panel.upRelDir = VerticalUpRelDir(panel.upRelDir, panel.lastAverageAccel, orientation, baseOrientation);
        return Build(Now(panel.Engine), baseOrientation, panel.rollAngleText, panel.pitchAngleText, panel.unitText,
            panel.rightRelDir, panel.upRelDir, ZeroReferenceOn(panel.ZeroRefenceButton));
    }

    /// <summary>The local date and time of day by the engine's wall clock.</summary>
    internal static DateTime Now(Engine engine) => engine.Services.WallClock.GetLocalNow().DateTime;

    /// <summary>The local date (short format) over the local time (long format), from one reading of the clock.</summary>
    internal static string DateTimeText(DateTime now, CultureInfo culture) =>
        now.ToString("d", culture) + "\n" + now.ToString("T", culture);

    /// <summary>
    /// An X of exactly 0 counts as not positive, giving false when rightDir is true and true when
    /// it is false.
    /// </summary>
    internal static bool HorizontalRightRelDir(bool rightDir, Vector3 a) => rightDir ? a.X > 0 : !(a.X > 0);

    /// <summary>
    /// The sign of Y must suit the edge before Z decides. On LandscapeLeft, Y = 0.9 with Z = -0.1
    /// gives true, while Y = -0.9 gives false whatever Z is. LandscapeRight mirrors the Y test.
    /// </summary>
    internal static bool HorizontalUpRelDir(bool previous, Vector3 a, string orientation, string baseOrientation)
    {
        if (OnEdgeOrFlatAfter(LandscapeLeft, orientation, baseOrientation))
        {
            if (a.Y > 0) return a.Z < 0;
            if (a.Y < 0) return false;
        }
        else if (OnEdgeOrFlatAfter(LandscapeRight, orientation, baseOrientation))
        {
            if (a.Y < 0) return a.Z < 0;
            if (a.Y > 0) return false;
        }
        // Reached when Y is 0 or neither landscape edge applies.
        return previous;
    }

    internal static bool VerticalRightRelDir(bool previous, bool rightDir, Vector3 a)
    {
        bool value = a.Y > 0 ? true : a.Y < 0 ? false : previous;
        // With rightDir false the side is mirrored: Y = 0.2 gives false.
        return rightDir ? value : !value;
    }

    /// <summary>
    /// The portrait counterpart of HorizontalUpRelDir, with X as the gating axis: PortraitUp needs
    /// a negative X before Z decides, PortraitDown a positive one.
    /// </summary>
    internal static bool VerticalUpRelDir(bool previous, Vector3 a, string orientation, string baseOrientation)
    {
        if (OnEdgeOrFlatAfter(PortraitUp, orientation, baseOrientation))
        {
            if (a.X < 0) return a.Z < 0;
            if (a.X > 0) return false;
        }
        else if (OnEdgeOrFlatAfter(PortraitDown, orientation, baseOrientation))
        {
            if (a.X > 0) return a.Z < 0;
            if (a.X < 0) return false;
        }
        return previous;
    }

    /// <summary>
    /// A missing button or script yields null, which the comparison with true turns into false.
    /// </summary>
    private static bool ZeroReferenceOn(Button? zeroReferenceButton) =>
        zeroReferenceButton?.GetComponent<ZeroReferenceButtonScript>()?.ZeroRefToggle == true;

    /// <summary>
    /// Each direction pair is complementary, so one side is set even for a zero angle; the list row
    /// hides the arrow then. A missing label is recorded as empty text.
    /// </summary>
    private static RecordItem Build(DateTime now, string baseOrientation, TextLabel? main, TextLabel? second, TextLabel? unit,
        bool rightRelDir, bool upRelDir, bool zeroReference)
    {
        string relative = zeroReference ? RelativeMark : "";
        return new RecordItem
        {
            RecordDateTime = DateTimeText(now, CultureInfo.CurrentCulture),
            Orientation = baseOrientation,
            MainAngle = main?.Text ?? "",
            SecondAngle = second?.Text ?? "",
            Unit = unit?.Text ?? "",
            MainRightDir = rightRelDir,
            MainLeftDir = !rightRelDir,
            SecondUpDir = upRelDir,
            SecondDownDir = !upRelDir,
            MainZeroRelative = relative,
            SecondZeroRelative = relative,
        };
    }
}
