using SpiritLevel.App;
using SpiritLevel.Display;
using SpiritLevel.Platform;

namespace SpiritLevel.Records;

/// <summary>What Ctrl+C puts on the clipboard.</summary>
internal static class CopyCommand
{
    /// <summary>
    /// The selected row while the record list is open; otherwise, while no window is open, what the level in
    /// use shows now; null when there is nothing to copy.
    /// </summary>
    public static string? Text(Engine engine)
    {
        foreach (var obj in engine.AllObjects())
            if (obj.ActiveInHierarchy && obj.GetComponent<RecordWindowPanelScript>() is { } list) return list.SelectedRowText();
        var route = new AppRoute(engine);
        if (route.Controller is not { WindowOpen: false, Calibrating: false }) return null;
        return Measurement.OfReading(engine, RecordTaking.Now(engine))?.ToLine(route.Text);
    }
}
