namespace SpiritLevel.Platform;

/// <summary>
/// Where a component's update falls in a frame's update step: every component of one phase updates
/// before any of the next, so a reader of this frame's values never depends on where the layout
/// happened to put it. Within a phase, scene order.
/// </summary>
public enum UpdatePhase
{
    /// <summary>Turns this frame's sample into the readings every later update reads.</summary>
    Measure,

    /// <summary>Everything that shows or acts on the readings: views, readouts, controls.</summary>
    Default,

    /// <summary>Acts on what this frame's readouts show (an alert reached).</summary>
    React,
}
