using System.Globalization;
using System.Numerics;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// The IIO mount matrix: device = M · sensor, M given row by row as the kernel prints it,
/// "a, b, c; d, e, f; g, h, i".
/// </summary>
internal readonly record struct MountMatrix(Vector3 Row0, Vector3 Row1, Vector3 Row2)
{
    public static MountMatrix Identity { get; } = new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);

    public Vector3 Apply(Vector3 v) => new(Vector3.Dot(Row0, v), Vector3.Dot(Row1, v), Vector3.Dot(Row2, v));

    /// <summary>Parses the sysfs text; <paramref name="source"/> (the file) names the error.</summary>
    public static MountMatrix Parse(string text, string source)
    {
        var rows = text.Trim().Split(';');
        if (rows.Length != 3) throw Bad(text, source);
        var parsed = new Vector3[3];
        for (int r = 0; r < 3; r++)
        {
            var cells = rows[r].Split(',');
            if (cells.Length != 3) throw Bad(text, source);
            var v = new float[3];
            for (int c = 0; c < 3; c++)
            {
                if (!float.TryParse(cells[c].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[c]) || !float.IsFinite(v[c]))
                    throw Bad(text, source);
            }
            parsed[r] = new Vector3(v[0], v[1], v[2]);
            // An all-zero row would silently zero an axis.
            if (parsed[r] == Vector3.Zero) throw Bad(text, source);
        }
        return new MountMatrix(parsed[0], parsed[1], parsed[2]);
    }

    private static SensorException Bad(string text, string source) =>
        new($"{source}: expected a mount matrix 'a, b, c; d, e, f; g, h, i' with no all-zero row, found '{text.Trim()}'");
}
