using SpiritLevel.State;

namespace SpiritLevel.Ui;

/// <summary>The unit menu window: turns with the phone while open and saves the settings when it closes.</summary>
internal sealed class ModeMenuScript : TurningWindowScript
{
    // The menu starts hidden, so it only learns the core on the frame after its first opening.
    protected override bool FindsCoreOnOpen => false;

    protected override void Start()
    {
        accel = Route.Core;
        currentOrientation = null;
    }

    protected override void Update()
    {
        TurnTowardsBaseOrientation();
        if (Engine.Input.BackKeyDown) Close();
    }

    public void Close()
    {
        Route.Store?.SaveGameState();
        WindowOpener.Close(Route.Controller, GameObject);
    }
}
