using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>Opens the app's page in the store.</summary>
internal sealed class RateAppScript : AppComponent
{
    public const string StorePagePrefix = "market://details?id=";

    public void OnClick() => OpenStorePage(Engine, Route);

    public static string StorePageAddress(Engine engine) => StorePagePrefix + engine.Services.AppIdentity.Identifier;

    public static void OpenStorePage(Engine engine, AppRoute route) => NoticeScript.OpenAddress(engine, route, StorePageAddress(engine));
}
