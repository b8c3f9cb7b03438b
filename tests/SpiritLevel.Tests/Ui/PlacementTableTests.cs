using System.Numerics;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

/// <summary>
/// Every placed widget of the main screen, under each orientation type, after the device settled in each of
/// the five orientations: that it sits in its cell of the placement table (anchor, offset, turn) or, for a level
/// window, that it is hidden. The table's numbers are the table's own; the rules they follow are held below, in
/// <see cref="PlacementRuleTests"/>, and the window-shape tests hold that every control is on screen, apart and clickable.
/// </summary>
public class PlacementTableTests
{
    private static readonly Dictionary<string, PlacementRow> Rows = new()
    {
        [MainWindow] = PlacementTable.MainWindow,
        [VerticalWindow] = PlacementTable.VerticalWindow,
        [SettingsButton] = PlacementTable.SettingsButton,
        [LockButton] = PlacementTable.OrientationLockButton,
        [TorchButton] = PlacementTable.TorchButton,
        [RecordListButton] = PlacementTable.RecordListButton,
        [NewRecordPanel] = PlacementTable.NewRecordPanel,
        [AlertButton] = PlacementTable.AlertButton,
        [CameraButton] = PlacementTable.CameraButton,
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
        app.Press(IsShown(app.Rect(MainWindow)) ? RecordButton : VerticalRecordButton);
        app.Obj(TorchButton).SetActive(true);
        app.Step();

        string edge = EdgeFor(type, orientation);
        foreach (var (path, row) in Rows)
        {
            var rect = app.Rect(path);
            if (CellOf(row, edge) is not { } cell)
            {
                Assert.True(IsHidden(rect), $"{path} shown on {edge}");
                continue;
            }
            Assert.True(cell.Anchor == rect.AnchorMin && cell.Anchor == rect.AnchorMax && cell.Offset == rect.AnchoredPosition
                && SameAngle(rect.RotationZ, TurnFor(edge)),
                $"{path} on {edge}: anchor {rect.AnchorMin}/{rect.AnchorMax}, offset {rect.AnchoredPosition}, turn {rect.RotationZ}; expected {cell.Anchor}, {cell.Offset}, {TurnFor(edge)}");
        }
    }
}

/// <summary>
/// The rules the placement table follows, as the user sees the screen from the edge the device rests on: settings,
/// lock and torch along the top edge from the top-right corner inwards, record list, alerts and camera the same from
/// the top-left corner, the new-record panel and the sensor line top-middle, the level window bottom-middle; each
/// widget reaches inwards from its anchor, and an edge turned half round mirrors its opposite.
/// </summary>
public class PlacementRuleTests
{
    private static readonly string[] Edges = ["LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown"];

    private static readonly Vector2 TopRight = new(1, 1), TopLeft = new(0, 1), TopMiddle = new(0.5f, 1), BottomMiddle = new(0.5f, 0);

    private static readonly PlacementRow[] RightRow = [PlacementTable.SettingsButton, PlacementTable.OrientationLockButton, PlacementTable.TorchButton];
    private static readonly PlacementRow[] LeftRow = [PlacementTable.RecordListButton, PlacementTable.AlertButton, PlacementTable.CameraButton];

    /// <summary>Each widget with the point of the screen, as the user sees it, that it hangs from.</summary>
    private static readonly Dictionary<string, (PlacementRow Row, Vector2 Point)> Widgets = new()
    {
        [nameof(PlacementTable.MainWindow)] = (PlacementTable.MainWindow, BottomMiddle),
        [nameof(PlacementTable.VerticalWindow)] = (PlacementTable.VerticalWindow, BottomMiddle),
        [nameof(PlacementTable.SettingsButton)] = (PlacementTable.SettingsButton, TopRight),
        [nameof(PlacementTable.OrientationLockButton)] = (PlacementTable.OrientationLockButton, TopRight),
        [nameof(PlacementTable.TorchButton)] = (PlacementTable.TorchButton, TopRight),
        [nameof(PlacementTable.RecordListButton)] = (PlacementTable.RecordListButton, TopLeft),
        [nameof(PlacementTable.AlertButton)] = (PlacementTable.AlertButton, TopLeft),
        [nameof(PlacementTable.CameraButton)] = (PlacementTable.CameraButton, TopLeft),
        [nameof(PlacementTable.NewRecordPanel)] = (PlacementTable.NewRecordPanel, TopMiddle),
        [nameof(PlacementTable.SensorStatusLine)] = (PlacementTable.SensorStatusLine, TopMiddle),
    };

