using SpiritLevel.Core;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Core;

public class OrientationTests
{
    [Theory]
    [InlineData(0f, -1f, 0f, "LandscapeLeft", "LandscapeLeft")]
    [InlineData(0f, 1f, 0f, "LandscapeRight", "LandscapeRight")]
    [InlineData(1f, 0f, 0f, "PortraitUp", "PortraitUp")]
    [InlineData(-1f, 0f, 0f, "PortraitDown", "PortraitDown")]
    [InlineData(0f, 0f, -1f, "FaceUp", "LandscapeLeft")]
    public void A_resting_device_settles_on_its_orientation(float x, float y, float z, string orientation, string baseOrientation)
    {
        using var app = new TestApp(new(x, y, z)).Boot(40);
        var core = app.Get<Accel3D>(ControlPaths.InitGame);
        Assert.Equal(orientation, core.Orientation.ToStoredName());
        Assert.Equal(baseOrientation, core.BaseOrientation.ToStoredName());
    }

    [Theory]
    [InlineData(0f, -1f, 0f, "LandscapeLeft")]
    [InlineData(0f, 1f, 0f, "LandscapeRight")]
    [InlineData(1f, 0f, 0f, "PortraitUp")]
    [InlineData(-1f, 0f, 0f, "PortraitDown")]
    public void Lying_flat_after_an_edge_counts_as_resting_on_that_edge_alone(float x, float y, float z, string edge)
    {
        using var app = new TestApp(new(x, y, z)).Boot(40);
        var core = app.Get<Accel3D>(ControlPaths.InitGame);
        app.Settle(0f, 0f, -1f);
        Assert.Equal(Orientation.FaceUp, core.Orientation);
        foreach (Orientation other in new[] { Orientation.LandscapeLeft, Orientation.LandscapeRight, Orientation.PortraitUp, Orientation.PortraitDown })
            Assert.Equal(other.ToStoredName() == edge, core.RestsOn(other));
        Assert.Equal(edge, Orientations.RestingEdge(core.Orientation, core.BaseOrientation).ToStoredName());
    }

    [Theory]
    [InlineData(Orientation.LandscapeLeft, Orientation.PortraitUp, Orientation.LandscapeLeft)]
    [InlineData(Orientation.PortraitDown, Orientation.LandscapeRight, Orientation.PortraitDown)]
    [InlineData(Orientation.FaceUp, Orientation.PortraitUp, Orientation.PortraitUp)]
    [InlineData(Orientation.FaceUp, Orientation.LandscapeRight, Orientation.LandscapeRight)]
    public void An_edge_counts_as_itself_and_lying_flat_as_the_last_edge(Orientation orientation, Orientation baseOrientation, Orientation resting)
    {
        Assert.Equal(resting, Orientations.RestingEdge(orientation, baseOrientation));
        Assert.True(Orientations.OnEdgeOrFlatAfter(resting, orientation, baseOrientation));
    }
}
