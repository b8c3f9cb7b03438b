/*
 * Drives a CalibrationRun by hand and checks its phases, timers, offers and results. A run goes
 * from Begin through SettingUp and Waiting; Calibrate starts Preparing, Sampling and Pausing,
 * which lead to the next step or, after the last, to Finishing. Time passes only through Advance,
 * which takes the frame's length, orientation and reading and returns what the caller has to do.
 * Begun, FramesIn and Measure carry a run to the point a test needs, so their order of calls is
 * the one the run expects.
 */
using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Core;
using SpiritLevel.Layout.Models;
using static SpiritLevel.Tests.Calibration.WizardDriver;
using static SpiritLevel.Tests.Settings.SettingsApp;
using Frame = SpiritLevel.Calibration.CalibrationFrame;
using Phase = SpiritLevel.Calibration.CalibrationPhase;
using Snapshot = SpiritLevel.Display.ZeroReferenceController.ReferenceSnapshot;

namespace SpiritLevel.Tests.Calibration;

/// <summary>The calibration run on its own, without a scene: fed frame by frame as the wizard's window feeds it.</summary>
public sealed class CalibrationRunTests
{
    /// <summary>
    /// 1/64 s has an exact binary value, so 64 frames add up to exactly 1 s. The frame counts below
    /// (65, 129, 193) rest on that; a step of 1/60 would bring rounding into the limits.
    /// </summary>
    private const float Dt = ExactStep;

    /// <summary>
    /// The tests compare this with Assert.Same, so the run has to hand back the very instance it
    /// was given, not an equal copy.
    /// </summary>
    private static readonly SettingsSnapshot Before = new("HorizontalToggle", Locked: true, Orientation.FaceUp, Orientation.LandscapeRight,
        Reference(Orientation.LandscapeLeft), Reference(Orientation.PortraitUp));

    /// <summary>
    /// With a null tag the name is "" and the dictionary is empty; otherwise both carry the one
    /// orientation.
    /// </summary>
    private static Snapshot Reference(Orientation? tag) => new(tag?.ToStoredName() ?? "", default, default,
        tag is { } t ? new Dictionary<Orientation, bool> { [t] = true } : new Dictionary<Orientation, bool>(),
        new Vector3(0.02f, 1, 0), Vector3.Zero, new Vector3(0, 0.01f, -1), new Vector3(0.02f, 1, 0), new Vector3(0, 0, 1.1f));

    /// <summary>A run begun and its first step set up.</summary>
    private static CalibrationRun Begun()
    {
        var run = new CalibrationRun();
        run.Begin(Before);
        // Begin leaves the run in SettingUp. It takes this one frame to reach Waiting, where
        // Calibrate and Skip can be used.
        Assert.Equal(Frame.StepSetUp, run.Advance(Dt, Orientation.FaceUp, Vector3.Zero));
        return run;
    }

    /// <summary>Frames until the run leaves <paramref name="phase"/>, the last frame included, each with the same orientation and reading.</summary>
    private static int FramesIn(CalibrationRun run, Phase phase, Orientation orientation, Vector3 reading)
    {
        int frames = 0;
        while (run.Phase == phase)
        {
            // Turns a run that is stuck in a phase into a failure instead of an endless loop.
            Assert.True(frames < 10_000, $"the run stayed in {phase}");
            run.Advance(Dt, orientation, reading);
            frames++;
        }
        return frames;
    }

    /// <summary>Presses Calibrate on the waiting step and runs until the next step is set up (or the run finishes).</summary>
    private static void Measure(CalibrationRun run, Vector3 reading)
    {
        // Read before Calibrate, because the step advances on the way. Holding any other
        // orientation while measuring would begin the step again.
        Orientation orientation = CalibrationRun.OrientationOf(run.Step);
        run.Calibrate();
        FramesIn(run, Phase.Preparing, orientation, reading);
        FramesIn(run, Phase.Sampling, orientation, reading);
        FramesIn(run, Phase.Pausing, orientation, reading);
        // After the last step the run is in Finishing instead. That frame is left to the test,
        // which checks what it returns.
        if (run.Phase == Phase.SettingUp) Assert.Equal(Frame.StepSetUp, run.Advance(Dt, orientation, reading));
    }

