/*
 * Builds the paths as a tree of compile-time strings: a window extends the canvas, and a control
 * extends its window or a panel inside it. Tests pass them to TestApp methods such as Press, Get
 * and Text, and the object is looked up by that text while the test runs. Changing a parent
 * constant therefore shifts all the paths built on it, and a segment that matches no object is not
 * caught by the compiler. Get and Text then throw, naming the path.
 */
namespace SpiritLevel.Tests.Support;

/// <summary>
/// The main screen's control paths, each written once. Scripts, dumps and other programs name the controls by these
/// paths, so they are kept as they are; a test reaches a control through the name here, not by typing its path.
/// </summary>
internal static class ControlPaths
{
    /// <summary>
    /// Root of the main screen's windows, edge buttons and notices; the start-up text, InitGame and
    /// the sound players have paths outside it.
    /// </summary>
    public const string Canvas = "OptionCanvas";

    /// <summary>The start of every path on the canvas, for a child named by a constant of its own.</summary>
    public const string OnCanvas = Canvas + "/";

    /// <summary>
    /// Spelled out in full because it hangs from a root of its own. TestApp.Boot runs the start-up
    /// screen before it steps any main-screen frames.
    /// </summary>
    public const string StartupLoadingText = "StartupCanvas/LoadingText";

    /// <summary>The root object that holds the measurement core and the screen's controller.</summary>
    public const string InitGame = "InitGame";
    /// <summary>
    /// The two sound players are roots, not children of InitGame. This path says Angle where the
    /// constant says Horizontal, so it cannot be guessed from the vertical one.
    /// </summary>
    public const string HorizontalSoundPlayer = "AngleSoundPlayer";
    public const string VerticalSoundPlayer = "VerticalSoundPlayer";

    // the horizontal level window
    public const string MainWindow = Canvas + "/MainWindowPanel";
    /// <summary>
    /// The parts add up from left to right: this is OptionCanvas/MainWindowPanel/AnglePanel, and
    /// the angle text adds /AngleText to that.
    /// </summary>
    public const string AnglePanel = MainWindow + "/AnglePanel";
    public const string AngleText = AnglePanel + "/AngleText";
    public const string Angle2Text = AnglePanel + "/Angle2Text";
    public const string ModeButton = AnglePanel + "/ModeButton";
    public const string RecordButton = AnglePanel + "/RecordButton";
    public const string HoldButton = AnglePanel + "/HoldButton";
    public const string ZeroReferenceButton = AnglePanel + "/ZeroReferenceButton";
    public const string RelativeChip = AnglePanel + "/RelativeChip";

    // the vertical level window
    public const string VerticalWindow = Canvas + "/VerticalWindowPanel";
    public const string VerticalAnglePanel = VerticalWindow + "/VerticalAnglePanel";
    /// <summary>
    /// Ends in the same AngleText as the horizontal window, so only the panel before it tells the
    /// two labels apart; a search by last name alone would be ambiguous.
    /// </summary>
    public const string VerticalAngleText = VerticalAnglePanel + "/AngleText";
    public const string VerticalAngle2Text = VerticalAnglePanel + "/Angle2Text";
    public const string VerticalModeButton = VerticalAnglePanel + "/ModeButton";
    /// <summary>
    /// Unlike the mode button above, the record and zero buttons carry the Vertical prefix in the
    /// object name as well as in the panel's. Swapping the panel in a horizontal path is not enough
    /// to reach them.
    /// </summary>
    public const string VerticalRecordButton = VerticalAnglePanel + "/VerticalRecordButton";
    public const string VerticalZeroReferenceButton = VerticalAnglePanel + "/VerticalZeroReferenceButton";
    public const string VerticalTrendPanel = VerticalAnglePanel + "/TrendPanel";

    // the buttons placed round the edges
    public const string SettingsButton = Canvas + "/SettingsButtonPanel";
    public const string LockButton = Canvas + "/OrientationLockButton";
    public const string TorchButton = Canvas + "/FlashlightButton";
    public const string CameraButton = Canvas + "/CameraButton";
    public const string AlertButton = Canvas + "/AngleSoundButton";
    public const string RecordListButton = Canvas + "/RecordShowButtonPanel";
    public const string NewRecordPanel = Canvas + "/RecordEffectPanel";
    public const string SensorStatusLine = Canvas + "/SensorStatusLine";
    /// <summary>
    /// The text sits two levels below the line, inside its Plate.
    /// </summary>
    public const string SensorStatusText = SensorStatusLine + "/Plate/Text";

