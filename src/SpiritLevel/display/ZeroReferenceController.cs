using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Ui;
using static SpiritLevel.Display.ZeroReferenceMath;

namespace SpiritLevel.Display;

/// <summary>
/// A level's zero reference. A press toggles the reference of the family's edge the device stands on
/// (or last stood on before lying face up): on takes the present calibrated reading as the level
/// surface, off clears every reference of the family. The controller keeps each edge's copy and puts
/// the matching one into the measurement core whenever the base orientation changes, so a reference
/// applies only on its own edge and face up after it. The family says which edges, tags and vectors.
/// </summary>
internal sealed class ZeroReferenceController : AppComponent
{
    /// <summary>The button's on/off look on the same object, which follows the reference of the base orientation.</summary>
    public required ZeroReferenceButtonScript Look { get; init; }

    /// <summary>The orientation lock, built after the level windows; a reference taken while it is on turns it off.</summary>
    public OrientationLockButtonScript? OrientationLock { get; set; }

    private string referenceOrientation = ZeroReferenceTags.None;
    private KeptReference firstEdgeReference;
    private KeptReference secondEdgeReference;
    private Dictionary<Orientation, bool> isEnabledDic = NewEnabledMap();
    private Orientation? orientation;

    private readonly ZeroReferenceFamily family;

    public ZeroReferenceController(ZeroReferenceFamily family) => this.family = family;

    public string ReferenceOrientation { get => referenceOrientation; set => referenceOrientation = value; }

    /// <summary>Whether a reference is on, per base orientation (the four edge keys).</summary>
    public Dictionary<Orientation, bool> IsEnabledDic { get => isEnabledDic; set => isEnabledDic = value; }

    private Accel3D Core => Route.Core
        ?? throw new InvalidOperationException($"The zero reference needs the measurement core on \"{InitGame.ObjectName}\".");

    protected override void Start() => orientation = null;

    protected override void Update()
    {
        var core = Core;
        Orientation baseOrientation = core.BaseOrientation;
        if (orientation == baseOrientation) return;
        orientation = baseOrientation;
        if (family.EdgeNamed(baseOrientation) is not { } edge) return;
        KeptReference kept = IsFirst(edge) ? firstEdgeReference : secondEdgeReference;
        edge.Vector.Set(core, kept.Vector);
        family.FaceUpVector.Set(core, kept.FaceUpVector);
        family.Angle.Set(core, kept.Angle);
        Look.SetState(Flag(baseOrientation));
    }

    /// <summary>The zero-reference button's action: toggles the reference of the present base orientation.</summary>
    public void OnClick()
    {
        if (Route.Controller is { WindowOpen: true }) return;
        var core = Core;
        Orientation baseOrientation = core.BaseOrientation;
        if (OrientationLock is { isEnabled: true } lockButton && !Flag(baseOrientation)) lockButton.OnClick();
        SetFlag(baseOrientation, !Flag(baseOrientation));
        if (Flag(baseOrientation)) Capture(core, baseOrientation);
        else Clear();
        SaveState();
        orientation = null;
    }

    private void Capture(Accel3D core, Orientation baseOrientation)
    {
        Vector3 a = core.CalibrateAverageAccel;
        ReferenceEdge? edge = family.EdgeNamed(core.Orientation);
        bool faceUp = edge is null && core.Orientation == Orientation.FaceUp;
        if (faceUp) edge = family.EdgeNamed(baseOrientation);
        // on the other family's edge there is nothing to capture: the flag alone stays on
        if (edge is null) return;
        ReferenceTag tag;
        if (faceUp)
        {
            family.FaceUpVector.Set(core, a);
            edge.Vector.Set(core, Turn(a, 90f, edge.TurnAxis));
            tag = edge.FaceUpTag;
        }
        else
        {
            edge.Vector.Set(core, a);
            family.FaceUpVector.Set(core, Turn(a, -90f, edge.TurnAxis));
            tag = edge.EdgeTag;
        }
        Vector3 angles = tag.AnglesOf(edge.Vector.Get(core));
        Keep(core, edge, angles);
        family.Angle.Set(core, angles);
        referenceOrientation = tag.Name;
    }

