using SpiritLevel.State;

namespace SpiritLevel.Tests.Support;

/// <summary>The way a test changes a setting the screen follows while the app runs: through the store's settings, which write the record too.</summary>
internal static class FollowedSettings
{
    public static LiveSettings Followed(this TestApp app) => GameStateManager.Of(app.Engine)!.Settings;
}
