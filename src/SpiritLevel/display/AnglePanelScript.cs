using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.State;
using SpiritLevel.Ui;

namespace SpiritLevel.Display;

/// <summary>
/// A level's readout: the roll (main angle) and pitch (second angle) relative to the zero reference,
/// in the chosen unit, the four direction arrows, and the hold that freezes them. Runs every frame
/// while its object is active, shown or not. The level's family gives its edges and formulas.
/// </summary>
internal sealed class AnglePanelScript : AppComponent
{
    /// <summary>What both angle labels show while the sensor gives no signal.</summary>
    public const string NoSignalReadout = "—";

    /// <summary>The panel's child that tells the user the sensor gives no signal, shown only then.</summary>
    public const string NoSignalPanelName = "NoSignalPanel";

    /// <summary>The "HOLD" mark that shows while the reading is held.</summary>
    public const string HoldMarkName = "HoldMark";

    /// <summary>The marks shown while the main angle, or the second, reads level.</summary>
    public const string LevelMarkName = "LevelMark", SecondLevelMarkName = "SecondLevelMark";

    private SceneObject? holdMark;
    private SceneObject? levelMark, secondLevelMark;

    /// <summary>The level's bubble driver, whose angles the readout shows and whose hold it sets.</summary>
    public required BubbleDriver Bubble { get; init; }

    /// <summary>The level's zero reference, whose tag says how the pitch takes it off.</summary>
    public required ZeroReferenceController ZeroReference { get; init; }

    /// <summary>The zero-reference button's look, which says whether a reference applies (a record copies it).</summary>
    public required ZeroReferenceButtonScript ZeroReferenceLook { get; init; }

    /// <summary>The vial rings of the level's bubble, which take the level colour with the main angle.</summary>
    public required MeshRenderer[] LevelRings { get; init; }

    private bool isInit;
    private bool holdToggle;
    internal TextLabel? rollAngleText;
    internal TextLabel? unitText;
    internal TextLabel? pitchAngleText;
    private Image? rightDirImage, leftDirImage, upDirImage, downDirImage;
    private Vector3 lastAverageAccel;
    // the side each readout last showed a tilt to: a side change is judged against it, so a reading that
    // shows zero never blinks an arrow
    private Side rollShownSide, pitchShownSide;
    // the pitch keeps its sign while the device rests in the other family, where its arrows stand still
    private float pitchSign = 1f;
    private int rightDirCount, leftDirCount;
    private float rollDirTime;
    private bool rollDirOn;
    private int upDirCount, downDirCount;
    private float pitchDirTime;
    private bool pitchDirOn;
    private Accel3D? accel;
    private Image? upRelDirImage, downRelDirImage, rightRelDirImage, leftRelDirImage;
    private bool rightDir;
    private bool rightRelDir;
    internal bool upRelDir;
    private float currentRollAngle;
    private float currentPitchAngle;
    private SceneObject? noSignalPanel;

    private readonly AngleReadout readout = new();
    private readonly LevelFamily family;

    public AnglePanelScript(LevelFamily family) => this.family = family;

    /// <summary>The level whose readout this is.</summary>
    public LevelFamily Family => family;

    /// <summary>The last roll in degrees before unit conversion, never negative.</summary>
    public float CurrentRollAngle => currentRollAngle;

    /// <summary>The last roll in degrees signed by its side, as the steady rule takes it.</summary>
    public float SignedRollAngle { get; private set; }

    /// <summary>The last pitch in degrees signed by the side its arrows read.</summary>
    public float SignedPitchAngle => pitchSign * currentPitchAngle;

    /// <summary>The last pitch in degrees before unit conversion, never negative.</summary>
    public float CurrentPitchAngle => currentPitchAngle;

    public bool IsHeld => holdToggle;

    /// <summary>The side the roll arrows point to: the shown main angle's (none while it shows zero).</summary>
    public Side RollSide => readout.Roll.Side;

    /// <summary>The side the pitch arrows point to: the shown second angle's.</summary>
    public Side PitchSide => readout.Pitch.Side;

    /// <summary>The shown main angle is zero in the unit in use: the level state (never while it shows no signal).</summary>
    public bool MainIsLevel => !ShowsNoSignal && readout.Roll.ShowsZero;

