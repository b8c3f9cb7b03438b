namespace SpiritLevel.Core;

/// <summary>The five resting orientations, compared exactly.</summary>
internal static class Orientations
{
    public const string FaceUp = "FaceUp";
    public const string LandscapeLeft = "LandscapeLeft";
    public const string LandscapeRight = "LandscapeRight";
    public const string PortraitUp = "PortraitUp";
    public const string PortraitDown = "PortraitDown";

    public static bool IsLandscape(string o) => o == LandscapeLeft || o == LandscapeRight;
    public static bool IsPortrait(string o) => o == PortraitUp || o == PortraitDown;
    public static bool IsEdge(string o) => IsLandscape(o) || IsPortrait(o);

    /// <summary>
    /// The edge the device counts as resting on: the one it stands on, or while lying flat the last one
    /// it stood on (<paramref name="baseOrientation"/>).
    /// </summary>
    public static string RestingEdge(string orientation, string baseOrientation) =>
        orientation == FaceUp ? baseOrientation : orientation;

    /// <summary>The device stands on <paramref name="edge"/>, or lies flat after it.</summary>
    public static bool OnEdgeOrFlatAfter(string edge, string orientation, string baseOrientation) =>
        RestingEdge(orientation, baseOrientation) == edge;

    /// <summary>The language-table key of the position's name as the settings window shows it; null for none.</summary>
    public static string? NameKey(string o) => o switch
    {
        FaceUp => "orientation_face_up",
        LandscapeLeft => "orientation_landscape_left",
        LandscapeRight => "orientation_landscape_right",
        PortraitUp => "orientation_portrait_up",
        PortraitDown => "orientation_portrait_down",
        _ => null,
    };

    /// <summary>Turn of a widget about the screen normal that keeps it upright in this orientation; null for none.</summary>
    public static float? WidgetAngle(string o) => o switch
    {
        LandscapeLeft => 0f,
        LandscapeRight => 180f,
        PortraitUp => 90f,
        PortraitDown => -90f,
        _ => null,
    };
}

/// <summary>The orientation types: which resting positions are detected.</summary>
internal static class OrientationTypes
{
    public const string Automatic = "AutomaticToggle";
    public const string Horizontal = "HorizontalToggle";
    public const string Vertical = "VerticalToggle";
}
