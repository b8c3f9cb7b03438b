using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Display;
using SpiritLevel.Layout.Models;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>
/// The calibration wizard over the whole screen: an instruction plate and a plate with the blinking
/// indicator, Calibrate and Skip, over the 3D view, which shows the phone model through the wizard's
/// camera meanwhile. Built after the buttons around the level windows, together with the settings
/// window it is opened from, so both draw over those buttons.
/// </summary>
internal static class CalibrationLayout
{
    public const string WindowName = "CalibrateProccessWindow";

    private static readonly Vector2 ButtonPanelSize = new(460, 64);
    private static readonly Color ProgressTrack = new(1f, 1f, 1f, 0.12f);
    private static readonly Color CalibratePlate = Color.FromBytes(255, 176, 0);
    private static readonly Color CalibrateLabel = Color.FromBytes(24, 26, 30);

    /// <summary>The wizard's plates are opaque: nothing of the screen below should read through its instructions.</summary>
    private static readonly Color Plate = Theme.Panel.WithAlpha(1f);

    public static void Build(MainScreen screen)
    {
        SettingsLayout.AddToCanvas(screen);

        var window = Widgets.Fill(screen.OptionCanvas, WindowName);
        // the wizard is the only window on screen: a press anywhere else must not reach the controls below it
        Widgets.Image(window, Sprites.Square, new Color(0, 0, 0, 0));

        var wide = CalibrateProccessWindowScript.WideTextPanelSize;
        var textPanel = Widgets.Add(window, "CalibrateTextPanel", new Vector2(0.5f, 1), new Vector2(0, -6 - wide.Y / 2), wide);
        Widgets.Image(textPanel, Sprites.RoundedPanel, Plate, raycastTarget: false);
        // a line for the step counter and the device's turning key, over the instruction
        var stepText = Widgets.Add(textPanel, "CalibrateStepText", new Vector2(0, 1), Vector2.Zero, new Vector2(0, 24));
        stepText.RectTransform!.AnchorMax = new Vector2(0.5f, 1);
        stepText.RectTransform.Pivot = new Vector2(0, 1);
        stepText.RectTransform.AnchoredPosition = new Vector2(14, -6);
        Widgets.Label(stepText, "", Theme.SmallSize, Theme.Accent, TextAlign.Left, bold: true);
        var keyHint = Widgets.Add(textPanel, "CalibrateKeyHint", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 24));
        keyHint.RectTransform!.AnchorMax = new Vector2(1, 1);
        keyHint.RectTransform.Pivot = new Vector2(1, 1);
        keyHint.RectTransform.AnchoredPosition = new Vector2(-14, -6);
        Widgets.Label(keyHint, "", Theme.SmallSize, Theme.TextMuted, TextAlign.Right);
        var text = SceneObject.Widget("CalibrateText");
        textPanel.AddChild(text);
        text.RectTransform!.Stretch(10, 14, 10, 28);
        Widgets.Label(text, "", Theme.SmallSize + 2, Theme.Text).WordWrap = true;
        text.AddComponent<TextEffectScript>();
        // fills while a step waits and samples
        var progress = SceneObject.Widget("CalibrateProgress");
        textPanel.AddChild(progress);
        progress.RectTransform!.AnchorMin = new Vector2(0, 0);
        progress.RectTransform.AnchorMax = new Vector2(1, 0);
        progress.RectTransform.Pivot = new Vector2(0.5f, 0);
        progress.RectTransform.SizeDelta = new Vector2(-28, 6);
        progress.RectTransform.AnchoredPosition = new Vector2(0, 7);
        Widgets.Image(progress, Sprites.RoundedPanel, ProgressTrack, raycastTarget: false);
        var fill = SceneObject.Widget("Fill");
        progress.AddChild(fill);
        fill.RectTransform!.Stretch();
        fill.RectTransform.AnchorMax = new Vector2(0, 1);
        Widgets.Image(fill, Sprites.RoundedPanel, Theme.Accent, raycastTarget: false);
        progress.SetActive(false);

        var buttonPanel = Widgets.Add(window, "CalibratePanel", new Vector2(0.5f, 0), new Vector2(0, 55), ButtonPanelSize);
        Widgets.Image(buttonPanel, Sprites.RoundedPanel, Plate, raycastTarget: false);
        var indicator = Widgets.Add(buttonPanel, "CalibrateStateOnToggle", new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(26, 26));
        Widgets.Image(indicator, Sprites.Disc, SettingsLayout.LampOff, raycastTarget: false);
        var glow = Widgets.Fill(indicator, "Checkmark", 4);
        var light = Widgets.Image(glow, Sprites.Disc, SettingsLayout.LampOn, raycastTarget: false);
        indicator.AddComponent(new Toggle { Interactable = false, Checkmark = light }).SetIsOnWithoutNotify(false);

        var calibrate = TextButton(buttonPanel, "CalibrateButton", "calibrate_button", new Vector2(-95, 0), new Vector2(160, 48), CalibratePlate, CalibrateLabel);
        var skip = TextButton(buttonPanel, "SkipButton", "skip_button", new Vector2(45, 0), new Vector2(100, 48), Theme.ButtonPlate, Theme.TextOnPlate);
        var cancel = TextButton(buttonPanel, "CancelButton", "cancel_button", new Vector2(160, 0), new Vector2(110, 48), Theme.ButtonPlate, Theme.TextOnPlate);

        var phone = screen.Cam3 is { } cam3 ? PhoneStage.Build(cam3.GameObject, LevelModelLayout.PhoneModelPosition) : null;
        phone?.AddComponent<PhoneAnimScript>();