    public static TheoryData<int, Orientation, string, string, bool> StepTable => new()
    {
        { 0, Orientation.FaceUp, "PhoneFaceUp0", "calibrate_1", true },
        { 1, Orientation.FaceUp, "PhoneFaceUp180", "calibrate_2", false },
        { 2, Orientation.LandscapeLeft, "PhoneLandscapeLeft0", "calibrate_3", true },
        { 3, Orientation.LandscapeLeft, "PhoneLandscapeLeft180", "calibrate_4", false },
        { 4, Orientation.LandscapeRight, "PhoneLandscapeRight0", "calibrate_5", true },
        { 5, Orientation.LandscapeRight, "PhoneLandscapeRight180", "calibrate_6", false },
        { 6, Orientation.PortraitUp, "PhonePortraitUp0", "calibrate_7", true },
        { 7, Orientation.PortraitUp, "PhonePortraitUp180", "calibrate_8", false },
        { 8, Orientation.PortraitDown, "PhonePortraitDown0", "calibrate_9", true },
        { 9, Orientation.PortraitDown, "PhonePortraitDown180", "calibrate_10", false },
    };

    [Theory]
    [MemberData(nameof(StepTable))]
    public void Each_step_in_turn_waits_for_its_orientation_tells_its_pose_four_times_and_offers_skip_on_the_first_of_a_pair(
        int step, Orientation orientation, string poseState, string textKey, bool skip)
    {
        var run = Begun();
        // The same reading serves for all steps, since the orientation is passed beside it and is
        // not worked out from it here.
        for (int s = 0; s < step; s++) Measure(run, new Vector3(0, 0, -1));

        Assert.Equal(step, run.Step);
        Assert.Equal(Phase.Waiting, run.Phase);
        Assert.Equal(orientation, run.AwaitedOrientation);
        Assert.Equal(textKey, CalibrationRun.TextKeyOf(step));
        Assert.Equal(skip, run.SkipOffered);
        Assert.True(run.CancelOffered);
        foreach (var other in Enum.GetValues<Orientation>())
            Assert.Equal(other == orientation, run.CalibrateOffered(other));

        Assert.Equal(poseState, PhoneAnimScript.StateName(CalibrationRun.PoseOf(step)));
        // The set-up frame was spent in Begun or Measure, so these are the first frames of
        // waiting: four ask for the pose and the rest ask for nothing.
        var frames = Enumerable.Range(0, 6).Select(_ => run.Advance(Dt, orientation, Vector3.Zero)).ToArray();
        Assert.Equal(new[] { Frame.PoseDue, Frame.PoseDue, Frame.PoseDue, Frame.PoseDue, Frame.None, Frame.None }, frames);
        // the model has a state of that name
        Assert.Contains(PhonePoses.All, p => p.Name == poseState);
    }

