using SpiritLevel.Platform;

namespace SpiritLevel.App;

/// <summary>A component of the app, with its own <see cref="AppRoute"/> to what the app shares.</summary>
public abstract class AppComponent : Component
{
    private AppRoute? route;

    protected AppRoute Route => route ??= new AppRoute(Engine);
}
