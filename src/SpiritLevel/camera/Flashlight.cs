using SpiritLevel.Platform.Services;

namespace SpiritLevel.CameraBackground;

/// <summary>
/// The torch: decides whether the device can use it, owns the torch plugin object and switches it.
/// Plugin errors never reach the camera picture; they are swallowed and the first one is logged.
/// </summary>
internal sealed class Flashlight
{
    public const string PluginClass = "com.vornhal.flashlight.CameraBridge";
    public const string VersionClass = "android.os.Build$VERSION";
    public const string SdkIntField = "SDK_INT";

    /// <summary>The first API level with a torch the plugin can drive.</summary>
    public const int MinimumSdkInt = 23;

    private readonly IDeviceBridge bridge;
    private readonly ILog log;

    private IBridgeObject? cameraBridge;
    private bool isInitFlashLight;
    private bool flashLightOnOff;
    private bool isFlashlightSupported;
    private bool pluginErrorLogged;

    public Flashlight(IDeviceBridge bridge, ILog log)
    {
        this.bridge = bridge;
        this.log = log;
    }

    public bool IsInitFlashlight => isInitFlashLight;
    public bool IsFlashlightSupported => isFlashlightSupported;

    /// <summary>The state last sent to the torch.</summary>
    public bool FlashLightOnOff => flashLightOnOff;

    /// <summary>Whether a plugin object is held (between a set-up and <see cref="Close"/>).</summary>
    public bool HasPlugin => cameraBridge is not null;

    /// <summary>The platform's API level. Not guarded: a failure here fails the whole set-up, which is tried again.</summary>
    public static int GetAndroidSDKInt(IDeviceBridge bridge) => bridge.GetStaticInt(VersionClass, SdkIntField);

    public void Init()
    {
        if (GetAndroidSDKInt(bridge) < MinimumSdkInt)
        {
            isFlashlightSupported = false;
        }
        else if (!isInitFlashLight)
        {
            try
            {
                cameraBridge = bridge.Create(PluginClass);
                isFlashlightSupported = cameraBridge.Call("init") is true;
            }
            catch (Exception e)
            {
                LogPluginError("init", e);
            }
        }
        isInitFlashLight = true;
    }

    public void SetFlashlight(bool status)
    {
        if (!isInitFlashLight || !isFlashlightSupported || cameraBridge is null) return;
        try
        {
            cameraBridge.Call("turnFlashlight", status);
            flashLightOnOff = status;
        }
        catch (Exception e)
        {
            LogPluginError("turnFlashlight", e);
        }
    }

    /// <summary>Switches the torch off and lets go of the plugin, so the next set-up starts afresh.</summary>
    public void Close()
    {
        if (!isInitFlashLight || !isFlashlightSupported || cameraBridge is null) return;
        try
        {
            SetFlashlight(false);
            cameraBridge.Dispose();
            cameraBridge = null;
            isInitFlashLight = false;
            flashLightOnOff = false;
        }
        catch (Exception e)
        {
            LogPluginError("release", e);
        }
    }

    private void LogPluginError(string operation, Exception e)
    {
        if (pluginErrorLogged) return;
        pluginErrorLogged = true;
        log.Error($"torch plugin: {operation} failed: {e.Message}");
    }
}