    public static TheoryData<string> WidgetNames() => new(Widgets.Keys);

    /// <summary>Where a point of the screen as the user sees it (0 to 1 from the user's bottom-left) lies on the canvas.</summary>
    private static Vector2 OnCanvasFrom(string edge, Vector2 p) => edge switch
    {
        "LandscapeLeft" => p,
        "LandscapeRight" => new(1 - p.X, 1 - p.Y),
        "PortraitUp" => new(1 - p.Y, p.X),
        "PortraitDown" => new(p.Y, 1 - p.X),
        _ => throw new ArgumentOutOfRangeException(nameof(edge)),
    };

    private static bool Landscape(string edge) => edge.StartsWith("Landscape", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(WidgetNames))]
    public void Each_widget_hangs_from_its_corner_or_edge_middle_as_the_user_sees_it_and_reaches_inwards(string widget)
    {
        var (row, point) = Widgets[widget];
        foreach (string edge in Edges)
        {
            if (CellOf(row, edge) is not { } cell) continue;
            Assert.Equal(OnCanvasFrom(edge, point), cell.Anchor);
            for (int axis = 0; axis < 2; axis++)
            {
                float anchor = axis == 0 ? cell.Anchor.X : cell.Anchor.Y, offset = axis == 0 ? cell.Offset.X : cell.Offset.Y;
                if (anchor == 0.5f) Assert.Equal(0, offset);
                else Assert.True(anchor == 0 ? offset > 0 : offset < 0, $"{widget} on {edge} reaches out of the screen: {cell.Offset} from {cell.Anchor}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(WidgetNames))]
    public void An_edge_turned_half_round_mirrors_its_opposite(string widget)
    {
        var row = Widgets[widget].Row;
        foreach (var (edge, opposite) in new[] { ("LandscapeLeft", "LandscapeRight"), ("PortraitUp", "PortraitDown") })
        {
            var mirrored = CellOf(row, edge) is { } c ? (Vector2.One - c.Anchor, -c.Offset) : ((Vector2, Vector2)?)null;
            Assert.Equal(mirrored, CellOf(row, opposite));
        }
    }

    [Fact]
    public void The_horizontal_window_is_placed_on_the_long_edges_only_and_the_vertical_one_on_the_short_edges_only_while_the_rest_go_everywhere()
    {
        foreach (string edge in Edges)
        {
            Assert.Equal(Landscape(edge), CellOf(PlacementTable.MainWindow, edge).HasValue);
            Assert.Equal(!Landscape(edge), CellOf(PlacementTable.VerticalWindow, edge).HasValue);
            foreach (var (name, (row, _)) in Widgets)
                if (row != PlacementTable.MainWindow && row != PlacementTable.VerticalWindow)
                    Assert.True(CellOf(row, edge).HasValue, $"{name} has no place on {edge}");
        }
    }

    [Fact]
    public void The_top_rows_step_away_from_their_corners_one_distance_below_the_top_edge_and_mirror_each_other()
    {
        foreach (string edge in Edges)
        {
            // along the top edge: the canvas's x on a long edge, its y on a short one
            Func<Vector2, float> along = Landscape(edge) ? v => v.X : v => v.Y;
            Func<Vector2, float> across = Landscape(edge) ? v => v.Y : v => v.X;
            foreach (var row in new[] { RightRow, LeftRow })
            {
                var cells = row.Select(r => CellOf(r, edge)!.Value).ToArray();
                for (int i = 1; i < cells.Length; i++)
                {
                    Assert.True(MathF.Abs(along(cells[i].Offset)) > MathF.Abs(along(cells[i - 1].Offset)), $"row out of order on {edge}");
                    Assert.Equal(across(cells[0].Offset), across(cells[i].Offset));
                }
            }
            // the left row is the right row seen in a mirror standing up the middle of the screen
            Func<Vector2, Vector2> mirror = Landscape(edge) ? v => new(1 - v.X, v.Y) : v => new(v.X, 1 - v.Y);
            Func<Vector2, Vector2> flip = Landscape(edge) ? v => new(-v.X, v.Y) : v => new(v.X, -v.Y);
            for (int i = 0; i < RightRow.Length; i++)
            {
                var right = CellOf(RightRow[i], edge)!.Value;
                Assert.Equal((mirror(right.Anchor), flip(right.Offset)), CellOf(LeftRow[i], edge)!.Value);
            }
        }
    }
}
