using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>Opens the privacy statement (a document shipped with the app).</summary>
internal sealed class PrivacyPolicyScript : AppComponent
{
    public void OnClick() => NoticeScript.OpenAddress(Engine, Route, Engine.Services.AppIdentity.PrivacyPolicyAddress);
}
