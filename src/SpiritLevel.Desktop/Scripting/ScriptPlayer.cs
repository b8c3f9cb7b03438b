using SpiritLevel.Desktop.Sensors;

namespace SpiritLevel.Desktop.Scripting;

/// <summary>
/// Plays a script against a running app, frame by frame: the commands of a main-screen frame act
/// before that frame runs; dumps and screenshots are taken once it has run.
/// </summary>
internal sealed class ScriptPlayer
{
    private readonly AppSession session;
    private readonly AppEnvironment environment;
    private readonly IReadOnlyList<ScriptCommand> script;
    private readonly KeyCommands keys;
    private readonly List<ScriptCommand> afterFrame = new();
    private int next;

    /// <param name="keys">what the "key" command presses: the window's keys, or a headless run's (no full screen)</param>
    public ScriptPlayer(AppSession session, AppEnvironment environment, IReadOnlyList<ScriptCommand> script, KeyCommands keys)
    {
        this.session = session;
        this.environment = environment;
        this.script = script;
        this.keys = keys;
    }

    /// <summary>A "quit" command was reached.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Applies the commands of <paramref name="frame"/> that act before it runs.</summary>
    public void BeforeFrame(int frame)
    {
        afterFrame.Clear();
        while (next < script.Count && script[next].Frame <= frame)
        {
            var c = script[next++];
            if (c.Frame < frame) continue;
            if (c.Verb is ScriptVerb.Dump or ScriptVerb.Shot or ScriptVerb.Quit) afterFrame.Add(c);
            else Apply(c);
        }
    }

    /// <summary>The dumps, screenshots and quits of the frame that just ran.</summary>
    public IReadOnlyList<ScriptCommand> AfterFrame => afterFrame;

    public void MarkQuit() => QuitRequested = true;

    /// <summary>Warns about commands whose frame was never reached.</summary>
    public void ReportUnreached()
    {
        for (int i = next; i < script.Count; i++)
            environment.Services.Log.Warning($"script line {script[i].Line}: frame {script[i].Frame} was never reached");
    }

    private void Apply(ScriptCommand c)
    {
        var log = environment.Services.Log;
        switch (c.Verb)
        {
            case ScriptVerb.Press:
                if (!session.QueuePress(c.Argument, out var problem)) log.Warning($"script line {c.Line}: press: {problem}; nothing happened");
                break;
            case ScriptVerb.Key:
                if (!KeyStroke.TryParse(c.Argument, out var stroke) || !keys.Handle(stroke))
                    log.Warning($"script line {c.Line}: key {c.Argument} does nothing here");
                break;
            case ScriptVerb.Click:
                session.Click(new System.Numerics.Vector2(c.Sample.X, c.Sample.Y));
                break;
            case ScriptVerb.Wheel:
                session.Wheel(new System.Numerics.Vector2(c.Sample.X, c.Sample.Y), c.Sample.Z);
                break;
            case ScriptVerb.Back:
                session.Engine.QueueBackKey();
                break;
            case ScriptVerb.Pause:
                session.Engine.SendApplicationPause(true);
                session.Engine.SendApplicationPause(false);
                break;
            case ScriptVerb.Accel:
                if (environment.Sensor is not ISampleOverride settable || !settable.TrySetSample(c.Sample))
                    log.Warning($"script line {c.Line}: accel: the sensor \"{environment.Sensor.Name}\" takes no scripted sample");
                break;
            case ScriptVerb.Pose:
                if (environment.Simulator is { } sim) sim.SetPose(c.Argument);
                else log.Warning($"script line {c.Line}: pose needs the simulated sensor");
                break;
            case ScriptVerb.Turn:
                if (environment.Simulator is { } turned) turned.TurnAround();
                else log.Warning($"script line {c.Line}: turn needs the simulated sensor");
                break;
        }
    }
}