    /// <summary>The shown second angle is zero.</summary>
    public bool SecondIsLevel => !ShowsNoSignal && readout.Pitch.ShowsZero;

    /// <summary>The three labels as they read now.</summary>
    public string RollText => rollAngleText?.Text ?? "";
    public string PitchText => pitchAngleText?.Text ?? "";
    public string UnitText => unitText?.Text ?? "";

    /// <summary>The panel shows the no-signal notice instead of a reading (it stays while held).</summary>
    public bool ShowsNoSignal { get; private set; }

    /// <summary>How long the main angle flashes when an alert angle is reached, and the length of one flash.</summary>
    public const float AlertFlashSeconds = 1.2f, AlertFlashStep = 0.2f;

    /// <summary>The main angle's colour while it flashes.</summary>
    public static readonly Color AlertFlashColor = Color.FromBytes(255, 176, 0);

    /// <summary>The colour of a reading that shows level, and of its vial's rings (with the "Level" mark, never alone).</summary>
    public static readonly Color LevelColor = Color.FromBytes(92, 214, 120);

    private float alertFlashLeft;
    private Color steadyTextColor, steadyPitchColor;
    private Color[] ringColors = [];
    private bool? shownMainLevel, shownSecondLevel;

    /// <summary>Flashes the main angle: the alert seen, with or without sound.</summary>
    public void FlashForAlert() => alertFlashLeft = AlertFlashSeconds;

    /// <summary>What the readout shows now as a measurement record (none while it shows no signal); the panel keeps its sides for the next.</summary>
    public RecordItem? GetRecord()
    {
        if (ShowsNoSignal) return null;
        var core = Route.Core;
        Orientation? orientation = core?.Orientation, baseOrientation = core?.BaseOrientation;
        var sides = NextRecordSides(new RecordSides(rightRelDir, upRelDir), orientation, baseOrientation);
        (rightRelDir, upRelDir) = (sides.MainRight, sides.SecondUp);
        return RecordTaking.Take(this, baseOrientation, sides);
    }

    /// <summary>The sides of a record taken now, by the level's own rule, from the sides of the one before.</summary>
    private RecordSides NextRecordSides(RecordSides previous, Orientation? orientation, Orientation? baseOrientation) =>
        family == LevelFamily.Horizontal
            ? RecordTaking.HorizontalSides(previous, rightDir, lastAverageAccel, orientation, baseOrientation)
            : RecordTaking.VerticalSides(previous, rightDir, lastAverageAccel, orientation, baseOrientation);

    protected override void Start()
    {
        holdToggle = false;
        isInit = false;
        rollAngleText = GameObject.FindChild("AngleText")?.GetComponent<TextLabel>();
        if (rollAngleText is not null) steadyTextColor = rollAngleText.Color;
        unitText = GameObject.FindChild("UnitText")?.GetComponent<TextLabel>();
        pitchAngleText = GameObject.FindChild("Angle2Text")?.GetComponent<TextLabel>();
        if (pitchAngleText is not null) steadyPitchColor = pitchAngleText.Color;
        ringColors = new Color[LevelRings.Length];
        for (int i = 0; i < LevelRings.Length; i++) ringColors[i] = LevelRings[i].Material?.Color ?? default;
        rightDirImage = GameObject.FindChild("RightDirImage")?.GetComponent<Image>();
        leftDirImage = GameObject.FindChild("LeftDirImage")?.GetComponent<Image>();
        upDirImage = GameObject.FindChild("UpDirImage")?.GetComponent<Image>();
        downDirImage = GameObject.FindChild("DownDirImage")?.GetComponent<Image>();
        noSignalPanel = GameObject.FindChild(NoSignalPanelName);
        holdMark = GameObject.FindChild(HoldMarkName);
        holdMark?.SetActive(false);
        levelMark = GameObject.FindChild(LevelMarkName);
        secondLevelMark = GameObject.FindChild(SecondLevelMarkName);
        rightDirCount = leftDirCount = family.StartRollBlinkSteps;
        upDirCount = downDirCount = 0;
        rollDirTime = pitchDirTime = 0f;
        rollDirOn = pitchDirOn = false;
        upRelDirImage = upDirImage;
        downRelDirImage = downDirImage;
        rightRelDirImage = rightDirImage;
        leftRelDirImage = leftDirImage;
        rightDir = false;
        rightRelDir = true;
        upRelDir = true;
        accel ??= Route.Core;
        currentRollAngle = 0f;
        currentPitchAngle = 0f;
    }

