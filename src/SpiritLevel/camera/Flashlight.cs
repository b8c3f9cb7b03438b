using SpiritLevel.Platform.Services;

namespace SpiritLevel.CameraBackground;

/// <summary>
/// The torch as the camera picture uses it: found when the picture runs, switched by the button, darkened and let
/// go when the picture stops. Torch errors never reach the camera picture; they are swallowed and the first one is logged.
/// </summary>
internal sealed class Flashlight
{
    private readonly ITorch torch;
    private readonly ILog log;

    private bool isInitFlashLight;
    private bool isFlashlightSupported;
    private bool torchErrorLogged;

    public Flashlight(ITorch torch, ILog log)
    {
        this.torch = torch;
        this.log = log;
    }

    public bool IsInitFlashlight => isInitFlashLight;
    public bool IsFlashlightSupported => isFlashlightSupported;

    /// <summary>The state last sent to the torch.</summary>
    public bool FlashLightOnOff => isInitFlashLight && isFlashlightSupported && torch.IsOn;

    /// <summary>Whether a torch is held: a set-up found one and it was not let go since.</summary>
    public bool HasTorch => isInitFlashLight && isFlashlightSupported;

    /// <summary>Looks for the torch; a failure to look counts as none.</summary>
    public void Init()
    {
        if (!isInitFlashLight)
        {
            try
            {
                isFlashlightSupported = torch.Available;
            }
            catch (Exception e)
            {
                isFlashlightSupported = false;
                LogTorchError("init", e);
            }
        }
        isInitFlashLight = true;
    }

    public void SetFlashlight(bool status)
    {
        if (!HasTorch) return;
        try
        {
            if (status) torch.On();
            else torch.Off();
        }
        catch (Exception e)
        {
            LogTorchError("turnFlashlight", e);
        }
    }

    /// <summary>Switches the torch off and lets go of it, so the next set-up looks for it afresh.</summary>
    public void Close()
    {
        if (!HasTorch) return;
        SetFlashlight(false);
        try
        {
            // a torch the switch above could not darken is tried once more; if that fails too it stays held
            if (torch.IsOn) torch.Off();
            isInitFlashLight = false;
        }
        catch (Exception e)
        {
            LogTorchError("release", e);
        }
    }

    // the log's words are those it has always had: "torch plugin", and the names of the three steps
    private void LogTorchError(string operation, Exception e)
    {
        if (torchErrorLogged) return;
        torchErrorLogged = true;
        log.Error($"torch plugin: {operation} failed: {e.Message}");
    }
}
