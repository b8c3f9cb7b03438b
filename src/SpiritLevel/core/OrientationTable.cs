namespace SpiritLevel.Core;

/// <summary>One value for each resting orientation, indexed by it.</summary>
public sealed class OrientationTable<T>
{
    private readonly T[] values = new T[Orientations.Count];

    public T this[Orientation orientation]
    {
        get => values[(int)orientation];
        set => values[(int)orientation] = value;
    }

    /// <summary>Puts every value back to its default.</summary>
    public void Clear() => Array.Clear(values);
}
