using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>The level that serves the device's last edge, with its readout panel; either runs, shown or not.</summary>
public sealed record LevelInUse(bool Vertical, string Orientation, AnglePanelBase Panel)
{
    public string Name => Vertical ? "vertical" : "horizontal";

    public static LevelInUse? Find(Engine engine)
    {
        var core = engine.Find("InitGame")?.GetComponent<Accel3D>();
        if (core is null) return null;
        bool vertical = Orientations.IsPortrait(core.BaseOrientation);
        foreach (var obj in engine.AllObjects())
        {
            var panel = vertical ? (AnglePanelBase?)obj.GetComponent<VerticalAnglePanelScript>() : obj.GetComponent<AnglePanelScript>();
            if (panel is not null) return new LevelInUse(vertical, core.Orientation, panel);
        }
        return null;
    }
}
