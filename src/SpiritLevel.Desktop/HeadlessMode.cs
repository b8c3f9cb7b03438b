using SpiritLevel.Desktop.Scripting;

namespace SpiritLevel.Desktop;

/// <summary>The app without a window (--headless --frames N): the start-up screen, then a number of main-screen frames at a fixed step, with a script and dumps.</summary>
internal sealed class HeadlessMode
{
    private readonly AppSession session;
    private readonly AppEnvironment environment;
    private readonly IReadOnlyList<ScriptCommand> script;
    private readonly TextWriter output;

    public HeadlessMode(AppEnvironment environment, IReadOnlyList<ScriptCommand> script, TextWriter output, (int Width, int Height)? windowSize = null)
    {
        this.environment = environment;
        this.script = script;
        this.output = output;
        session = environment.NewSession(windowSize);
    }

    public AppSession Session => session;

    /// <summary>Runs <paramref name="frames"/> frames (fewer when the app or the script quits); writes the final dump if asked. Returns the exit code.</summary>
    public int Run(int frames, string? finalDump)
    {
        session.RunStartup();
        var help = new KeyHelp(environment, session.Engine.Sensor, visible: false);
        var player = new ScriptPlayer(session, environment, script, new KeyCommands(session.Engine, environment, help, null));
        int last = -1;
        for (int frame = 0; frame < frames && !player.QuitRequested; frame++)
        {
            player.BeforeFrame(frame);
            session.Step();
            help.Update(session);
            last = frame;
            foreach (var c in player.AfterFrame)
            {
                if (c.Verb == ScriptVerb.Dump) WriteDump(frame, c.Argument);
                else if (c.Verb == ScriptVerb.Quit) player.MarkQuit();
                else environment.Services.Log.Warning($"script line {c.Line}: shot needs the window; nothing saved");
            }
            if (session.Quit) break;
        }
        player.ReportUnreached();
        if (finalDump is not null) WriteDump(last, finalDump);
        return Cli.Ok;
    }

    private void WriteDump(int frame, string file) =>
        environment.Outputs.TryWrite("dump", file, () => SceneDump.WriteFile(session.Engine, frame, file, output));
}