    [Fact]
    public void Each_limit_is_passed_strictly_the_progress_fills_over_the_wait_and_the_sampling_and_the_lamp_changes_every_thirteen_frames()
    {
        var run = Begun();
        run.Calibrate();
        Assert.Equal(Phase.Preparing, run.Phase);
        Assert.False(run.CalibrateOffered(Orientation.FaceUp));
        Assert.False(run.SkipOffered);

        var lamp = new List<(int Frame, bool Lit)>();
        int frame = 0;
        var progress = new List<float>();
        // Advances to the end of one phase while adding to the shared frame count, so progress and
        // lamp changes are recorded across the border between waiting and sampling.
        void Run(Phase phase)
        {
            while (run.Phase == phase)
            {
                bool lit = run.IndicatorLit;
                Assert.Equal(Frame.Measuring, run.Advance(Dt, Orientation.FaceUp, new Vector3(0, 0, -1)));
                frame++;
                progress.Add(run.Progress);
                if (run.IndicatorLit != lit) lamp.Add((frame, run.IndicatorLit));
            }
        }
        Run(Phase.Preparing);
        // 64 frames of 1/64 s are exactly 1 s, which is not more: the 65th ends the wait
        Assert.Equal(65, frame);
        Assert.Empty(run.Samples);
        Run(Phase.Sampling);
        // Sampling ends past 2 s: 128 frames are exactly 2 s, so the 129th ends it, and its
        // reading is still taken as a sample.
        Assert.Equal(65 + 129, frame);
        Assert.Equal(129, run.Samples.Count);
        Assert.Equal(Phase.Pausing, run.Phase);
        Assert.True(run.IndicatorLit);

        // The bar covers 1 s of waiting and 2 s of sampling, 192 frames in all. The first sampling
        // frame, progress[65], gives (1 + 1/64) / 3, so the frame by which the wait overran is not
        // added. The last would be 193/192 and is held at 1.
        Assert.Equal(1f / 192, progress[0]);
        Assert.Equal(64f / 192, progress[63]);
        Assert.Equal((1f + 1f / 64) / 3f, progress[65]);
        Assert.Equal(1f, progress[^1]);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);

        // the lamp's changes before the lit end: every 13th frame, the first past 0.2 s
        var blinks = lamp.Take(lamp.Count - 1).ToList();
        // 12 frames are 0.1875 s and 13 are 0.203 s, the first past 0.2 s. The 194 frames have
        // room for 14 such changes (14 * 13 = 182). The last entry is dropped because it is the
        // change to the steady light at the end, which need not fall on the beat.
        Assert.True(blinks.Count >= 13, $"only {blinks.Count} changes");
        for (int i = 1; i < blinks.Count; i++)
        {
            Assert.Equal(13, blinks[i].Frame - blinks[i - 1].Frame);
            Assert.NotEqual(blinks[i].Lit, blinks[i - 1].Lit);
        }

        Assert.Equal(129, FramesIn(run, Phase.Pausing, Orientation.FaceUp, Vector3.Zero));
        Assert.Equal(Phase.SettingUp, run.Phase);
        Assert.Equal(1, run.Step);
        Assert.Equal(Frame.StepSetUp, run.Advance(Dt, Orientation.FaceUp, Vector3.Zero));
        Assert.False(run.IndicatorLit);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    [InlineData(8, true)]
    public void Skip_leaves_the_pair_zero_and_goes_on_to_the_next_orientation(int step, bool finishes)
    {
        var run = Begun();
        // Goes in pairs because skip is offered on the first step of a pair, and the run must
        // stand there when Skip is called.
        for (int s = 0; s < step; s += 2)
        {
            Measure(run, new Vector3(0, 0.1f, -1));
            Measure(run, new Vector3(0, -0.1f, -1));
        }
        run.Skip();

        // One skip passes both steps of the pair. From step 8 that gives 10, beyond the last index
        // 9, so the run finishes instead of setting up another step.
        Assert.Equal(step + 2, run.Step);
        Assert.Equal(finishes ? Phase.Finishing : Phase.SettingUp, run.Phase);
        Assert.Equal(Vector3.Zero, run.Placements[step]);
        Assert.Equal(Vector3.Zero, run.Placements[step + 1]);
        Assert.False(run.Disturbed);
    }

