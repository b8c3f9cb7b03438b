using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Layout;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Scripting;

/// <summary>
/// One run of the whole app on an engine, and what drives it from outside: a press by path, a click at a pixel, the
/// back key. The window ticks the engine itself; without one (headless runs, tests) <see cref="Step()"/> does.
/// Frame numbers count frames of the main screen from 0.
/// </summary>
internal sealed class AppSession
{
    /// <summary>The start-up screen waits at most this many frames for the language table and the store.</summary>
    public const int MaxStartupFrames = 600;

    /// <param name="windowSize">the window size the canvas is laid out for; default the design size</param>
    public AppSession(EngineServices services, (int Width, int Height)? windowSize = null)
    {
        Services = services;
        Engine = SpiritLevelApp.Create(services);
        if (windowSize is { } size) Engine.Ui.SetWindowSize(size.Width, size.Height);
    }

    public EngineServices Services { get; }
    public Engine Engine { get; }

    /// <summary>Main-screen frames run so far.</summary>
    public int MainFrames { get; private set; }

    public bool Quit => Engine.QuitRequested;

    /// <summary>
    /// Runs the start-up screen until it asks for the main screen, then builds and starts the main screen;
    /// the next frame is the main screen's first.
    /// </summary>
    public void RunStartup()
    {
        for (int i = 0; i < MaxStartupFrames && !SpiritLevelApp.MainScreenReached(Engine); i++) FrameException.Tick(Engine, "start-up frame", i);
        if (!SpiritLevelApp.MainScreenReached(Engine))
            throw new InvalidOperationException($"The main screen did not load within {MaxStartupFrames} frames.");
        Engine.CompletePendingSceneChange();
    }

    /// <summary>Runs one main-screen frame.</summary>
    public void Step()
    {
        Services.CameraFeed.Poll();
        FrameException.Tick(Engine, "main-screen frame", MainFrames);
        MainFrames++;
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames && !Quit; i++) Step();
    }

    /// <summary>Any object, active or not, by its path from the scene root.</summary>
    public SceneObject? FindPath(string path)
    {
        foreach (var obj in Engine.AllObjects())
            if (obj.Path == path) return obj;
        return null;
    }

    /// <summary>Queues what a click on the control at <paramref name="path"/> does, for the next frame; false with a reason when nothing can act.</summary>
    public bool QueuePress(string path, out string? problem)
    {
        var obj = FindPath(path);
        var control = obj?.GetComponent<Selectable>();
        problem = obj is null ? $"no object at '{path}'"
            : control is null ? $"'{path}' is not a button or toggle"
            : null;
        if (control is null) return false;
        Engine.QueueInput(() =>
        {
            if (!control.Press()) Services.Log.Warning($"press {path}: the control is not active or not interactable; nothing happened");
        });
        return true;
    }

    /// <summary>
    /// A left click at a window pixel (from the top-left corner), through the same mapping and hit-testing as
    /// the mouse: what lies under the point gets the press at the next frame's input step.
    /// </summary>
    public void Click(Vector2 pixel)
    {
        var canvasPoint = CanvasScreenMapping.Of(Engine).ToCanvas(pixel);
        Engine.Ui.PointerDown(canvasPoint);
        Engine.Ui.PointerUp(canvasPoint);
    }

    /// <summary>The mouse wheel turned at a window pixel, as the mouse turns it: a scroll view under the point scrolls.</summary>
    public void Wheel(Vector2 pixel, float notches) => Engine.Ui.Wheel(CanvasScreenMapping.Of(Engine).ToCanvas(pixel), notches);

    /// <summary>Presses a control and runs the frame in which the press acts.</summary>
    public void Press(string path)
    {
        if (!QueuePress(path, out var problem)) throw new ArgumentException(problem, nameof(path));
        Step();
    }

    /// <summary>The back key goes down in the next frame; runs that frame.</summary>
    public void Back()
    {
        Engine.QueueBackKey();
        Step();
    }
}
