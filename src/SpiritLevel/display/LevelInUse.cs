using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// The level in use, with its readout panel: the one the orientation type forces, else the one of the device's
/// last edge. It is the level whose window shows; both run, shown or not. The keys, the copied reading and the
/// watch all act on it.
/// </summary>
public sealed class LevelInUse
{
    private LevelInUse(bool vertical, Orientation orientation, AnglePanelScript panel)
    {
        Vertical = vertical;
        Orientation = orientation;
        Panel = panel;
    }

    internal bool Vertical { get; }
    internal Orientation Orientation { get; }
    internal AnglePanelScript Panel { get; }

    public string Name => Vertical ? "vertical" : "horizontal";

    public static LevelInUse? Find(Engine engine)
    {
        var route = new AppRoute(engine);
        var core = route.Core;
        if (core is null) return null;
        bool vertical = IsVertical(route.OrientationType, core.BaseOrientation);
        foreach (var obj in engine.AllObjects())
        {
            var panel = obj.GetComponent<AnglePanelScript>();
            if (panel is not null && panel.Family == (vertical ? LevelFamily.Vertical : LevelFamily.Horizontal)) return new LevelInUse(vertical, core.Orientation, panel);
        }
        return null;
    }

    internal static bool IsVertical(OrientationType? orientationType, Orientation baseOrientation) => orientationType switch
    {
        OrientationType.Horizontal => false,
        OrientationType.Vertical => true,
        _ => baseOrientation.IsPortrait(),
    };
}
