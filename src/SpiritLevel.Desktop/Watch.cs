using System.Diagnostics;
using SpiritLevel.Desktop.Headless;
using SpiritLevel.Platform;

namespace SpiritLevel.Desktop;

/// <summary>A terminal inclinometer: runs headless in real time and prints the readout once a second.</summary>
public static class Watch
{
    public static int Run(AppEnvironment environment, TextWriter output)
    {
        var session = environment.NewSession();
        session.RunStartup();
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        var clock = Stopwatch.StartNew();
        double nextLine = 0;
        while (!stop.IsCancellationRequested && !session.Quit)
        {
            session.Step();
            if (clock.Elapsed.TotalSeconds >= nextLine)
            {
                output.WriteLine(Readout.Describe(session.Engine));
                output.Flush();
                nextLine += 1;
            }
            Thread.Sleep(15);
        }
        return Cli.Ok;
    }
}

/// <summary>One line about what the app shows: orientation and the readout of the level in use.</summary>
public static class Readout
{
    public const string HorizontalPanel = "OptionCanvas/MainWindowPanel/AnglePanel";
    public const string VerticalPanel = "OptionCanvas/VerticalWindowPanel/VerticalAnglePanel";

    public static string Describe(Engine engine)
    {
        var core = engine.Find("InitGame")?.GetComponent<Core.Accel3D>();
        string orientation = core?.Orientation ?? "?";
        bool vertical = core is not null && Core.Orientations.IsPortrait(core.BaseOrientation);
        string panel = vertical ? VerticalPanel : HorizontalPanel;
        var obj = FindAny(engine, panel);
        string Text(string child) => obj?.FindChild(child)?.GetComponent<TextLabel>()?.Text ?? "";
        return $"{orientation,-15} {(vertical ? "vertical" : "horizontal"),-10} main {Text("AngleText"),7} second {Text("Angle2Text"),7} {Text("UnitText")}";
    }

    private static SceneObject? FindAny(Engine engine, string path)
    {
        foreach (var o in engine.AllObjects())
            if (o.Path == path) return o;
        return null;
    }
}