    [Fact]
    public void A_run_of_skips_only_gives_the_snapshot_back_at_the_end_and_says_nothing_was_measured()
    {
        var run = Begun();
        for (int pair = 0; pair < 5; pair++)
        {
            run.Skip();
            // Skip leaves the run in SettingUp, so a frame is needed before the next skip. The
            // fifth skip leads to Finishing, whose first frame is checked below.
            if (pair < 4) Assert.Equal(Frame.StepSetUp, run.Advance(Dt, Orientation.FaceUp, Vector3.Zero));
        }
        Assert.Equal(Frame.NothingMeasured, run.Advance(Dt, Orientation.FaceUp, Vector3.Zero));
        Assert.False(run.MeasuredAny);
        Assert.Equal(CalibrationRun.NothingTextKey, run.ClosingTextKey);
        Assert.Same(Before, run.Snapshot);
        Assert.False(run.CancelOffered);
        // The snapshot was handed over with the closing frame, so there is nothing left for Cancel
        // to give back.
        Assert.Null(run.Cancel());

        // 192 frames of 1/64 s are exactly 3 s, which is not more
        for (int f = 0; f < 192; f++) Assert.Equal(Frame.None, run.Advance(Dt, Orientation.FaceUp, Vector3.Zero));
        Assert.Equal(Frame.Done, run.Advance(Dt, Orientation.FaceUp, Vector3.Zero));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void Leaving_the_orientation_while_measuring_drops_the_samples_and_begins_the_step_again_with_its_timers(int framesBeforeMoving)
    {
        var run = Begun();
        run.Calibrate();
        // 30 frames are still within the 65 of the wait; 120 are 55 frames into sampling, so
        // samples exist that have to be dropped.
        for (int f = 0; f < framesBeforeMoving; f++) run.Advance(Dt, Orientation.FaceUp, new Vector3(0, 0, -1));
        Assert.True(run.Phase is Phase.Preparing or Phase.Sampling);

        // The same frame that notices the move sets the step up again, so the run is in Waiting at
        // once and not in SettingUp.
        Assert.Equal(Frame.StepSetUp, run.Advance(Dt, Orientation.LandscapeLeft, new Vector3(0, 1, 0)));
        Assert.Equal(Phase.Waiting, run.Phase);
        Assert.Equal(0, run.Step);
        Assert.True(run.Disturbed);
        Assert.Empty(run.Samples);
        Assert.False(run.IndicatorLit);
        Assert.False(run.CalibrateOffered(Orientation.LandscapeLeft));

        // the whole wait and the whole sampling again, from clean samples only
        run.Calibrate();
        Assert.Equal(65, FramesIn(run, Phase.Preparing, Orientation.FaceUp, new Vector3(0, 0, -1)));
        Assert.Equal(129, FramesIn(run, Phase.Sampling, Orientation.FaceUp, new Vector3(0, 0.5f, -1)));
        // The placement is there as soon as sampling ends, before the pause. Had any sample of (0,
        // 0, -1) been kept, the direction would lie between the two.
        AssertClose(Vector3.Normalize(new Vector3(0, 0.5f, -1)), run.Placements[0]);
        Assert.True(run.Disturbed, "the instruction says so until the step is done");
        FramesIn(run, Phase.Pausing, Orientation.FaceUp, Vector3.Zero);
        Assert.False(run.Disturbed);
    }

    public static TheoryData<string> CancelMoments => new() { "waiting", "preparing", "sampling", "pausing", "second step" };

    [Theory]
    [MemberData(nameof(CancelMoments))]
    public void Cancel_before_the_end_gives_back_the_snapshot_taken_as_the_run_began_once(string moment)
    {
        var run = Begun();
        // "waiting" needs no case, because Begun has already brought the run there.
        switch (moment)
        {
            case "preparing": run.Calibrate(); run.Advance(Dt, Orientation.FaceUp, Vector3.Zero); break;
            case "sampling": run.Calibrate(); FramesIn(run, Phase.Preparing, Orientation.FaceUp, Vector3.UnitZ); break;
            case "pausing": run.Calibrate(); FramesIn(run, Phase.Preparing, Orientation.FaceUp, Vector3.UnitZ); FramesIn(run, Phase.Sampling, Orientation.FaceUp, Vector3.UnitZ); break;
            case "second step": Measure(run, Vector3.UnitZ); break;
        }
        Assert.True(run.CancelOffered);

        // Handing the snapshot out uses it up, so a second Cancel cannot restore the old settings
        // again.
        Assert.Same(Before, run.Cancel());
        Assert.Null(run.Cancel());

        // a new run forgets the old one
        var next = new SettingsSnapshot("AutomaticToggle", false, Orientation.LandscapeLeft, Orientation.LandscapeLeft, Reference(null), Reference(null));
        run.Begin(next);
        Assert.Equal((0, Phase.SettingUp), (run.Step, run.Phase));
        Assert.All(run.Placements, v => Assert.Equal(Vector3.Zero, v));
        Assert.Equal(Frame.StepSetUp, run.Advance(Dt, Orientation.FaceUp, Vector3.Zero));
        // Getting the second snapshot shows that Begin replaced the first and that the earlier
        // Cancel does not block a new run.
        Assert.Same(next, run.Cancel());
    }

    [Fact]
    public void The_result_is_each_step_s_mean_direction_of_its_samples_only()
    {
        var run = Begun();
        var expected = new Vector3[CalibrationRun.StepCount];
        for (int step = 0; step < CalibrationRun.StepCount; step++)
        {
            Orientation orientation = CalibrationRun.OrientationOf(step);
            // The part that grows with the step makes each direction different, so a result stored
            // under the wrong step would be noticed.
            Vector3 rest = RawSample(orientation.ToStoredName()) + new Vector3(0.01f * step, -0.02f, 0.03f);
            Vector3 wobble = new(0, 0, 0.2f);
            run.Calibrate();
            // what the sensor reads during the wait does not count
            FramesIn(run, Phase.Preparing, orientation, new Vector3(5, 5, 5));
            // 129 samples, alternately above and below the rest: one wobble is left over in the sum
            for (int i = 0; run.Phase == Phase.Sampling; i++)
                run.Advance(Dt, orientation, i % 2 == 0 ? rest + wobble : rest - wobble);
            // 65 samples carry +wobble and 64 carry -wobble, so the sum is 129 * rest + wobble.
            // Dividing by 129 would not alter the direction, so the sum is normalised as it is.
            expected[step] = Vector3.Normalize(129 * rest + wobble);
            FramesIn(run, Phase.Pausing, orientation, Vector3.Zero);
            if (run.Phase == Phase.SettingUp) run.Advance(Dt, orientation, Vector3.Zero);
        }

        Assert.Equal(Phase.Finishing, run.Phase);
        // The first frame of Finishing reports HandedOver if anything was measured and
        // NothingMeasured if each pair was skipped.
        Assert.Equal(Frame.HandedOver, run.Advance(Dt, Orientation.FaceUp, Vector3.Zero));
        Assert.True(run.MeasuredAny);
        Assert.Equal(CalibrationRun.FinishedTextKey, run.ClosingTextKey);
        // The run may round its sum differently from the formula above, hence the tolerance.
        for (int step = 0; step < CalibrationRun.StepCount; step++) AssertClose(expected[step], run.Placements[step], 1e-5f);
        Assert.Null(run.Cancel());
    }

    [Fact]
    public void The_mean_direction_of_samples_that_cancel_out_is_zero()
    {
        Assert.Equal(Vector3.Zero, CalibrationRun.MeanDirection([]));
        // The sum is zero and has no direction; normalising it would give NaN, which must not get
        // into a calibration.
        Assert.Equal(Vector3.Zero, CalibrationRun.MeanDirection([new Vector3(0, 1, 0), new Vector3(0, -1, 0)]));
        // The samples are summed at their full length: (3, 1, 0) + (1, -1, 0) = (4, 0, 0), which
        // is the x axis. Normalising each one first would tilt the result.
        AssertClose(Vector3.UnitX, CalibrationRun.MeanDirection([new Vector3(3, 1, 0), new Vector3(1, -1, 0)]));
    }
}