        var wizard = window.AddComponent(new CalibrateProccessWindowScript
        {
            CalibrateStateOnToggle = indicator,
            CalibrateText = text,
            CalibrateButton = calibrate.GameObject,
            SkipButton = skip.GameObject,
            Phone = phone,
            CameraManagerObj = FindRoot(screen.Scene, CameraManager.ObjectName),
            SettingsWindowPanel = screen.SettingsWindowPanel,
            SettingsButtonPanel = screen.SettingsButtonPanel,
            MainWindowPanel = screen.MainWindowPanel,
            VerticalWindowPanel = screen.VerticalWindowPanel,
            CalibratePanel = buttonPanel,
            CalibrateTextPanel = textPanel,
            RecordShowButton = screen.RecordShowButtonPanel,
            OrientationLockButton = screen.OrientationLockButton,
            ZeroReferenceButton = screen.ZeroReferenceButton,
            VerticalZeroReferenceButton = screen.VerticalZeroReferenceButton,
            OrientationTogglePanel = screen.OrientationTogglePanel,
            CancelButton = cancel.GameObject,
            StepText = stepText,
            KeyHintText = keyHint,
            ProgressBar = progress,
            ProgressFill = fill,
        });
        calibrate.AddListener(wizard.SetCalibrate);
        skip.AddListener(wizard.SkipCalibrate);
        cancel.AddListener(wizard.Cancel);
        BuildMirroredFramePanel(window, wizard);
        window.SetActive(false);

        BindSettingsControls(screen, window, wizard);
    }

    /// <summary>
    /// The settings window's calibration controls. Opening closes the settings window first (which also
    /// frees the window flag, so the wizard can release the orientation lock) and leaves the wizard alone on screen.
    /// </summary>
    private static void BindSettingsControls(MainScreen screen, SceneObject wizardWindow, CalibrateProccessWindowScript wizard)
    {
        var settings = screen.SettingsWindowPanel;
        var settingsScript = settings?.GetComponent<SettingsWindowsPanelScript>();
        settings?.Find(SettingsLayout.CalibrateOpenButtonPath)?.GetComponent<Button>()?.AddListener(() =>
        {
            settingsScript?.Close();
            wizardWindow.SetActive(true);
        });
        if (settings is null || settingsScript is null) return;
        var question = BuildResetQuestion(settings);
        question.Confirmed = wizard.Reset;
        settingsScript.ResetQuestion = question;
        settings.Find(SettingsLayout.CalibrateResetButtonPath)?.GetComponent<Button>()?.AddListener(question.Open);
    }

    public const string ResetQuestionName = "ResetConfirmPanel";
    private static readonly Vector2 ResetQuestionSize = new(400, 190);

    /// <summary>"Forget all calibrations?" over the settings window, turning with it; hidden until asked.</summary>
    private static ConfirmPanelScript BuildResetQuestion(SceneObject settings)
    {
        var panel = Widgets.Fill(settings, ResetQuestionName);
        var plate = Widgets.WindowPlate(panel, ResetQuestionSize);
        var question = panel.AddComponent<ConfirmPanelScript>();
        var text = Widgets.Add(plate, "Text", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(ResetQuestionSize.X - 40, 92));
        Widgets.Label(text, "", Theme.SmallSize + 2, Theme.Text).WordWrap = true;
        Widgets.Localize(text, "reset_confirm");
        TextButton(plate, "ConfirmButton", "reset_confirm_yes", new Vector2(-90, -ResetQuestionSize.Y / 2 + 40), new Vector2(150, 48), CalibratePlate, CalibrateLabel)
            .AddListener(question.Confirm);
        TextButton(plate, "CancelButton", "cancel_button", new Vector2(90, -ResetQuestionSize.Y / 2 + 40), new Vector2(150, 48), Theme.ButtonPlate, Theme.TextOnPlate)
            .AddListener(question.Dismiss);
        panel.SetActive(false);
        return question;
    }

    /// <summary>The notice that the sensor's frame reads mirrored, with its fix, over the middle of the wizard.</summary>
    private static void BuildMirroredFramePanel(SceneObject window, CalibrateProccessWindowScript wizard)
    {
        var script = window.AddComponent(new MirroredFrameScript { Wizard = wizard });
        var panel = Widgets.Add(window, MirroredFrameScript.PanelName, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 150));
        Widgets.Image(panel, Sprites.RoundedPanel, Plate);
        var text = Widgets.Add(panel, MirroredFrameScript.TextName, new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(520, 80));
        Widgets.Label(text, "", Theme.BodySize, Theme.Text).WordWrap = true;
        TextButton(panel, MirroredFrameScript.FixButtonName, "mirrored_frame_fix", new Vector2(0, -46), new Vector2(300, 44), CalibratePlate, CalibrateLabel)
            .AddListener(script.ApplyFix);
        panel.SetActive(false);
    }

    private static Button TextButton(SceneObject parent, string name, string key, Vector2 centre, Vector2 size, Color plateColor, Color labelColor)
    {
        var obj = Widgets.Add(parent, name, new Vector2(0.5f, 0.5f), centre, size);
        var plate = Widgets.Image(obj, Sprites.RoundedPanel, plateColor);
        var button = obj.AddComponent(new Button { TargetGraphic = plate });
        var label = Widgets.Fill(obj, "Label", 4);
        Widgets.Label(label, "", Theme.BodySize, labelColor, bold: true);
        Widgets.Localize(label, key);
        return button;
    }

    private static SceneObject? FindRoot(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
            if (root.Name == name) return root;
        return null;
    }
}
