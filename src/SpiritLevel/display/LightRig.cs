using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// Turns the lights under it with the horizontal level's camera swing, so the level stays lit from the
/// viewer's side: lying flat the light falls through the top slot, and on the other long edge, where
/// the camera looks at the back of the level, it lights the back face and the vial as seen from there.
/// The other cameras never swing, so with them the lights stand at rest.
/// </summary>
internal sealed class LightRig : Component
{
    /// <summary>The swinging camera.</summary>
    public required SceneObject Viewer { get; init; }

    private Quaternion viewerRest = Quaternion.Identity;

    protected override void Start()
    {
        viewerRest = Viewer.Transform.Rotation;
    }

    protected override void Update()
    {
        Transform.Rotation = Viewer is { ActiveInHierarchy: true }
            ? Quaternion.Normalize(Viewer.Transform.Rotation * Quaternion.Inverse(viewerRest))
            : Quaternion.Identity;
    }
}
