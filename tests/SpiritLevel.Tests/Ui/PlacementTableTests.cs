using System.Numerics;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

/// <summary>
/// Every placed widget of the main screen, under each orientation type, after the device settled in each of
/// the five orientations: where it sits (anchor, offset, turn) or, for a level window, that it is hidden.
/// </summary>
public class PlacementTableTests
{
    private readonly record struct Cell(Vector2 Anchor, Vector2 Offset);

    private static Cell At(float ax, float ay, float x, float y) => new(new Vector2(ax, ay), new Vector2(x, y));

    private const string NewRecordPanel = ControlPaths.NewRecordPanel;
    private const string AlertButton = ControlPaths.AlertButton;
    private const string CameraButton = ControlPaths.CameraButton;

    // Where each widget belongs per edge, as the user sees it: settings, lock and torch along the top edge from the
    // top-right corner inwards; record list, alerts and camera from the top-left corner; the new record top-middle.
    private static readonly Dictionary<string, Dictionary<string, Cell>> Expected = new()
    {
        [MainWindow] = new() { ["LandscapeLeft"] = At(0.5f, 0, 0, 66), ["LandscapeRight"] = At(0.5f, 1, 0, -66) },
        [VerticalWindow] = new() { ["PortraitUp"] = At(1, 0.5f, -60, 0), ["PortraitDown"] = At(0, 0.5f, 60, 0) },
        [SettingsButton] = Row(At(1, 1, -44, -47), At(0, 0, 44, 47), At(0, 1, 44, -47), At(1, 0, -44, 47)),
        [LockButton] = Row(At(1, 1, -128, -47), At(0, 0, 128, 47), At(0, 1, 44, -128), At(1, 0, -44, 128)),
        [TorchButton] = Row(At(1, 1, -212, -47), At(0, 0, 212, 47), At(0, 1, 44, -212), At(1, 0, -44, 212)),
        [RecordListButton] = Row(At(0, 1, 44, -47), At(1, 0, -44, 47), At(0, 0, 44, 47), At(1, 1, -44, -47)),
        [NewRecordPanel] = Row(At(0.5f, 1, 0, -42), At(0.5f, 0, 0, 42), At(0, 0.5f, 42, 0), At(1, 0.5f, -42, 0)),
        [AlertButton] = Row(At(0, 1, 128, -47), At(1, 0, -128, 47), At(0, 0, 44, 128), At(1, 1, -44, -128)),
        [CameraButton] = Row(At(0, 1, 212, -47), At(1, 0, -212, 47), At(0, 0, 44, 212), At(1, 1, -44, -212)),
    };

    private static Dictionary<string, Cell> Row(Cell landscapeLeft, Cell landscapeRight, Cell portraitUp, Cell portraitDown) => new()
    {
        ["LandscapeLeft"] = landscapeLeft, ["LandscapeRight"] = landscapeRight, ["PortraitUp"] = portraitUp, ["PortraitDown"] = portraitDown,
    };

    private static readonly Dictionary<string, float> Turn = new()
    {
        ["LandscapeLeft"] = 0, ["LandscapeRight"] = 180, ["PortraitUp"] = 90, ["PortraitDown"] = -90,
    };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var type in new[] { "AutomaticToggle", "HorizontalToggle", "VerticalToggle" })
            foreach (var orientation in new[] { "LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown", "FaceUp" })
                data.Add(type, orientation);
        return data;
    }

    /// <summary>The edge the widgets follow: the one the device rests on if the type admits it, else the type's start edge.</summary>
    private static string EdgeFor(string type, string orientation)
    {
        string start = type == "VerticalToggle" ? "PortraitUp" : "LandscapeLeft";
        bool admitted = type switch
        {
            "HorizontalToggle" => orientation is "LandscapeLeft" or "LandscapeRight",
            "VerticalToggle" => orientation is "PortraitUp" or "PortraitDown",
            _ => orientation != "FaceUp",
        };
        return admitted ? orientation : start;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_placed_widget_sits_in_its_cell_for_the_edge_the_type_admits(string type, string orientation)
    {
        using var app = BootWith("LandscapeLeft", s => s.OrientationType = type);
        app.Settle(orientation);
        // a record shows the list button and lays the new-record panel out; the torch button shows where a torch is
        app.Press(IsShown(app.Rect(MainWindow)) ? ControlPaths.RecordButton
            : ControlPaths.VerticalRecordButton);
        app.Obj(TorchButton).SetActive(true);
        app.Step();

        string edge = EdgeFor(type, orientation);
        foreach (var (path, cells) in Expected)
        {
            var rect = app.Rect(path);
            if (!cells.TryGetValue(edge, out var cell))
            {
                Assert.True(IsHidden(rect), $"{path} shown on {edge}");
                continue;
            }
            Assert.True(cell.Anchor == rect.AnchorMin && cell.Anchor == rect.AnchorMax && cell.Offset == rect.AnchoredPosition
                && SameAngle(rect.RotationZ, Turn[edge]),
                $"{path} on {edge}: anchor {rect.AnchorMin}/{rect.AnchorMax}, offset {rect.AnchoredPosition}, turn {rect.RotationZ}; expected {cell.Anchor}, {cell.Offset}, {Turn[edge]}");
        }
    }
}
