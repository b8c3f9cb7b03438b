using System.Numerics;

namespace SpiritLevel.Core;

/// <summary>
/// The saved settings as the measurement core uses them: the orientation type it follows and the calibration it
/// copies back. The state store gives them; the core finds them among the engine's singletons.
/// </summary>
internal interface ICoreSettings
{
    /// <summary>Which resting positions are detected; none for a stored name of no type, which no rule accepts.</summary>
    OrientationType? OrientationType { get; }

    /// <summary>Copies the calibration into the live settings record; the file is written when the settings are next saved.</summary>
    void SaveCalibration(OrientationTable<Vector3> calibration);
}
