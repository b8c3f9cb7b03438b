using SpiritLevel.App;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>Opens the app's page in the desktop's software centre (GNOME Software, Discover), which take appstream: addresses.</summary>
internal sealed class RateAppScript : AppComponent
{
    public const string StorePagePrefix = "appstream:";

    public void OnClick() => OpenStorePage(Engine, Route);

    public static string StorePageAddress(Engine engine) => StorePagePrefix + engine.Services.AppIdentity.Identifier;

    public static void OpenStorePage(Engine engine, AppRoute route) => NoticeScript.OpenAddress(engine, route, StorePageAddress(engine));
}