    protected override void Update()
    {
        if (accel is null) return;
        if (!isInit)
        {
            lastAverageAccel = accel.CalibrateRefAverageAccel;
            isInit = true;
        }
        UpdateAlertFlash();
        if (holdToggle) return;
        SetNoSignal(accel.NoSignal);
        if (ShowsNoSignal)
        {
            ShowLevelState();
            return;
        }
        UpdateDisplayAngle();
        UpdateRollDirArrow();
        UpdatePitchDirArrow();
        ShowLevelState();
        lastAverageAccel = accel.CalibrateRefAverageAccel;
    }

    /// <summary>The main angle's resting colour: the level colour while it reads level.</summary>
    private Color RollRestColor => MainIsLevel ? LevelColor : steadyTextColor;

    // only on a change of state, so a steady frame touches nothing
    private void ShowLevelState()
    {
        bool main = MainIsLevel, second = SecondIsLevel;
        if (main != shownMainLevel)
        {
            shownMainLevel = main;
            levelMark?.SetActive(main);
            if (rollAngleText is not null && alertFlashLeft <= 0f) rollAngleText.Color = RollRestColor;
            for (int i = 0; i < LevelRings.Length; i++)
                if (LevelRings[i].Material is { } ring) ring.Color = main ? LevelColor : ringColors[i];
        }
        if (second != shownSecondLevel)
        {
            shownSecondLevel = second;
            secondLevelMark?.SetActive(second);
            if (pitchAngleText is not null) pitchAngleText.Color = second ? LevelColor : steadyPitchColor;
        }
    }

    private void UpdateAlertFlash()
    {
        if (alertFlashLeft <= 0f || rollAngleText is null) return;
        alertFlashLeft -= DeltaTime;
        bool lit = alertFlashLeft > 0f && (int)((AlertFlashSeconds - alertFlashLeft) / AlertFlashStep) % 2 == 0;
        rollAngleText.Color = lit ? AlertFlashColor : RollRestColor;
    }

    /// <summary>Computes both angles from this frame's reading of the core and writes the three labels.</summary>
    private void UpdateDisplayAngle()
    {
        if (accel is null || !isInit) return;
        Vector3 a = accel.CalibrateAverageAccel;
        Vector3 angle = Bubble.AttitudeOf(a);
        float r = family.RawRoll(angle, a);
        float p = family.PitchSource(accel, ZeroReference.ReferenceOrientation, angle, a);
        float q = family.FoldPitch(p);
        float signedRoll = SignedRollAngle = family.ReferencedRoll(accel, r, a);
        currentRollAngle = MathF.Abs(signedRoll);
        currentPitchAngle = MathF.Abs(q);
        // each angle keeps a sign through the steady rule, and the arrows follow the shown number's: the roll its
        // own, the pitch the side the pitch arrows read, so the number and its arrow always move together
        if (PitchSignOf(accel.CalibrateRefAverageAccel) is { } sign) pitchSign = sign;
        readout.Write(Route, signedRoll, SignedPitchAngle, rollAngleText, pitchAngleText, unitText);
    }

    /// <summary>The pitch arrows' side of reading <paramref name="c"/> as a sign; null outside the level's family.</summary>
    private float? PitchSignOf(Vector3 c)
    {
        float s;
        if (accel!.RestsOn(family.FirstEdge)) s = family.FirstEdgePitchSign;
        else if (accel.RestsOn(family.SecondEdge)) s = -family.FirstEdgePitchSign;
        else return null;
        return DirectionArrows.PitchSideOf(s * family.PitchArrowOf(c), c.Z) == Side.Negative ? -1f : 1f;
    }

