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

    /// <summary>The wizard's plates are opaque: nothing of the screen below should read through its instructions.</summary>
    private static readonly Color Plate = Theme.Panel.WithAlpha(1f);

    public static void Build(MainScreen screen)
    {
        SettingsLayout.AddToCanvas(screen);

        var window = Widgets.Fill(screen.OptionCanvas, WindowName);
        // the wizard is the only window on screen: a press anywhere else must not reach the controls below it
        Widgets.Image(window, Sprites.Square, new Color(0, 0, 0, 0));

        // both plates are placed once both are built, as the wizard places them again at each step
        var textPanel = Widgets.Add(window, "CalibrateTextPanel", new Vector2(0.5f, 1), Vector2.Zero, WizardPanels.WideTextSize);
        Widgets.Image(textPanel, Sprites.RoundedPanel, Plate, raycastTarget: false);
        // a line for the step counter and the device's turning key, over the instruction
        var stepText = Widgets.Add(textPanel, "CalibrateStepText", new Vector2(0, 1), Vector2.Zero, new Vector2(0, 24));
        stepText.RectTransform!.AnchorMax = new Vector2(0.5f, 1);
        stepText.RectTransform.Pivot = new Vector2(0, 1);
        stepText.RectTransform.AnchoredPosition = new Vector2(14, -6);
        var stepLabel = Widgets.Label(stepText, "", Theme.SmallSize, Theme.Accent, TextAlign.Left, bold: true);
        var keyHint = Widgets.Add(textPanel, "CalibrateKeyHint", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 24));
        keyHint.RectTransform!.AnchorMax = new Vector2(1, 1);
        keyHint.RectTransform.Pivot = new Vector2(1, 1);
        keyHint.RectTransform.AnchoredPosition = new Vector2(-14, -6);
        var keyHintLabel = Widgets.Label(keyHint, "", Theme.SmallSize, Theme.TextMuted, TextAlign.Right);
        keyHintLabel.Secondary = true;
        var text = SceneObject.Widget("CalibrateText");
        textPanel.AddChild(text);
        text.RectTransform!.Stretch(10, 14, 10, 28);
        var instruction = Widgets.Label(text, "", Theme.SmallSize + 2, Theme.Text);
        instruction.WordWrap = true;
        var instructionFade = text.AddComponent<TextEffectScript>();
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

        var buttonPanel = Widgets.Add(window, "CalibratePanel", new Vector2(0.5f, 0), Vector2.Zero, ButtonPanelSize);
        WizardPanels.Place(textPanel.RectTransform!, buttonPanel.RectTransform!, wide: true);
        Widgets.Image(buttonPanel, Sprites.RoundedPanel, Plate, raycastTarget: false);
        var indicator = Widgets.Add(buttonPanel, "CalibrateStateOnToggle", new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(26, 26));
        Widgets.Image(indicator, Sprites.Disc, SettingsLayout.LampOff, raycastTarget: false);
        var glow = Widgets.Fill(indicator, "Checkmark", 4);
        var light = Widgets.Image(glow, Sprites.Disc, SettingsLayout.LampOn, raycastTarget: false);
        var lamp = indicator.AddComponent(new Toggle { Interactable = false, Checkmark = light });
        lamp.SetIsOnWithoutNotify(false);

        var calibrate = TextButton(buttonPanel, "CalibrateButton", "calibrate_button", new Vector2(-95, 0), new Vector2(160, 48), Theme.Accent, Theme.TextOnAccent);
        var skip = TextButton(buttonPanel, "SkipButton", "skip_button", new Vector2(45, 0), new Vector2(100, 48), Theme.ButtonPlate, Theme.TextOnPlate);
        var cancel = TextButton(buttonPanel, "CancelButton", "cancel_button", new Vector2(160, 0), new Vector2(110, 48), Theme.ButtonPlate, Theme.TextOnPlate);
        window.AddComponent(new FocusScope { DefaultButton = calibrate });

        var phoneCamera = screen.Cam3 ?? throw new InvalidOperationException("The wizard's phone camera must be built first.");
        var phone = PhoneStage.Build(phoneCamera.GameObject, LevelModelLayout.PhoneModelPosition).AddComponent<PhoneAnimScript>();

        var horizontal = screen.Level(LevelFamily.Horizontal);
        var vertical = screen.Level(LevelFamily.Vertical);
        var wizard = window.AddComponent(new CalibrationWizardView
        {
            Core = screen.Accel,
            Instruction = instruction,
            InstructionFade = instructionFade,
            StepText = stepLabel,
            KeyHintText = keyHintLabel,
            TextPanel = textPanel.RectTransform!,
            ProgressBar = progress,
            ProgressFill = fill.RectTransform,
            ButtonPanel = buttonPanel.RectTransform!,
            Indicator = lamp,
            CalibrateButton = calibrate,
            SkipButton = skip,
            CancelButton = cancel,
            Phone = phone,
            PhoneCamera = phoneCamera,
            Cameras = screen.Cameras,
            SettingsWindowPanel = Need(screen.SettingsWindowPanel),
            SettingsButtonPanel = Need(screen.SettingsButtonPanel),
            HorizontalWindow = Need<LevelWindowScript>(horizontal.Window),
            VerticalWindow = Need<LevelWindowScript>(vertical.Window),
            RecordShowButton = Need(screen.RecordShowButtonPanel),
            OrientationLock = screen.OrientationLock,
            OrientationTypeGroup = screen.OrientationChoice,
            HorizontalReference = horizontal.ZeroReference,
            VerticalReference = vertical.ZeroReference,
        });
        calibrate.AddListener(wizard.Run.Calibrate);
        skip.AddListener(wizard.Run.Skip);
        cancel.AddListener(wizard.Cancel);
        BuildMirroredFramePanel(window, wizard);
        window.SetActive(false);

        BindSettingsControls(screen, window, wizard);
    }

    /// <summary>
    /// The settings window's calibration controls. Opening closes the settings window first (which also
    /// frees the window flag, so the wizard can release the orientation lock) and leaves the wizard alone on screen.
    /// </summary>
    private static void BindSettingsControls(MainScreen screen, SceneObject wizardWindow, CalibrationWizardView wizard)
    {
        var settings = screen.SettingsWindowPanel;
        var settingsScript = settings?.GetComponent<SettingsWindowsPanelScript>();
        void OpenWizard()
        {
            settingsScript?.Close();
            wizardWindow.SetActive(true);
        }
        var openButton = settings?.Find(SettingsLayout.CalibrateOpenButtonPath)?.GetComponent<Button>();
        if (settings is null || settingsScript is null)
        {
            openButton?.AddListener(OpenWizard);
            return;
        }
        // the wizard clears the zero references as it opens, so it asks first when one is in force
        var zeroQuestion = BuildQuestion(settings, ZeroQuestionName, "calibrate_clears_zero", "calibrate_clears_zero_yes");
        zeroQuestion.Confirmed = OpenWizard;
        settingsScript.ZeroClearQuestion = zeroQuestion;
        openButton?.AddListener(() =>
        {
            if (wizard.ClearsZeroReferences()) zeroQuestion.Open();
            else OpenWizard();
        });
        var question = BuildQuestion(settings, ResetQuestionName, "reset_confirm", "reset_confirm_yes");
        question.Confirmed = wizard.Reset;
        settingsScript.ResetQuestion = question;
        settings.Find(SettingsLayout.CalibrateResetButtonPath)?.GetComponent<Button>()?.AddListener(question.Open);
    }

    public const string ResetQuestionName = "ResetConfirmPanel";
    public const string ZeroQuestionName = "ZeroClearConfirmPanel";
    private static readonly Vector2 ResetQuestionSize = new(400, 190);

    /// <summary>A question over the settings window ("Forget all calibrations?"), turning with it; hidden until asked.</summary>
    private static ConfirmPanelScript BuildQuestion(SceneObject settings, string name, string textKey, string yesKey)
    {
        var panel = Widgets.Fill(settings, name);
        var plate = Widgets.WindowPlate(panel, ResetQuestionSize);
        var question = panel.AddComponent<ConfirmPanelScript>();
        var text = Widgets.Add(plate, "Text", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(ResetQuestionSize.X - 40, 92));
        Widgets.Label(text, "", Theme.SmallSize + 2, Theme.Text).WordWrap = true;
        Widgets.Localize(text, textKey);
        TextButton(plate, "ConfirmButton", yesKey, new Vector2(-90, -ResetQuestionSize.Y / 2 + 40), new Vector2(150, 48), Theme.Destructive, Theme.TextOnPlate)
            .AddListener(question.Confirm);
        // keeping what the question warns of is the safe answer, so it wears the default look and takes Enter
        var keep = TextButton(plate, "CancelButton", "cancel_button", new Vector2(90, -ResetQuestionSize.Y / 2 + 40), new Vector2(150, 48), Theme.Accent, Theme.TextOnAccent);
        keep.AddListener(question.Dismiss);
        panel.GetComponent<FocusScope>()!.DefaultButton = keep;
        panel.SetActive(false);
        return question;
    }

    /// <summary>The notice that the sensor's frame reads mirrored, with its fix, over the middle of the wizard.</summary>
    private static void BuildMirroredFramePanel(SceneObject window, CalibrationWizardView wizard)
    {
        var panel = Widgets.Add(window, MirroredFrameScript.PanelName, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 150));
        Widgets.Image(panel, Sprites.RoundedPanel, Plate);
        var text = Widgets.Add(panel, MirroredFrameScript.TextName, new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(520, 80));
        var label = Widgets.Label(text, "", Theme.BodySize, Theme.Text);
        label.WordWrap = true;
        var fix = TextButton(panel, MirroredFrameScript.FixButtonName, "mirrored_frame_fix", new Vector2(0, -46), new Vector2(300, 44), Theme.Accent, Theme.TextOnAccent);
        // the window's components: the wizard's view, then this notice, which reads the run the view has just fed
        var script = window.AddComponent(new MirroredFrameScript { Wizard = wizard, Panel = panel, Text = label });
        fix.AddListener(script.ApplyFix);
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

    /// <summary>An object the wizard links to, built before it.</summary>
    private static SceneObject Need(SceneObject? obj) =>
        obj ?? throw new InvalidOperationException("The calibration wizard links to an object that is not built yet.");

    /// <summary>A component the wizard links to, on an object built before it.</summary>
    private static T Need<T>(SceneObject? obj) where T : class =>
        Need(obj).GetComponent<T>() ?? throw new InvalidOperationException($"'{obj!.Name}' has no {typeof(T).Name} for the calibration wizard.");
}
