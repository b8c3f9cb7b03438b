namespace SpiritLevel.Core;

/// <summary>The five ways the device can rest: flat on its back, or standing on one of its four edges.</summary>
public enum Orientation
{
    FaceUp,
    LandscapeLeft,
    LandscapeRight,
    PortraitUp,
    PortraitDown,
}

/// <summary>
/// What the resting orientations mean, and their names as the records, the dump and the scripts spell them
/// (the member names: "FaceUp", "LandscapeLeft", ...).
/// </summary>
public static class Orientations
{
    /// <summary>How many resting orientations there are (the size of an <see cref="OrientationTable{T}"/>).</summary>
    public const int Count = 5;

    /// <summary>The edge's place among the four (LandscapeLeft, LandscapeRight, PortraitUp, PortraitDown); -1 lying flat.</summary>
    public static int EdgeIndex(this Orientation o) => o.IsEdge() ? (int)o - 1 : -1;

    public static bool IsLandscape(this Orientation o) => o is Orientation.LandscapeLeft or Orientation.LandscapeRight;
    public static bool IsPortrait(this Orientation o) => o is Orientation.PortraitUp or Orientation.PortraitDown;
    public static bool IsEdge(this Orientation o) => o != Orientation.FaceUp;

    // none (nothing laid out yet) is neither
    public static bool IsLandscape(this Orientation? o) => o is { } v && v.IsLandscape();
    public static bool IsPortrait(this Orientation? o) => o is { } v && v.IsPortrait();
    public static bool IsEdge(this Orientation? o) => o is { } v && v.IsEdge();

    /// <summary>
    /// The edge the device counts as resting on: the one it stands on, or while lying flat the last one
    /// it stood on (<paramref name="baseOrientation"/>).
    /// </summary>
    public static Orientation RestingEdge(Orientation orientation, Orientation baseOrientation) =>
        orientation == Orientation.FaceUp ? baseOrientation : orientation;

    /// <summary>The device stands on <paramref name="edge"/>, or lies flat after it.</summary>
    public static bool OnEdgeOrFlatAfter(Orientation edge, Orientation? orientation, Orientation? baseOrientation) =>
        (orientation == Orientation.FaceUp ? baseOrientation : orientation) == edge;

    /// <summary>The language-table key of the position's name as the settings window shows it.</summary>
    public static string NameKey(this Orientation o) => o switch
    {
        Orientation.FaceUp => "orientation_face_up",
        Orientation.LandscapeLeft => "orientation_landscape_left",
        Orientation.LandscapeRight => "orientation_landscape_right",
        Orientation.PortraitUp => "orientation_portrait_up",
        _ => "orientation_portrait_down",
    };

    /// <summary>Turn of a widget about the screen normal that keeps it upright in this orientation; null lying flat.</summary>
    public static float? WidgetAngle(this Orientation o) => ((Orientation?)o).WidgetAngle();

    /// <summary>Turn of a widget about the screen normal that keeps it upright in this orientation; null lying flat or for none.</summary>
    public static float? WidgetAngle(this Orientation? o) => o switch
    {
        Orientation.LandscapeLeft => 0f,
        Orientation.LandscapeRight => 180f,
        Orientation.PortraitUp => 90f,
        Orientation.PortraitDown => -90f,
        _ => null,
    };

    /// <summary>The orientation's name in the records, the dump and the scripts.</summary>
    public static string ToStoredName(this Orientation o) => o switch
    {
        Orientation.FaceUp => "FaceUp",
        Orientation.LandscapeLeft => "LandscapeLeft",
        Orientation.LandscapeRight => "LandscapeRight",
        Orientation.PortraitUp => "PortraitUp",
        _ => "PortraitDown",
    };

    /// <summary>The orientation a stored name spells, compared exactly; false for any other text.</summary>
    public static bool TryParseStored(string? name, out Orientation orientation)
    {
        switch (name)
        {
            case "FaceUp": orientation = Orientation.FaceUp; return true;
            case "LandscapeLeft": orientation = Orientation.LandscapeLeft; return true;
            case "LandscapeRight": orientation = Orientation.LandscapeRight; return true;
            case "PortraitUp": orientation = Orientation.PortraitUp; return true;
            case "PortraitDown": orientation = Orientation.PortraitDown; return true;
            default: orientation = default; return false;
        }
    }
}
