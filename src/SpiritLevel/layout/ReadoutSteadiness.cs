using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;

namespace SpiritLevel.Layout;

/// <summary>
/// How steady the main readout is: the whole app headless at 60 frames a second on a device (the simulated one, with
/// seeded noise) standing on its long edge at a fixed tilt, then tipped by a step. It gives the share of frames in which the
/// shown main angle changes while the tilt stands still, and how long the step takes to show (the first frame whose
/// shown angle is within one display step of the new tilt). The benchmark and the tests share it; the benchmark
/// also replays the frames' angles through the steady rule with other hysteresis bands.
/// </summary>
internal static class ReadoutSteadiness
{
    public const double FrameSeconds = 1.0 / 60;
    private const string Panel = "OptionCanvas/MainWindowPanel/AnglePanel";

    /// <summary>
    /// One run: the main angle's signed value in degrees and its shown text, frame by frame, from the tip to the tilt
    /// (<paramref name="WarmFrames"/> of settling, then <paramref name="StillFrames"/> standing, then the step).
    /// </summary>
    public sealed record Run(double NoiseG, float TiltDeg, float StepDeg, bool Fine, int WarmFrames, int StillFrames, float[] SignedDeg, string[] Shown)
    {
        /// <summary>The frame in which the device is tipped by the step.</summary>
        public int StepFrame => WarmFrames + StillFrames;

        public double DisplayStep => DisplaySteps.StepOf(Core.UnitMode.Degrees, Fine);

        /// <summary>Share of the still frames in which the shown text differs from the frame before.</summary>
        public double FlickerRate()
        {
            int changes = 0;
            for (int i = WarmFrames + 1; i < StepFrame; i++) if (Shown[i] != Shown[i - 1]) changes++;
            return changes / (double)(StillFrames - 1);
        }

        /// <summary>
        /// Seconds from the step until the shown angle has first come within a display step of the new tilt, from the
        /// side of the old one: the step shows. (Once there, the noise moves it either way, as at any tilt.)
        /// </summary>
        public double SettlingSeconds()
        {
            double target = Math.Abs(TiltDeg + StepDeg), from = Math.Abs(TiltDeg);
            for (int i = StepFrame; i < Shown.Length; i++)
            {
                if (!double.TryParse(Shown[i], System.Globalization.CultureInfo.InvariantCulture, out double shown)) continue;
                bool arrived = target > from ? shown >= target - DisplayStep - 1e-9 : shown <= target + DisplayStep + 1e-9;
                if (arrived) return (i - StepFrame + 1) * FrameSeconds;
            }
            return double.PositiveInfinity;
        }

        /// <summary>
        /// Seconds from the step until the filtered angle itself has first come within a display step of the new tilt:
        /// no rule that shows that angle can show the step sooner.
        /// </summary>
        public double FilteredSettlingSeconds()
        {
            double target = Math.Abs(TiltDeg + StepDeg);
            for (int i = StepFrame; i < SignedDeg.Length; i++)
                if (Math.Abs(Math.Abs(SignedDeg[i]) - target) <= DisplayStep + 1e-9) return (i - StepFrame + 1) * FrameSeconds;
            return double.PositiveInfinity;
        }

        /// <summary>
        /// The same frames shown through the steady rule with other settings: another hysteresis (0 and no longer
        /// average: plain rounding), another length of the longer average (1 or less: none), of the frames standing
        /// before it starts, of the follow band in degrees.
        /// </summary>
        public Run Replayed(double hysteresis, int averageFrames = SteadyReading.AverageFrames,
            int settleFrames = SteadyReading.SettleFrames, double followDegrees = SteadyReading.FollowDegrees)
        {
            var reading = new SteadyReading();
            var shown = new string[SignedDeg.Length];
            string format = DisplaySteps.FormatOf(Core.UnitMode.Degrees, Fine);
            for (int i = 0; i < SignedDeg.Length; i++)
            {
                reading.Update(SignedDeg[i], DisplayStep, followDegrees, hysteresis, averageFrames, settleFrames);
                shown[i] = (Math.Abs(reading.Steps) * DisplayStep).ToString(format, System.Globalization.CultureInfo.InvariantCulture);
            }
            return this with { Shown = shown };
        }
    }

    /// <summary>
    /// Settles for two seconds at <paramref name="tiltDeg"/>, records <paramref name="stillSeconds"/> there, then
    /// tips the device by <paramref name="stepDeg"/> and records two seconds more. <paramref name="tipBy"/> tips the
    /// device standing on its long bottom edge along the level by the degrees given.
    /// </summary>
    public static Run Measure(IAccelerometer device, Action<float> tipBy, string assetsDir, double noiseG, float tiltDeg, bool fine,
        float stepDeg = 1f, int stillSeconds = 10)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        string dataDir = Directory.CreateTempSubdirectory("spirit-level-steadiness-").FullName;
        try
        {
            new PreferencesFile(dataDir, new MemoryLog(), TimeProvider.System)
                .Save(new Preferences { DisplayStep = fine ? DisplaySteps.Fine : DisplaySteps.Standard });
            var engine = SpiritLevelApp.Create(new EngineServices
            {
                Storage = new StoragePaths(dataDir, assetsDir),
                Accelerometer = device,
                Log = new MemoryLog(),
                Clock = new FixedStepClock((float)FrameSeconds),
            });
            for (int i = 0; i < 600 && !SpiritLevelApp.MainScreenReached(engine); i++) engine.Tick();
            engine.CompletePendingSceneChange();
            var panel = engine.Find(Panel)?.GetComponent<AnglePanelScript>()
                ?? throw new InvalidOperationException("the main screen has no horizontal readout");
            // the settling frames are kept too, so a replay reaches the standing frames with its rule warmed up as the app's is
            const int warm = 120;
            int still = stillSeconds * 60, total = warm + still + 120;
            var signed = new float[total];
            var shown = new string[total];
            tipBy(tiltDeg);
            for (int i = 0; i < total; i++)
            {
                if (i == warm + still) tipBy(stepDeg);
                engine.Tick();
                signed[i] = panel.SignedRollAngle;
                shown[i] = panel.RollText;
            }
            return new Run(noiseG, tiltDeg, stepDeg, fine, warm, still, signed, shown);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
