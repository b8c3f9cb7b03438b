using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// The trend under a readout: both angles, signed by their sides, over the last minute, a point every tenth of a
/// second, against a range that grows and shrinks with them (zero in the middle), with the band of readings that show
/// level. It records while hidden, so showing it shows the last minute; shown or not is the preference's, for both
/// levels at once.
/// </summary>
internal sealed class TrendScript : AppComponent
{
    public const float PointSeconds = 0.1f, WindowSeconds = 60f;
    public const int Points = (int)(WindowSeconds / PointSeconds);

    /// <summary>The ranges the plot chooses from, in degrees either side of zero.</summary>
    public static readonly float[] Ranges = [0.5f, 1f, 2f, 5f, 10f, 20f, 45f, 90f];

    /// <summary>The readout whose angles the trend plots, on the same object.</summary>
    public required AnglePanelScript Panel { get; init; }

    public required SceneObject TrendPanel { get; init; }
    public required LinePlot Plot { get; init; }
    public required RectTransform LevelBand { get; init; }

    /// <summary>The plot's height in canvas units, the whole range.</summary>
    public float PlotHeight;

    private float sincePoint;
    private float bandShown = -1f, rangeShown = -1f;

    // after the readouts, so a point is of the frame's reading
    protected override UpdatePhase Phase => UpdatePhase.React;

    public bool Shown => Route.Preferences?.Saved.ShowTrend == true;

    /// <summary>The trend button: shows or hides the trend of both levels (not while a window is open).</summary>
    public void Toggle()
    {
        if (Route.Controller is { WindowOpen: true } || Route.Preferences is not { } preferences) return;
        preferences.SetShowTrend(!Shown);
    }

    protected override void Update()
    {
        bool shown = Shown;
        bool justShown = TrendPanel.ActiveSelf != shown && shown;
        if (TrendPanel.ActiveSelf != shown) TrendPanel.SetActive(shown);
        sincePoint += DeltaTime;
        bool point = sincePoint >= PointSeconds;
        if (point)
        {
            sincePoint -= PointSeconds;
            if (sincePoint > PointSeconds) sincePoint = 0f;
            if (Panel.ShowsNoSignal) Plot.Push(float.NaN, float.NaN);
            else Plot.Push(Panel.SignedRollAngle, Panel.SignedPitchAngle);
        }
        // the scale only matters to the picture
        if (!shown || !(point || justShown)) return;
        Plot.Range = RangeFor(Plot);
        ShowLevelBand();
    }

    /// <summary>The smallest range that holds every point of the window.</summary>
    public static float RangeFor(LinePlot plot)
    {
        float largest = plot.LargestMagnitude();
        foreach (float range in Ranges)
            if (largest <= range) return range;
        return Ranges[^1];
    }

    private void ShowLevelBand()
    {
        float band = DisplaySteps.LevelBandDegrees(AngleReadout.CurrentMode(Route), AngleReadout.FineStep(Route));
        if (band == bandShown && Plot.Range == rangeShown) return;
        (bandShown, rangeShown) = (band, Plot.Range);
        float height = PlotHeight * MathF.Min(1f, band / Plot.Range);
        LevelBand.SizeDelta = LevelBand.SizeDelta with { Y = MathF.Max(1f, height) };
    }
}
