using System.Numerics;

namespace SpiritLevel.Core;

/// <summary>
/// The saved settings as the measurement core uses them: the orientation type it follows and the calibration it
/// copies back. The state store gives them; the core finds them among the engine's singletons.
/// </summary>
internal interface ICoreSettings
{
    string OrientationType { get; }

    Vector3 CalibrateFaceUpVector { get; set; }
    Vector3 CalibrateLandscapeLeftVector { get; set; }
    Vector3 CalibrateLandscapeRightVector { get; set; }
    Vector3 CalibratePortraitUpVector { get; set; }
    Vector3 CalibratePortraitDownVector { get; set; }
}
