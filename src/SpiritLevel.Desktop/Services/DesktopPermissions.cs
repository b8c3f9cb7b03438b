using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Services;

/// <summary>
/// The desktop has no runtime permission prompt, so every permission counts as granted. Whether a camera can
/// be used is found when it is opened: one another program holds fails there and the user is told, where a
/// "not granted" answer would leave the press waiting for a grant that never comes.
/// </summary>
internal sealed class DesktopPermissions : IPermissions
{
    public bool HasUserAuthorizedPermission(string permission) => true;

    public void RequestUserPermission(string permission) { }
}
