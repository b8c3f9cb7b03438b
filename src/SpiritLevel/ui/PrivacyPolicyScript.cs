using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>Opens the privacy statement (a document shipped with the app).</summary>
internal sealed class PrivacyPolicyScript : Component
{
    public void OnClick() => NoticeScript.OpenAddress(Engine, Engine.Services.AppIdentity.PrivacyPolicyAddress);
}
