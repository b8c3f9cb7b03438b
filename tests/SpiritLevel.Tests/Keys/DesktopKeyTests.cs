/*
 * Plays short key scripts through the headless app and checks what the screen shows after the last
 * frame. Each KeyRun runs its whole script inside its constructor, so an assertion sees only the
 * final state, and a test that needs the state between two keys makes a second, shorter run. The
 * full-screen test differs: it hands one Esc to a KeyCommands of its own and steps the session by
 * hand, because it has to supply the full-screen callbacks.
 */
using SpiritLevel.Desktop;
using SpiritLevel.Display;
using SpiritLevel.Ui;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Keys;

/// <summary>Esc, Ctrl+Q and the feedback of the main screen's keys, as the command-line app plays them.</summary>
public class DesktopKeyTests
{
    /// <summary>
    /// A steady tilt of about 3.0° along the long edge: atan(0.0523 / 0.9986) is 3.0°.
    /// </summary>
    private const string Tilted = "const:0.0523,-0.9986,0.01";
    private const string Help = ControlPaths.OnCanvas + KeyHelpPanelScript.ObjectName;
    private const string Message = ControlPaths.MessagePanel;
    private const string Quit = ControlPaths.QuitPanel;

    [Fact]
    public void Esc_closes_the_key_help_first_and_only_then_starts_quitting()
    {
        using (var once = new KeyRun(Tilted, ["10 key F1", "20 key Esc"]))
        {
            Assert.False(once.Shows(Help));
            Assert.False(once.Shows(Quit));
        }
        // Same first two lines, so the only difference from the run above is the second Esc.
        using var twice = new KeyRun(Tilted, ["10 key F1", "20 key Esc", "30 key Esc"]);
        Assert.False(twice.Shows(Help));
        Assert.True(twice.Shows(Quit));
    }

    [Theory]
    [InlineData("20 press " + Help + "/CloseButton")]
    // the middle of the 800 x 480 window, on the panel between its rows
    [InlineData("20 click 400 232")]
    public void A_click_on_the_key_help_or_its_close_button_closes_it(string click)
    {
        // Proves that F1 opens the help; otherwise the run below would pass even if the help had
        // never been shown.
        using (var shown = new KeyRun(Tilted, ["10 key F1"]))
            Assert.True(shown.Shows(Help));
        using var run = new KeyRun(Tilted, ["10 key F1", click]);
        Assert.False(run.Shows(Help));
        Assert.False(run.Shows(Quit));
    }

    [Fact]
    public void R_with_no_records_says_so_and_Esc_closes_the_message_without_the_quit_notice()
    {
        using (var said = new KeyRun(Tilted, ["10 key R"], 30))
        {
            Assert.True(said.Shows(Message));
            Assert.Equal("No saved measurements", said.Text(Message + "/DescriptionText"));
        }
        // The run above shows the message still up at frame 30, so its absence here at the same
        // frame is the work of Esc and not of a timeout.
        using var closed = new KeyRun(Tilted, ["10 key R", "20 key Esc"], 30);
        Assert.False(closed.Shows(Message));
        Assert.False(closed.Shows(Quit));
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(120, false)]
    public void Ctrl_C_shows_a_short_Copied_toast(int frames, bool shown)
    {
        // At 60 frames a second, 30 frames end the run a third of a second after the key, and 120
        // frames nearly two seconds after it.
        using var run = new KeyRun(Tilted, ["10 key Ctrl+C"], frames);
        Assert.Equal(shown, run.Shows(Message));
        // The label keeps its text once the toast is hidden, so this holds in both cases.
        Assert.Equal("Copied", run.Text(Message + "/DescriptionText"));
    }

    [Theory]
    [InlineData(new[] { "10 key Space" }, true)]
    [InlineData(new[] { "10 key Space", "20 key Space" }, false)]
    public void A_held_reading_shows_the_HOLD_mark(string[] script, bool held)
    {
        using var run = new KeyRun(Tilted, script);
        string mark = ControlPaths.AnglePanel + "/" + AnglePanelScript.HoldMarkName;
        Assert.Equal(held, run.Shows(mark));
        Assert.Equal("HOLD", run.Text(mark));
    }

    [Fact]
    public void Ctrl_Q_quits()
    {
        // 600 is only the upper limit: a quit at frame 10 has to end the run before frame 20.
        using var run = new KeyRun(Tilted, ["10 key Ctrl+Q"], 600);
        Assert.True(run.Engine.QuitRequested);
        Assert.True(run.Runner.Session.MainFrames < 20, $"the run went on for {run.Runner.Session.MainFrames} frames");
    }

    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, true)]
    public void Esc_leaves_full_screen_before_it_starts_quitting(bool fullScreen, int expectedToggles, bool backQueued)
    {
        using var run = new KeyRun(Tilted, []);
        int toggles = 0;
        // The last callback reports a fixed state, so toggling only counts and never leaves full
        // screen here.
        var keys = new KeyCommands(run.Engine, run.Environment, new KeyHelp(run.Environment, run.Engine.Sensor, false), () => toggles++, () => fullScreen);
        Assert.True(KeyStroke.TryParse("Esc", out var esc));
        keys.Handle(esc);
        // The quit notice is looked for only after one more frame, in which the app can act on the
        // Esc.
        run.Runner.Session.Step();
        Assert.Equal(expectedToggles, toggles);
        Assert.Equal(backQueued, run.Shows(Quit));
    }
}
