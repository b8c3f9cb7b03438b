using SpiritLevel.State;
using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;

namespace SpiritLevel.Tests.Ui;

/// <summary>Samples and checks shared by the main-screen control tests.</summary>
internal static class UiFixture
{
    public static readonly string[] UnitToggles = ["DegToggle", "PercentageToggle", "MilimeterPerMeterToggle", "InchPerFootToggle"];

    public static string Toggle(string name) => ModePanel + "/" + name;

    /// <summary>Raw sensor samples (g, screen axes) of the phone resting in each orientation.</summary>
    public static Vector3 SampleFor(string orientation) => orientation switch
    {
        "LandscapeLeft" => new(0, -1, 0),
        "LandscapeRight" => new(0, 1, 0),
        "PortraitUp" => new(1, 0, 0),
        "PortraitDown" => new(-1, 0, 0),
        "FaceUp" => new(0, 0, -1),
        _ => throw new ArgumentOutOfRangeException(nameof(orientation)),
    };

    /// <summary>Boots the app on stored settings edited before the start.</summary>
    public static TestApp BootWith(string orientation, Action<SpiritLevel.State.GameState>? edit = null, int frames = 40)
    {
        var app = new TestApp(SampleFor(orientation));
        if (edit is not null)
        {
            var store = new SpiritLevel.State.StateStore(app.DataDir, new MemoryLog(), FixedWallClock.AtDefault());
            store.LoadAll();
            edit(store.SavedGame);
            store.SaveGameState();
        }
        return app.Boot(frames);
    }

    public static void Settle(this TestApp app, string orientation, int frames = 40)
    {
        var s = SampleFor(orientation);
        app.Settle(s.X, s.Y, s.Z, frames);
    }

    public static RectTransform Rect(this TestApp app, string path) => app.Obj(path).RectTransform!;
    public static SpiritLevel.State.GameState LiveSettings(this TestApp app) => GameStateManager.Of(app.Engine)!.SavedGame;

    /// <summary>The settings as file 1 holds them now, read by a store of its own.</summary>
    public static SpiritLevel.State.GameState SettingsFile(this TestApp app)
    {
        var store = new SpiritLevel.State.StateStore(app.DataDir, new MemoryLog(), FixedWallClock.AtDefault());
        store.LoadGameState();
        return store.SavedGame;
    }

    /// <summary>Steps one frame at a time until the core first reports the orientation; false if it never does.</summary>
    public static bool StepUntilCoreReports(this TestApp app, string orientation, int maxFrames = 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            app.Step();
            if (app.Core().Orientation.ToStoredName() == orientation) return true;
        }
        return false;
    }

    public static bool IsShown(RectTransform window) => window.LocalScale == new Vector3(1, 1, 0);
    public static bool IsHidden(RectTransform window) => window.LocalScale == Vector3.Zero;

    /// <summary>Whether two turns about the screen normal are the same, 180 and −180 alike.</summary>
    public static bool SameAngle(float a, float b, float tolerance = 1e-3f)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return MathF.Abs(d) <= tolerance;
    }

    public static void AssertPlaced(RectTransform rect, Vector2 anchor, Vector2 offset, float angle)
    {
        Assert.Equal(anchor, rect.AnchorMin);
        Assert.Equal(anchor, rect.AnchorMax);
        Assert.Equal(offset, rect.AnchoredPosition);
        Assert.True(SameAngle(rect.RotationZ, angle), $"turned {rect.RotationZ}, expected {angle}");
    }

    /// <summary>The turn of every placed widget on an edge, so that it reads upright from that edge.</summary>
    public static float TurnFor(string edge) => edge switch
    {
        "LandscapeLeft" => 0,
        "LandscapeRight" => 180,
        "PortraitUp" => 90,
        "PortraitDown" => -90,
        _ => throw new ArgumentOutOfRangeException(nameof(edge)),
    };

    /// <summary>The placement table's cell of a widget for an edge; null where the widget is never placed there.</summary>
    public static (Vector2 Anchor, Vector2 Offset)? CellOf(PlacementRow row, string edge) =>
        row.TryGet(Orientations.TryParseStored(edge, out var o) ? o : null, out var cell) ? (cell.Anchor, cell.Offset) : null;

    /// <summary>That the widget sits in its row's cell for the edge, turned to read upright from it.</summary>
    public static void AssertInCell(RectTransform rect, PlacementRow row, string edge)
    {
        var cell = CellOf(row, edge) ?? throw new Xunit.Sdk.XunitException($"the table places the widget nowhere on {edge}");
        AssertPlaced(rect, cell.Anchor, cell.Offset, TurnFor(edge));
    }

    /// <summary>Anchor, offset and turn of a widget, to compare before and after.</summary>
    public static (Vector2, Vector2, Vector2, Quaternion, Vector3) Placement(RectTransform rect) =>
        (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.LocalRotation, rect.LocalScale);
}
