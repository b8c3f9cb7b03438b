using SpiritLevel.Core;

namespace SpiritLevel.State;

/// <summary>
/// Where the state records keep the tables of the measurement core: the settings record's calibration member for
/// each orientation, and the references record's zero-reference member for each position. The one place the named
/// members meet the tables.
/// </summary>
internal static class StoredVectors
{
    /// <summary>The settings record's calibration vector of the orientation.</summary>
    public static ref SerializableVector3 Calibration(GameState s, Orientation o)
    {
        switch (o)
        {
            case Orientation.FaceUp: return ref s.CalibrateFaceUpVector;
            case Orientation.LandscapeLeft: return ref s.CalibrateLandscapeLeftVector;
            case Orientation.LandscapeRight: return ref s.CalibrateLandscapeRightVector;
            case Orientation.PortraitUp: return ref s.CalibratePortraitUpVector;
            default: return ref s.CalibratePortraitDownVector;
        }
    }

    /// <summary>The member name of the orientation's calibration in the settings record.</summary>
    public static string CalibrationMember(Orientation o) => o switch
    {
        Orientation.FaceUp => nameof(GameState.CalibrateFaceUpVector),
        Orientation.LandscapeLeft => nameof(GameState.CalibrateLandscapeLeftVector),
        Orientation.LandscapeRight => nameof(GameState.CalibrateLandscapeRightVector),
        Orientation.PortraitUp => nameof(GameState.CalibratePortraitUpVector),
        _ => nameof(GameState.CalibratePortraitDownVector),
    };

    /// <summary>The references record's zero-reference vector of the position.</summary>
    public static ref SerializableVector3 ZeroReference(Game2State s, ReferencePosition p)
    {
        switch (p)
        {
            case ReferencePosition.LandscapeLeft: return ref s.ZeroReferenceLandscapeLeftVector;
            case ReferencePosition.LandscapeRight: return ref s.ZeroReferenceLandscapeRightVector;
            case ReferencePosition.LandscapeFaceUp: return ref s.ZeroReferenceLandscapeFaceUpVector;
            case ReferencePosition.PortraitUp: return ref s.ZeroReferencePortraitUpVector;
            case ReferencePosition.PortraitDown: return ref s.ZeroReferencePortraitDownVector;
            default: return ref s.ZeroReferencePortraitFaceUpVector;
        }
    }

    /// <summary>The member name of the position's zero reference in the references record.</summary>
    public static string ZeroReferenceMember(ReferencePosition p) => p switch
    {
        ReferencePosition.LandscapeLeft => nameof(Game2State.ZeroReferenceLandscapeLeftVector),
        ReferencePosition.LandscapeRight => nameof(Game2State.ZeroReferenceLandscapeRightVector),
        ReferencePosition.LandscapeFaceUp => nameof(Game2State.ZeroReferenceLandscapeFaceUpVector),
        ReferencePosition.PortraitUp => nameof(Game2State.ZeroReferencePortraitUpVector),
        ReferencePosition.PortraitDown => nameof(Game2State.ZeroReferencePortraitDownVector),
        _ => nameof(Game2State.ZeroReferencePortraitFaceUpVector),
    };

    /// <summary>Every orientation, in the order of the settings record's members.</summary>
    public static IEnumerable<Orientation> CalibrationOrder => Enum.GetValues<Orientation>();

    /// <summary>Every position, in the order of the references record's members.</summary>
    public static IEnumerable<ReferencePosition> ZeroReferenceOrder => Enum.GetValues<ReferencePosition>();

    /// <summary>Fills the core's tables from the two records.</summary>
    public static void Load(GameState settings, Game2State references, OrientationTable<System.Numerics.Vector3> calibration, ZeroReferenceSet zero)
    {
        foreach (var o in CalibrationOrder) calibration[o] = Calibration(settings, o);
        foreach (var p in ZeroReferenceOrder) zero[p] = ZeroReference(references, p);
    }

    /// <summary>Copies the calibration table into the settings record.</summary>
    public static void SaveCalibration(OrientationTable<System.Numerics.Vector3> calibration, GameState settings)
    {
        foreach (var o in CalibrationOrder) Calibration(settings, o) = calibration[o];
    }
}
