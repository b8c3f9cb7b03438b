using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>
/// Where the widgets are: the same main screen built in this process and walked to the same window or
/// wizard step as the app on the display, so a test can aim its clicks at a widget's centre and sample
/// its patch of the screen without hard-coding pixels.
/// </summary>
public sealed class ScreenMap : IDisposable
{
    private readonly TestApp app;

    /// <param name="sample">the raw sample of the pose the app on the display rests in</param>
    public ScreenMap(Vector3 sample)
    {
        app = new TestApp(sample);
        // the app on the display runs the simulated device, which is no sensor built into the screen
        app.Sensor.TurnsWithScreen = false;
        app.Boot(40);
    }

    /// <summary>The widget's centre in canvas units.</summary>
    public Vector2 Centre(string path)
    {
        var rect = app.Obj(path).RectTransform ?? throw new Xunit.Sdk.XunitException($"'{path}' is no widget");
        return Vector2.Transform(rect.LocalRect.Center, rect.CanvasMatrix);
    }

    /// <summary>The size of the upright box round the widget in canvas units (a turned widget's box is turned too).</summary>
    public Vector2 Size(string path)
    {
        var rect = app.Obj(path).RectTransform ?? throw new Xunit.Sdk.XunitException($"'{path}' is no widget");
        var local = rect.LocalRect;
        var m = rect.CanvasMatrix;
        Vector2[] corners = [local.Min, local.Max, new(local.X, local.Max.Y), new(local.Max.X, local.Y)];
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return max - min;
    }

    /// <summary>Presses a control here too and runs long enough for what it opens to settle in place.</summary>
    public void Press(string path, int frames = 90)
    {
        app.Press(path);
        app.Step(frames);
    }

    public void Settle(Vector3 sample) => app.Settle(sample.X, sample.Y, sample.Z);

    /// <summary>Scrolls a list to its end, as enough turns of the wheel do.</summary>
    public void ScrollToEnd(string scrollView) => app.Get<ScrollRect>(scrollView).VerticalNormalizedPosition = 0;

    public bool ActiveInHierarchy(string path) => app.Obj(path).ActiveInHierarchy;

    public void Dispose() => app.Dispose();
}
