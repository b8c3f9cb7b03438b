using System.Globalization;
using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.State;
using SpiritLevel.Core;
using static SpiritLevel.Core.Orientations;

namespace SpiritLevel.Display;

/// <summary>The sides a record says its two angles lean to: the main angle to the right, the second one up.</summary>
internal readonly record struct RecordSides(bool MainRight, bool SecondUp);

/// <summary>Freezes what a readout panel shows into a measurement record.</summary>
public static class RecordTaking
{
    /// <summary>The mark a record carries in both relative fields while a zero reference applies.</summary>
    public const string RelativeMark = "R";

    /// <summary>The record of what the panel shows now, with the sides its level worked out.</summary>
    internal static RecordItem Take(AnglePanelScript panel, Orientation? baseOrientation, RecordSides sides) =>
        Build(Now(panel.Engine), baseOrientation, panel.rollAngleText, panel.pitchAngleText, panel.unitText,
            sides, panel.ZeroReferenceLook.ZeroRefToggle);

    /// <summary>The horizontal level's sides for reading <paramref name="a"/>; a side the reading leaves open keeps its previous value.</summary>
    internal static RecordSides HorizontalSides(RecordSides previous, bool rightDir, Vector3 a, Orientation? orientation, Orientation? baseOrientation) =>
        new(HorizontalRightRelDir(rightDir, a), HorizontalUpRelDir(previous.SecondUp, a, orientation, baseOrientation));

    /// <summary>The vertical level's sides for reading <paramref name="a"/>; a side the reading leaves open keeps its previous value.</summary>
    internal static RecordSides VerticalSides(RecordSides previous, bool rightDir, Vector3 a, Orientation? orientation, Orientation? baseOrientation) =>
        new(VerticalRightRelDir(previous.MainRight, rightDir, a), VerticalUpRelDir(previous.SecondUp, a, orientation, baseOrientation));

    /// <summary>The local date and time of day by the engine's wall clock.</summary>
    internal static DateTime Now(Engine engine) => engine.Services.WallClock.GetLocalNow().DateTime;

    /// <summary>The local date (short format) over the local time (long format), from one reading of the clock.</summary>
    internal static string DateTimeText(DateTime now, CultureInfo culture) =>
        now.ToString("d", culture) + "\n" + now.ToString("T", culture);

    internal static bool HorizontalRightRelDir(bool rightDir, Vector3 a) => rightDir ? a.X > 0 : !(a.X > 0);

    internal static bool HorizontalUpRelDir(bool previous, Vector3 a, Orientation? orientation, Orientation? baseOrientation)
    {
        if (OnEdgeOrFlatAfter(Orientation.LandscapeLeft, orientation, baseOrientation))
        {
            if (a.Y > 0) return a.Z < 0;
            if (a.Y < 0) return false;
        }
        else if (OnEdgeOrFlatAfter(Orientation.LandscapeRight, orientation, baseOrientation))
        {
            if (a.Y < 0) return a.Z < 0;
            if (a.Y > 0) return false;
        }
        return previous;
    }

    internal static bool VerticalRightRelDir(bool previous, bool rightDir, Vector3 a)
    {
        bool value = a.Y > 0 ? true : a.Y < 0 ? false : previous;
        return rightDir ? value : !value;
    }

    internal static bool VerticalUpRelDir(bool previous, Vector3 a, Orientation? orientation, Orientation? baseOrientation)
    {
        if (OnEdgeOrFlatAfter(Orientation.PortraitUp, orientation, baseOrientation))
        {
            if (a.X < 0) return a.Z < 0;
            if (a.X > 0) return false;
        }
        else if (OnEdgeOrFlatAfter(Orientation.PortraitDown, orientation, baseOrientation))
        {
            if (a.X > 0) return a.Z < 0;
            if (a.X < 0) return false;
        }
        return previous;
    }

    private static RecordItem Build(DateTime now, Orientation? baseOrientation, TextLabel? main, TextLabel? second, TextLabel? unit,
        RecordSides sides, bool zeroReference)
    {
        string relative = zeroReference ? RelativeMark : "";
        return new RecordItem
        {
            RecordDateTime = DateTimeText(now, CultureInfo.CurrentCulture),
            Orientation = baseOrientation?.ToStoredName() ?? "",
            MainAngle = main?.Text ?? "",
            SecondAngle = second?.Text ?? "",
            Unit = unit?.Text ?? "",
            MainRightDir = sides.MainRight,
            MainLeftDir = !sides.MainRight,
            SecondUpDir = sides.SecondUp,
            SecondDownDir = !sides.SecondUp,
            MainZeroRelative = relative,
            SecondZeroRelative = relative,
        };
    }
}
