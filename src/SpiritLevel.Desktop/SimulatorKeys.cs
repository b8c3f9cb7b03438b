using SpiritLevel.Desktop.Sensors;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace SpiritLevel.Desktop;

/// <summary>
/// The keyboard of the simulated device as one table: each line of the key help with the keys it names and
/// what they do, so no key is handled without being listed, nor listed without being handled.
/// </summary>
internal static class SimulatorKeys
{
    /// <summary>A key and what it does to the device; the step is the tilt in degrees the modifiers chose.</summary>
    public readonly record struct Binding(KeyboardKey Key, Action<SimulatedDevice, float> Press);

    /// <summary>One line of the key help: its keys, named "A / B", and the language-table key of what they do.</summary>
    public sealed class Row
    {
        public Row(string textKey, bool repeats, params Binding[] bindings)
        {
            TextKey = textKey;
            Repeats = repeats;
            Bindings = bindings;
            KeyNames = string.Join(" / ", bindings.Select(b => KeyStroke.NameOf(b.Key)));
        }

        public string TextKey { get; }

        /// <summary>Whether holding one of the keys repeats it (the moving keys) rather than pressing it once.</summary>
        public bool Repeats { get; }

        public Binding[] Bindings { get; }
        public string KeyNames { get; }
    }

    /// <summary>The key that turns the device through 180° on its surface.</summary>
    public const KeyboardKey TurnKey = KeyboardKey.T;

    /// <summary>The turn key as the key help and the calibration wizard name it.</summary>
    public static readonly string TurnKeyName = KeyStroke.NameOf(TurnKey);

    private static readonly Row[] rows =
    [
        Position(KeyboardKey.One, SimulatorKey.Digit1, "orientation_face_up"),
        Position(KeyboardKey.Two, SimulatorKey.Digit2, "orientation_landscape_left"),
        Position(KeyboardKey.Three, SimulatorKey.Digit3, "orientation_landscape_right"),
        Position(KeyboardKey.Four, SimulatorKey.Digit4, "orientation_portrait_up"),
        Position(KeyboardKey.Five, SimulatorKey.Digit5, "orientation_portrait_down"),
        new("key_sim_tilt_along", true,
            new(KeyboardKey.Left, static (sim, step) => sim.Tilt(-step, 0)),
            new(KeyboardKey.Right, static (sim, step) => sim.Tilt(step, 0))),
        new("key_sim_tilt_across", true,
            new(KeyboardKey.Up, static (sim, step) => sim.Tilt(0, step)),
            new(KeyboardKey.Down, static (sim, step) => sim.Tilt(0, -step))),
        new("key_sim_level", false, new Binding(KeyboardKey.Home, static (sim, _) => sim.HandleKey(SimulatorKey.Home))),
        new("key_sim_rotate", true,
            new(KeyboardKey.PageUp, static (sim, _) => sim.HandleKey(SimulatorKey.PageUp)),
            new(KeyboardKey.PageDown, static (sim, _) => sim.HandleKey(SimulatorKey.PageDown))),
        new("key_sim_turn", false, new Binding(TurnKey, static (sim, _) => sim.HandleKey(SimulatorKey.T))),
    ];

    /// <summary>The lines in the order the key help lists them.</summary>
    public static IReadOnlyList<Row> Rows => rows;

    /// <summary>Degrees per arrow press: Shift for coarse, Ctrl for fine steps.</summary>
    public static float TiltStep(bool shift, bool ctrl) => shift ? 5f : ctrl ? 0.1f : SimulatedDevice.TiltStepDeg;

    /// <summary>Acts on a key press; false when the device has no such key.</summary>
    public static bool Handle(SimulatedDevice sim, KeyboardKey key, bool shift, bool ctrl)
    {
        if (!Find(key, out var binding, out _)) return false;
        binding.Press(sim, TiltStep(shift, ctrl));
        return true;
    }

    /// <summary>Whether holding the key repeats it. Asked for held keys every frame, so it allocates nothing.</summary>
    public static bool Repeats(KeyboardKey key) => Find(key, out _, out var row) && row.Repeats;

    private static bool Find(KeyboardKey key, out Binding binding, out Row row)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var bindings = rows[i].Bindings;
            for (int j = 0; j < bindings.Length; j++)
            {
                if (bindings[j].Key != key) continue;
                binding = bindings[j];
                row = rows[i];
                return true;
            }
        }
        binding = default;
        row = null!;
        return false;
    }

    private static Row Position(KeyboardKey key, SimulatorKey digit, string textKey) =>
        new(textKey, false, new Binding(key, (sim, _) => sim.HandleKey(digit)));
}