    // the settings window
    public const string SettingsWindow = Canvas + "/SettingsWindowPanel";
    public const string SettingsPlate = SettingsWindow + "/Panel";
    /// <summary>
    /// Sits beside the plate, directly under the window, so it stays outside the scroll view.
    /// </summary>
    public const string SettingsClose = SettingsWindow + "/CloseButton";
    public const string SettingsScroll = SettingsWindow + "/ScrollView";
    /// <summary>
    /// The settings rows hang from this inner object, not from the scroll view, so a new row's path
    /// has to start here.
    /// </summary>
    public const string SettingsContent = SettingsScroll + "/Viewport/Content";
    public const string PrivacyPolicyButton = SettingsContent + "/PrivacyPolicyButton";
    public const string OrientationTypePanel = SettingsContent + "/OrientationTogglePanel";
    public const string BubbleColorPanel = SettingsContent + "/ColorPanel";
    public const string ScreenOnToggle = SettingsContent + "/ScreenOnToggle";
    public const string BeepToggle = SettingsContent + "/BeepEnabledToggle";
    public const string LampPanel = SettingsContent + "/LampPanel";
    public const string CalibrationStatePanel = SettingsContent + "/CalibrationStatePanel";
    public const string CalibrateOpenButton = SettingsContent + "/CalibrateOpenButton";
    public const string CalibrateResetButton = SettingsContent + "/CalibrateResetButton";

    // the unit menu
    public const string UnitMenu = Canvas + "/ModeWindowPanel";
    /// <summary>
    /// Here the close button is inside Panel, whereas the settings window and the alert editor have
    /// theirs directly under the window.
    /// </summary>
    public const string UnitMenuClose = UnitMenu + "/Panel/CloseButton";
    public const string ModePanel = UnitMenu + "/Panel/ModePanel";
    public const string DegToggle = ModePanel + "/DegToggle";
    public const string PercentageToggle = ModePanel + "/PercentageToggle";

    // the other windows and notices
    public const string AlertEditor = Canvas + "/AngleSoundWindowPanel";
    public const string AlertEditorClose = AlertEditor + "/CloseButton";
    public const string RecordList = Canvas + "/RecordWindowPanel";
    /// <summary>
    /// The row's number is part of its object name and counts from 0, so the second row would be
    /// Record1Panel under the same naming.
    /// </summary>
    public const string FirstRecordDeleteButton = RecordList + "/ScrollView/Viewport/Content/Record0Panel/DeleteButton";
    public const string MessagePanel = Canvas + "/MessagePanel";
    public const string MessageText = MessagePanel + "/DescriptionText";
    public const string QuitPanel = Canvas + "/QuitPanel";
    public const string RatePrompt = Canvas + "/RateWindowPanel";

    // the calibration wizard
    public const string Wizard = Canvas + "/CalibrateProccessWindow";
    /// <summary>
    /// The wizard splits into two sibling panels: this one holds the texts and progress,
    /// WizardPanel the buttons and the toggle.
    /// </summary>
    public const string WizardTextPanel = Wizard + "/CalibrateTextPanel";
    public const string WizardText = WizardTextPanel + "/CalibrateText";
    public const string WizardStepText = WizardTextPanel + "/CalibrateStepText";
    public const string WizardKeyHint = WizardTextPanel + "/CalibrateKeyHint";
    public const string WizardProgress = WizardTextPanel + "/CalibrateProgress";
    public const string WizardPanel = Wizard + "/CalibratePanel";
    public const string WizardCalibrateButton = WizardPanel + "/CalibrateButton";
    public const string WizardSkipButton = WizardPanel + "/SkipButton";
    public const string WizardCancelButton = WizardPanel + "/CancelButton";
    public const string WizardStateToggle = WizardPanel + "/CalibrateStateOnToggle";
}
