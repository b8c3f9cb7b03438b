using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>
/// The rating prompt: a rounded panel over a dimmed backdrop, out of view at start. The rate and
/// privacy buttons go at the end of the settings list.
/// </summary>
internal static class RatingLayout
{
    public const string RateAppButton = "RateAppButton";
    public const string PrivacyPolicyButton = "PrivacyPolicyButton";
    public const string VersionLabel = "VersionLabel";

    private static readonly Vector2 PanelSize = new(460, 270);
    private static readonly Vector2 AnswerSize = new(132, 48);

    public static void Build(MainScreen screen)
    {
        var window = Widgets.Add(screen.OptionCanvas, "RateWindowPanel", new Vector2(0.5f, 0.5f), RateWindowPanelScript.HiddenOffset, Vector2.Zero);
        var panel = Widgets.WindowPlate(window, PanelSize);
        var prompt = window.AddComponent<RateWindowPanelScript>();
        // always active, moved out of view while closed; it opens by itself, so no key presses its buttons until Tab
        var scope = window.GetComponent<FocusScope>()!;
        scope.IsOpen = () => prompt.IsShown;
        scope.FocusOnOpen = false;

        var title = Widgets.Add(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(PanelSize.X - 40, 40));
        Widgets.Label(title, "", Theme.TitleSize, Theme.Text, bold: true);
        Widgets.Localize(title, "rate_title");

        var text = Widgets.Add(panel, "Text", new Vector2(0.5f, 1), new Vector2(0, -106), new Vector2(PanelSize.X - 48, 72));
        Widgets.Label(text, "", Theme.BodySize, Theme.TextMuted).WordWrap = true;
        Widgets.Localize(text, "rate_text");

        float x = -(AnswerSize.X + 12);
        foreach (var (action, key) in new[]
                 {
                     (RateWindowPanelScript.NeverAction, "rate_never"),
                     (RateWindowPanelScript.LaterAction, "rate_later"),
                     (RateWindowPanelScript.RateAction, "rate_now"),
                 })
        {
            var answer = Widgets.Add(panel, action, new Vector2(0.5f, 0), new Vector2(x, 56), AnswerSize);
            string name = action;
            var button = Widgets.TextButton(answer, "", Theme.BodySize, () => prompt.ButtonAction(name));
            Widgets.Localize(answer.FindChild("Label")!, key);
            if (action == RateWindowPanelScript.RateAction && button.TargetGraphic is not null)
            {
                button.TargetGraphic.Color = Theme.Accent;
                answer.FindChild("Label")!.GetComponent<TextLabel>()!.Color = Theme.Background;
            }
            x += AnswerSize.X + 12;
        }

        var settingsList = screen.SettingsWindowPanel?.Find(SettingsLayout.ContentPath);
        if (settingsList is not null) AddToSettings(settingsList);
        else
        {
            // without a settings window the prompt offers them
            AddLink<RateAppScript>(panel, RateAppButton, "settings_rate_app", new Vector2(-100, 30), s => s.OnClick);
            AddLink<PrivacyPolicyScript>(panel, PrivacyPolicyButton, "settings_privacy_policy", new Vector2(100, 30), s => s.OnClick);
        }
    }

    /// <summary>An "About" section at the end of the settings list with the rate and privacy buttons side by side.</summary>
    private static void AddToSettings(SceneObject list)
    {
        var rect = list.RectTransform!;
        float width = rect.Size.X;
        float top = -rect.SizeDelta.Y;

        var title = Widgets.Add(list, "AboutTitle", new Vector2(0, 1), new Vector2(200, top - 20), new Vector2(400, 32));
        Widgets.Label(title, "", Theme.BodySize, Theme.Accent, TextAlign.Left, bold: true);
        Widgets.Localize(title, "settings_about");

        float buttonWidth = (width - 12) / 2;
        float y = top - 36 - 24;
        AddPlate<RateAppScript>(list, RateAppButton, "settings_rate_app", new Vector2(buttonWidth / 2, y), new Vector2(buttonWidth, 46), s => s.OnClick);
        AddPlate<PrivacyPolicyScript>(list, PrivacyPolicyButton, "settings_privacy_policy", new Vector2(width - buttonWidth / 2, y), new Vector2(buttonWidth, 46), s => s.OnClick);

        var version = Widgets.Add(list, VersionLabel, new Vector2(0, 1), new Vector2(width / 2, y - 23 - 8 - 14), new Vector2(width, 28));
        Widgets.Label(version, "", Theme.SmallSize, Theme.TextMuted).Secondary = true;
        version.AddComponent<VersionLabelScript>();
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, rect.SizeDelta.Y + 36 + 48 + 8 + 36);
    }

    private static void AddPlate<T>(SceneObject list, string name, string key, Vector2 centre, Vector2 size, Func<T, Action> onClick) where T : Component, new()
    {
        var obj = Widgets.Add(list, name, new Vector2(0, 1), centre, size);
        var script = obj.AddComponent<T>();
        var plate = Widgets.Image(obj, Sprites.RoundedPanel, Theme.ButtonPlate);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = plate;
        button.AddListener(onClick(script));
        var label = Widgets.Fill(obj, "Label", 4);
        Widgets.Label(label, "", Theme.SmallSize + 1, Theme.TextOnPlate, bold: true);
        Widgets.Localize(label, key);
    }

    private static void AddLink<T>(SceneObject panel, string name, string key, Vector2 offset, Func<T, Action> onClick) where T : Component, new()
    {
        var link = Widgets.Add(panel, name, new Vector2(0.5f, 0), offset, new Vector2(180, 32));
        var script = link.AddComponent<T>();
        var image = Widgets.Image(link, Sprites.RoundedPanel, Color.Clear);
        var button = link.AddComponent<Button>();
        button.TargetGraphic = image;
        button.AddListener(onClick(script));
        var label = Widgets.Fill(link, "Label");
        Widgets.Label(label, "", Theme.SmallSize, Theme.Accent);
        Widgets.Localize(label, key);
    }
}
