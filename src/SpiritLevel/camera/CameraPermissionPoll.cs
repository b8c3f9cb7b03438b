using SpiritLevel.App;

namespace SpiritLevel.CameraBackground;

/// <summary>Finishes a camera start that waited for the user's permission.</summary>
internal static class CameraPermissionPoll
{
    public static void Check(InitGame controller)
    {
        var camera = controller.WebCamCanvas?.GetComponent<WebcamBG>();
        if (camera is null || !camera.PermissionRequest) return;
        if (!controller.Engine.Services.Permissions.HasUserAuthorizedPermission(WebcamBG.CameraPermission)) return;
        camera.PermissionRequest = false;
        camera.SwitchWebCam();
    }
}
