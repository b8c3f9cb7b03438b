using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>The colours and sizes the whole app shares.</summary>
internal static class Theme
{
    public static readonly Color Background = Color.FromBytes(28, 31, 35);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Panel = Color.FromBytes(38, 42, 48, 242);
    // dense enough that the muted unit still reads with a white camera picture behind the plate
    public static readonly Color ReadoutPlate = Color.FromBytes(16, 18, 21, 235);
    public static readonly Color Text = Color.FromBytes(236, 239, 242);
    public static readonly Color TextMuted = Color.FromBytes(160, 168, 178);
    public static readonly Color Accent = Color.FromBytes(255, 176, 0);
    public static readonly Color ButtonPlate = Color.FromBytes(58, 64, 72);
    public static readonly Color TextOnPlate = Color.FromBytes(240, 242, 245);
    public static readonly Color Icon = Color.FromBytes(232, 236, 240);

    /// <summary>The dark label of the amber default buttons.</summary>
    public static readonly Color TextOnAccent = Color.FromBytes(24, 26, 30);

    /// <summary>The plate of a button that throws something away; it is never the default.</summary>
    public static readonly Color Destructive = Color.FromBytes(178, 38, 38);

    /// <summary>The message panel: a light plate with dark text and an amber rim, so it stands out over any window.</summary>
    public static readonly Color NoticeRim = Accent;
    public static readonly Color NoticePlate = Color.FromBytes(250, 246, 236);
    public static readonly Color NoticeText = Color.FromBytes(24, 26, 30);

    public const float ReadoutMainSize = 56f;
    public const float ReadoutSecondSize = 30f;
    public const float TitleSize = 26f;
    public const float BodySize = 20f;
    public const float SmallSize = 16f;
}