    /// <summary>Keeps the core's reference of <paramref name="edge"/> as its copy and forgets the other edge's.</summary>
    private void Keep(Accel3D core, ReferenceEdge edge, Vector3 angles)
    {
        var kept = new KeptReference(edge.Vector.Get(core), family.FaceUpVector.Get(core), angles);
        bool first = IsFirst(edge);
        firstEdgeReference = first ? kept : default;
        secondEdgeReference = first ? default : kept;
        SetFlag(family.First.Orientation, first);
        SetFlag(family.Second.Orientation, !first);
    }

    private void Clear()
    {
        var core = Core;
        family.First.Vector.Set(core, Vector3.Zero);
        family.Second.Vector.Set(core, Vector3.Zero);
        family.FaceUpVector.Set(core, Vector3.Zero);
        family.InForceVector.Set(core, Vector3.Zero);
        family.Angle.Set(core, Vector3.Zero);
        SetFlag(family.First.Orientation, false);
        SetFlag(family.Second.Orientation, false);
        firstEdgeReference = secondEdgeReference = default;
        referenceOrientation = ZeroReferenceTags.None;
    }

    /// <summary>Clears every reference of the family and saves (the calibration wizard opening).</summary>
    public void ResetState()
    {
        Clear();
        SaveState();
        orientation = null;
    }

    /// <summary>Everything this level's reference is, in the controller and in the core, to be given back by <see cref="Restore"/>.</summary>
    public ReferenceSnapshot Snapshot()
    {
        var core = Core;
        return new ReferenceSnapshot(referenceOrientation, firstEdgeReference, secondEdgeReference, new Dictionary<Orientation, bool>(isEnabledDic),
            family.First.Vector.Get(core), family.Second.Vector.Get(core), family.FaceUpVector.Get(core), family.InForceVector.Get(core), family.Angle.Get(core));
    }

    /// <summary>Puts a snapshot back (the calibration wizard cancelled) and saves it, so the file holds it again too.</summary>
    public void Restore(ReferenceSnapshot snapshot)
    {
        var core = Core;
        referenceOrientation = snapshot.Tag;
        firstEdgeReference = snapshot.First;
        secondEdgeReference = snapshot.Second;
        isEnabledDic = new Dictionary<Orientation, bool>(snapshot.Flags);
        family.First.Vector.Set(core, snapshot.FirstVector);
        family.Second.Vector.Set(core, snapshot.SecondVector);
        family.FaceUpVector.Set(core, snapshot.FaceUpVector);
        family.InForceVector.Set(core, snapshot.InForceVector);
        family.Angle.Set(core, snapshot.Angle);
        SaveState();
        orientation = null;
    }

    /// <summary>Rebuilds the copies, flags and angles from the tag and the core's vectors after start-up.</summary>
    public void SetState()
    {
        if (!family.TryFindTag(referenceOrientation, out var edge, out bool faceUp)) return;
        var core = Core;
        Vector3 angles = (faceUp ? edge.FaceUpTag : edge.EdgeTag).AnglesOf(edge.Vector.Get(core));
        Keep(core, edge, angles);
        family.Angle.Set(core, angles);
    }

    /// <summary>Writes the family's references into the second state record and saves its file.</summary>
    public void SaveState()
    {
        var store = Route.Store ?? throw new InvalidOperationException("The state store must exist.");
        var core = Core;
        family.Save(store.Saved2Game, new SavedReference(family.First.Vector.Get(core), family.Second.Vector.Get(core),
            family.FaceUpVector.Get(core), Flag(family.First.Orientation), Flag(family.Second.Orientation), referenceOrientation));
        store.SaveGame2State();
    }

    private bool IsFirst(ReferenceEdge edge) => ReferenceEquals(edge, family.First);

    private bool Flag(Orientation key) => isEnabledDic.TryGetValue(key, out bool on) && on;

    private void SetFlag(Orientation key, bool value)
    {
        if (isEnabledDic.ContainsKey(key)) isEnabledDic[key] = value;
    }

    /// <summary>The controller's own copy of one edge's reference: its vector, its face-up equivalent and its angles.</summary>
    public readonly record struct KeptReference(Vector3 Vector, Vector3 FaceUpVector, Vector3 Angle);

    /// <summary>A level's zero reference at one moment: the controller's tag, copies and flags, and the core's vectors.</summary>
    public sealed record ReferenceSnapshot(string Tag, KeptReference First, KeptReference Second, IReadOnlyDictionary<Orientation, bool> Flags,
        Vector3 FirstVector, Vector3 SecondVector, Vector3 FaceUpVector, Vector3 InForceVector, Vector3 Angle);
}
