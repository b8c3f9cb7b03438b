using System.Numerics;
using System.Text.Json;
using SpiritLevel.App;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

public class TooltipTests
{
    private const string Tip = ControlPaths.OnCanvas + TooltipScript.ObjectName + "/Tip";

    private static Vector2 CanvasCentre(TestApp app, string path)
    {
        var rect = app.Rect(path);
        return Vector2.Transform(rect.LocalRect.Center, rect.CanvasMatrix);
    }

    private static bool TipShows(TestApp app) => app.Obj(Tip).ActiveInHierarchy;
    private static string TipText(TestApp app) => app.Text(Tip + "/Text");

    /// <summary>Rests the pointer on the point and runs the frames of the given time.</summary>
    private static void Rest(TestApp app, Vector2 point, float seconds)
    {
        app.Engine.Ui.Hover(point);
        app.Step((int)MathF.Round(seconds * 60));
    }

    // an icon button: a button drawn by an image alone, with no text of its own
    private static bool IsIconButton(SceneObject obj)
    {
        if (obj.GetComponent<Button>() is null || obj.GetComponent<Image>() is null) return false;
        var labels = new List<TextLabel>();
        obj.GetComponentsInChildren(labels, includeInactive: true);
        return labels.Count == 0;
    }

    [Fact]
    public void Every_icon_button_has_a_tooltip_in_each_language()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(2);
        var icons = app.Engine.AllObjects().Where(o => o.Path.StartsWith(ControlPaths.OnCanvas, StringComparison.Ordinal) && IsIconButton(o)).ToList();
        Assert.Contains(icons, o => o.Name == "SettingsButtonPanel");
        Assert.Contains(icons, o => o.Name == "DeleteButton");
        var tables = new[] { "en", "es", "it" }.Select(code =>
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestApp.AssetsDir, $"localizedText_{code}.json")));
            return doc.RootElement.GetProperty("items").EnumerateArray().ToDictionary(i => i.GetProperty("key").GetString()!, i => i.GetProperty("value").GetString()!);
        }).ToList();
        foreach (var icon in icons)
        {
            var tooltip = icon.GetComponent<Tooltip>();
            Assert.True(tooltip is not null, $"{icon.Path} has no tooltip");
            Assert.All(tables, t => Assert.False(string.IsNullOrWhiteSpace(t.GetValueOrDefault(tooltip!.Key)), $"{icon.Path}: \"{tooltip!.Key}\" missing"));
        }
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Settings")]
    [InlineData(SystemLanguage.Spanish, "Ajustes")]
    [InlineData(SystemLanguage.Italian, "Impostazioni")]
    public void A_tooltip_shows_after_a_short_rest_in_the_users_language_and_a_move_hides_it(SystemLanguage language, string text)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft"), language: language).Boot(2);
        var point = CanvasCentre(app, SettingsButton);

        Rest(app, point, 0.3f);
        Assert.False(TipShows(app), "not before the short rest is over");
        app.Step(20);
        Assert.True(TipShows(app));
        Assert.Equal(text, TipText(app));
        var tip = CanvasCentre(app, Tip);
        Assert.True(tip.Y < point.Y && MathF.Abs(tip.X - point.X) < 200, $"the tip at {tip} is not just below the pointer at {point}");

        app.Engine.Ui.Hover(point + new Vector2(300, -150));
        app.Step();
        Assert.False(TipShows(app));
    }

    [Fact]
    public void The_R_mark_explains_itself_while_it_shows_and_has_no_tooltip_while_it_is_hidden()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        const string chip = ControlPaths.RelativeChip;
        var point = CanvasCentre(app, chip);
        Rest(app, point, 1);
        Assert.False(TipShows(app), "no zero reference, no R, no tooltip");

        app.Press(ControlPaths.ZeroReferenceButton);
        app.Step(60);
        app.Engine.Ui.Hover(point + new Vector2(1, 0));
        app.Step(60);
        Assert.True(TipShows(app));
        Assert.Equal(new AppRoute(app.Engine).Text("tip_relative"), TipText(app));
    }

    [Fact]
    public void Esc_over_a_tooltip_hides_it_until_the_pointer_moves()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(2);
        var point = CanvasCentre(app, SettingsButton);
        Rest(app, point, 1);
        Assert.True(Shortcuts.DismissTooltip(app.Engine));
        app.Step();
        Assert.False(TipShows(app));
        // the window reports the resting pointer every frame; it stays hidden
        for (int i = 0; i < 60; i++)
        {
            app.Engine.Ui.Hover(point);
            app.Step();
        }
        Assert.False(TipShows(app));
        Rest(app, point + new Vector2(2, 0), 1);
        Assert.True(TipShows(app));
    }

    [Fact]
    public void A_press_hides_the_tooltip_and_empty_background_has_none()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(2);
        var point = CanvasCentre(app, SettingsButton);
        Rest(app, point, 1);
        Assert.True(TipShows(app));
        app.Engine.Ui.PointerDown(point);
        app.Step();
        Assert.False(TipShows(app));
        app.Engine.Ui.PointerUp(point);
        app.Step();
        app.Back();

        Rest(app, CanvasCentre(app, SettingsButton) - new Vector2(300, 120), 1);
        Assert.False(TipShows(app));
    }

    [Theory]
    [InlineData(ControlPaths.RecordButton, "Save the reading")]
    [InlineData(ControlPaths.LockButton, "Lock the position")]
    public void The_tooltip_stays_on_the_canvas_clear_of_the_pointer(string path, string text)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(2);
        var point = CanvasCentre(app, path);
        Rest(app, point, 1);
        Assert.True(TipShows(app));
        Assert.Equal(text, TipText(app));
        var half = app.Rect(Tip).Size / 2;
        var tip = CanvasCentre(app, Tip);
        var canvas = app.Engine.Ui.CanvasSize;
        Assert.InRange(tip.X, half.X - 0.01f, canvas.X - half.X + 0.01f);
        Assert.InRange(tip.Y, half.Y - 0.01f, canvas.Y - half.Y + 0.01f);
        Assert.True(MathF.Abs(tip.Y - point.Y) >= half.Y, "the tip covers the pointer");
    }
}
