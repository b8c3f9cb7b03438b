using System.Runtime.InteropServices;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// What <see cref="FrameFingerprint"/> took down of one frame: values that must match exactly (kinds, counts,
/// versions), things that must be the same (meshes, sprites, pictures by identity; texts by their characters), and
/// measures that may differ by less than their step (places, colours). Two looks of the same structure whose measures
/// all lie within their steps of each other show the same picture to a person. Reused frame after frame.
/// </summary>
internal sealed class FrameLook
{
    private readonly List<long> exact = new();
    private readonly List<object?> things = new();
    private readonly List<float> measures = new();
    private readonly List<float> steps = new();

    public void Clear()
    {
        exact.Clear();
        things.Clear();
        measures.Clear();
        steps.Clear();
    }

    public void CopyFrom(FrameLook other)
    {
        Clear();
        exact.AddRange(other.exact);
        things.AddRange(other.things);
        measures.AddRange(other.measures);
        steps.AddRange(other.steps);
    }

    public void Exact(long value) => exact.Add(value);

    /// <summary>A text by its characters, anything else by identity.</summary>
    public void Same(object? thing) => things.Add(thing);

    /// <summary>A measure that counts as changed once it has moved by <paramref name="step"/> or more.</summary>
    public void Near(float value, float step)
    {
        // what cannot be measured compares with itself, and only with itself
        measures.Add(float.IsNaN(value) ? float.MaxValue : Math.Clamp(value, -float.MaxValue / 2, float.MaxValue / 2));
        // a whole step worked out in floats may come a rounding short of it
        steps.Add(step * (1 - 1f / 4096));
    }

    /// <summary>Whether the two hold the same values, measures too: the same picture to the last bit.</summary>
    public bool IsExactly(FrameLook other) =>
        SameStructure(other) && SameThings(other) && CollectionsMarshal.AsSpan(measures).SequenceEqual(CollectionsMarshal.AsSpan(other.measures));

    /// <summary>Whether the two would look the same: the same structure, things and exact values, every measure within its step.</summary>
    public bool LooksLike(FrameLook other)
    {
        if (!SameStructure(other) || !SameThings(other)) return false;
        for (int i = 0; i < measures.Count; i++)
            if (!(MathF.Abs(measures[i] - other.measures[i]) < steps[i])) return false;
        return true;
    }

    private bool SameStructure(FrameLook other) =>
        exact.Count == other.exact.Count && things.Count == other.things.Count && measures.Count == other.measures.Count
        && CollectionsMarshal.AsSpan(exact).SequenceEqual(CollectionsMarshal.AsSpan(other.exact));

    private bool SameThings(FrameLook other)
    {
        for (int i = 0; i < things.Count; i++)
        {
            object? a = things[i], b = other.things[i];
            if (a is string text ? !string.Equals(text, b as string, StringComparison.Ordinal) : !ReferenceEquals(a, b)) return false;
        }
        return true;
    }
}
