namespace SpiritLevel.Platform;

/// <summary>
/// A plot of a few series over the last <see cref="Capacity"/> points, newest at the right: a ring of values per
/// series, drawn against a range symmetric about zero (a value beyond it is drawn at the edge, a NaN breaks the line).
/// It allocates only when made, so a plot that takes a point every few frames costs the frame nothing.
/// </summary>
public sealed class LinePlot : Graphic
{
    private readonly float[][] series;
    private int start;

    public LinePlot(int capacity, params Color[] seriesColors)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        Capacity = capacity;
        SeriesColors = seriesColors;
        series = new float[seriesColors.Length][];
        for (int i = 0; i < series.Length; i++) series[i] = new float[capacity];
        RaycastTarget = false;
    }

    public int Capacity { get; }

    /// <summary>Points held, up to <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    public int SeriesCount => series.Length;

    public IReadOnlyList<Color> SeriesColors { get; }

    /// <summary>The plot runs from −Range at its bottom to +Range at its top.</summary>
    public float Range
    {
        get => range;
        set
        {
            if (value == range) return;
            range = value;
            Version++;
        }
    }

    private float range = 1f;

    /// <summary>Line width in canvas units.</summary>
    public float LineWidth { get; set; } = 1.5f;

    /// <summary>Counts every change, so a picture of the plot can tell it is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Adds one point to every series (one value a series), dropping the oldest once full.</summary>
    public void Push(float first, float second)
    {
        int at = (start + Count) % Capacity;
        if (Count == Capacity) start = (start + 1) % Capacity;
        else Count++;
        series[0][at] = first;
        if (series.Length > 1) series[1][at] = second;
        Version++;
    }

    /// <summary>The largest magnitude among the values held (NaN, a break in the line, counts for nothing).</summary>
    public float LargestMagnitude()
    {
        float largest = 0f;
        foreach (var values in series)
        {
            // the held values fill the start of the ring until it is full, then all of it
            foreach (float v in values.AsSpan(0, Count))
            {
                float magnitude = MathF.Abs(v);
                if (magnitude > largest) largest = magnitude;
            }
        }
        return largest;
    }

    /// <summary>A value of a series, <paramref name="index"/> 0 the oldest held.</summary>
    public float Value(int seriesIndex, int index) => series[seriesIndex][(start + index) % Capacity];

    /// <summary>Where point <paramref name="index"/> of <see cref="Count"/> stands across the plot, 0 (left) to 1 (the newest, right).</summary>
    public float XOf(int index) => (float)(index + Capacity - Count) / (Capacity - 1);

    /// <summary>Where a value stands up the plot, 0 (bottom) to 1 (top), clamped to the range.</summary>
    public float YOf(float value) => 0.5f + 0.5f * Math.Clamp(value / Range, -1f, 1f);
}