    // A dead sensor reads exactly level, so its reading is replaced, not shown.
    private void SetNoSignal(bool on)
    {
        if (on == ShowsNoSignal) return;
        ShowsNoSignal = on;
        noSignalPanel?.SetActive(on);
        if (!on) return;
        if (rollAngleText is not null) rollAngleText.Text = NoSignalReadout;
        if (pitchAngleText is not null) pitchAngleText.Text = NoSignalReadout;
        foreach (var arrow in (ReadOnlySpan<Image?>)[rightDirImage, leftDirImage, upDirImage, downDirImage])
            if (arrow is not null) DirectionArrows.Dim(arrow);
    }

    /// <summary>Toggles the hold; entering it settles the arrows on their steady look first.</summary>
    public void HoldDisplay()
    {
        holdToggle = !holdToggle;
        if (holdToggle)
        {
            rightDirCount = leftDirCount = upDirCount = downDirCount = 0;
            UpdateRollDirArrow();
            UpdatePitchDirArrow();
        }
        // the bubble takes the hold from the panel's first frame on
        if (isInit) Bubble.HoldDisplay = holdToggle;
        holdMark?.SetActive(holdToggle);
    }

    public void HoldDisplayOnClick()
    {
        if (Route.Controller is { WindowOpen: true }) return;
        HoldDisplay();
    }

    public void UpdateRollDirArrow()
    {
        if (accel is null || rightDirImage is null || leftDirImage is null) return;
        if (accel.RestsOn(family.FirstEdge))
        {
            rightDir = true;
            rightRelDirImage = rightDirImage;
            leftRelDirImage = leftDirImage;
        }
        else if (accel.RestsOn(family.SecondEdge))
        {
            rightDir = false;
            rightRelDirImage = leftDirImage;
            leftRelDirImage = rightDirImage;
        }
        Side side = RollSide;
        if (ChangesSide(side, ref rollShownSide, ref rightDirCount, ref leftDirCount) is { } towardsRight)
        {
            if (towardsRight) DirectionArrows.StartBlink(ref rightDirCount, ref leftDirCount, ref rollDirTime, ref rollDirOn);
            else DirectionArrows.StartBlink(ref leftDirCount, ref rightDirCount, ref rollDirTime, ref rollDirOn);
        }
        DirectionArrows.BlinkStep(ref rightDirCount, ref leftDirCount, ref rollDirTime, ref rollDirOn, rightRelDirImage!, leftRelDirImage!, DeltaTime);
        if (rightDirCount == 0 && leftDirCount == 0) DirectionArrows.Steady(side, rightRelDirImage!, leftRelDirImage!);
    }

    /// <summary>
    /// Whether the shown side has just changed from the last one shown (true: to the positive side). A reading
    /// that shows zero ends any blink, so no arrow is lit under a zero.
    /// </summary>
    private static bool? ChangesSide(Side side, ref Side lastShown, ref int positiveCount, ref int negativeCount)
    {
        if (side == Side.None)
        {
            positiveCount = negativeCount = 0;
            return null;
        }
        bool changed = lastShown != Side.None && side != lastShown;
        lastShown = side;
        return changed ? side == Side.Positive : null;
    }

    public void UpdatePitchDirArrow()
    {
        if (accel is null || upDirImage is null || downDirImage is null) return;
        bool firstGroup = accel.RestsOn(family.FirstEdge);
        if (!firstGroup && !accel.RestsOn(family.SecondEdge)) return;
        bool tracksUpRelDir = firstGroup || family.SecondEdgeTracksUpRelDir;
        upRelDirImage = upDirImage;
        downRelDirImage = downDirImage;
        Side side = PitchSide;
        if (ChangesSide(side, ref pitchShownSide, ref upDirCount, ref downDirCount) is { } towardsUp)
        {
            if (towardsUp) DirectionArrows.StartBlink(ref upDirCount, ref downDirCount, ref pitchDirTime, ref pitchDirOn);
            else DirectionArrows.StartBlink(ref downDirCount, ref upDirCount, ref pitchDirTime, ref pitchDirOn);
            if (tracksUpRelDir) upRelDir = towardsUp;
        }
        DirectionArrows.BlinkStep(ref upDirCount, ref downDirCount, ref pitchDirTime, ref pitchDirOn, upRelDirImage, downRelDirImage, DeltaTime);
        if (upDirCount == 0 && downDirCount == 0) DirectionArrows.Steady(side, upRelDirImage, downRelDirImage);
    }
}
