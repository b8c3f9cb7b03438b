using System.Numerics;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>The five ways the simulated device can rest on a surface.</summary>
internal enum DevicePose
{
    FaceUp,
    LandscapeLeft,
    LandscapeRight,
    PortraitUp,
    PortraitDown,
}

/// <summary>Names and resting geometry of the poses, in screen axes.</summary>
internal static class DevicePoses
{
    public static IReadOnlyList<DevicePose> All { get; } =
        [DevicePose.FaceUp, DevicePose.LandscapeLeft, DevicePose.LandscapeRight, DevicePose.PortraitUp, DevicePose.PortraitDown];

    /// <summary>The pose's name as the rest of the app spells it ("FaceUp", "LandscapeLeft", ...).</summary>
    public static string Name(DevicePose pose) => pose switch
    {
        DevicePose.FaceUp => "FaceUp",
        DevicePose.LandscapeLeft => "LandscapeLeft",
        DevicePose.LandscapeRight => "LandscapeRight",
        DevicePose.PortraitUp => "PortraitUp",
        DevicePose.PortraitDown => "PortraitDown",
        _ => throw new ArgumentOutOfRangeException(nameof(pose)),
    };

    /// <summary>Exact, case-sensitive match of a pose name.</summary>
    public static DevicePose Parse(string name)
    {
        foreach (var pose in All)
            if (string.Equals(Name(pose), name, StringComparison.Ordinal))
                return pose;
        throw new SensorException($"unknown pose '{name}'; expected one of {string.Join(", ", All.Select(Name))}");
    }

    /// <summary>Direction of gravity in screen axes when the device rests level in this pose.</summary>
    public static Vector3 Down(DevicePose pose) => pose switch
    {
        DevicePose.FaceUp => new Vector3(0, 0, -1),
        DevicePose.LandscapeLeft => new Vector3(0, -1, 0),
        DevicePose.LandscapeRight => new Vector3(0, 1, 0),
        DevicePose.PortraitUp => new Vector3(1, 0, 0),
        DevicePose.PortraitDown => new Vector3(-1, 0, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(pose)),
    };

    /// <summary>
    /// The horizontal screen axis along which the main reading lies in this pose: x for the
    /// landscape edges and face up, y for the portrait edges. The surface's own x axis lies
    /// along it before the device is rotated on the surface.
    /// </summary>
    public static Vector3 Along(DevicePose pose) => pose is DevicePose.PortraitUp or DevicePose.PortraitDown
        ? Vector3.UnitY
        : Vector3.UnitX;
}
