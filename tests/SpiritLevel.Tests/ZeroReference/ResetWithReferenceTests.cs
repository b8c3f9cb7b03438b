using System.Numerics;
using SpiritLevel.Display;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;
using static SpiritLevel.Tests.Display.Oracle;

namespace SpiritLevel.Tests.ZeroReference;

/// <summary>"Forget all calibrations" while a zero reference is on.</summary>
public class ResetWithReferenceTests
{
    public static TheoryData<string, float, float, float> Surfaces => new()
    {
        // the level whose reference is on, and the reading it was taken at
        { Horizontal, Tilted(Up, 2.9f, 1.2f).X, Tilted(Up, 2.9f, 1.2f).Y, Tilted(Up, 2.9f, 1.2f).Z },
        { Horizontal, Tilted(Down, -3.5f, 2f).X, Tilted(Down, -3.5f, 2f).Y, Tilted(Down, -3.5f, 2f).Z },
        { Vertical, Tilted(Left, 2.9f, 0).X, Tilted(Left, 2.9f, 0).Y, Tilted(Left, 2.9f, 0).Z },
    };

    /// <summary>The absolute reading of a level, no reference in force.</summary>
    private static (string Roll, string Pitch) Absolute(TestApp app, string panel)
    {
        Vector3 a = app.Core().CalibrateAverageAccel;
        return panel == Horizontal
            ? (Shown("DegToggle", HorizontalRoll(a, Vector3.Zero, Vector3.Zero)), Shown("DegToggle", HorizontalPitch(a, 0, 0)))
            : (Shown("DegToggle", VerticalRoll(a, Vector3.Zero, Vector3.Zero)), Shown("DegToggle", VerticalPitch(a, 0, 0)));
    }

    private static ZeroReferenceController Controller(TestApp app, string panel) =>
        panel == Horizontal ? app.HorizontalZero() : app.VerticalZero();

    private static string ZeroButton(string panel) => panel == Horizontal ? HorizontalZeroButton : VerticalZeroButton;

    private static void AssertNoReference(TestApp app, string panel)
    {
        Assert.Equal(Absolute(app, panel), (app.RollText(panel), app.PitchText(panel)));
        Assert.Equal(ZeroReferenceTags.None, Controller(app, panel).ReferenceOrientation);
        Assert.DoesNotContain(true, Controller(app, panel).IsEnabledDic.Values);
        Assert.False(app.Get<ZeroReferenceButtonScript>(ZeroButton(panel)).ZeroRefToggle);
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Forgetting_the_calibrations_forgets_the_zero_references_everywhere(string panel, float x, float y, float z)
    {
        using var culture = new CultureScope("");
        var reading = new Vector3(x, y, z);
        string dir = Directory.CreateTempSubdirectory("spirit-level-reset-").FullName;
        try
        {
            using (var app = BootWithReading(reading, dataDir: dir))
            {
                var absolute = (app.RollText(panel), app.PitchText(panel));
                Assert.NotEqual("0.0", absolute.Item1);
                app.Press(ZeroButton(panel));
                app.Step();
                Assert.Equal("0.0", app.RollText(panel));

                SpiritLevel.Tests.Settings.SettingsApp.OpenSettings(app);
                app.Press(ControlPaths.CalibrateResetButton);
                app.Press(SpiritLevel.Tests.Settings.SettingsApp.Window + "/ResetConfirmPanel/Panel/ConfirmButton");
                app.Press(SpiritLevel.Tests.Settings.SettingsApp.CloseButton);
                app.Step(2);
                Assert.Equal(absolute, (app.RollText(panel), app.PitchText(panel)));
                AssertNoReference(app, panel);

                // file 2 says so at once
                var saved = new SpiritLevel.State.StateStore(dir, new SpiritLevel.Platform.Services.MemoryLog(), FixedWallClock.AtDefault());
                saved.LoadAll();
                Assert.Equal(ZeroReferenceTags.None, saved.Saved2Game.ReferenceOrientation);
                Assert.Equal(ZeroReferenceTags.None, saved.Saved2Game.VerticalReferenceOrientation);
                Assert.False(saved.Saved2Game.IsEnabledRefLandscapeLeft || saved.Saved2Game.IsEnabledRefLandscapeRight
                    || saved.Saved2Game.IsEnabledRefPortraitUp || saved.Saved2Game.IsEnabledRefPortraitDown);

                // nor does it come back on the next change of edge
                app.SettleReading(panel == Horizontal ? Left : Up);
                app.SettleReading(reading);
                AssertNoReference(app, panel);
            }
            // nor after a restart
            using var again = BootWithReading(reading, dataDir: dir);
            AssertNoReference(again, panel);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
