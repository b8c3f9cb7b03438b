namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// Reproducible normal deviates: SplitMix64 for uniform numbers, Box-Muller for the normal ones.
/// Our own generator so a seed gives the same trace on every runtime version.
/// </summary>
internal sealed class GaussianNoise
{
    private ulong state;
    private double spare;
    private bool hasSpare;

    public GaussianNoise(ulong seed) => state = seed;

    public double NextGaussian()
    {
        if (hasSpare)
        {
            hasSpare = false;
            return spare;
        }
        // u1 in (0, 1] keeps the logarithm finite.
        double u1 = 1.0 - NextUniform();
        double u2 = NextUniform();
        double radius = Math.Sqrt(-2.0 * Math.Log(u1));
        double angle = 2.0 * Math.PI * u2;
        spare = radius * Math.Sin(angle);
        hasSpare = true;
        return radius * Math.Cos(angle);
    }

    /// <summary>Uniform in [0, 1), 53 random bits.</summary>
    public double NextUniform() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    private ulong NextUInt64()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
