using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>Writes the app's name and version, as the build sets them, into the label beside it.</summary>
internal sealed class VersionLabelScript : Component
{
    public const string AppName = "Spirit Level";

    protected override void Awake()
    {
        if (GetComponent<TextLabel>() is { } label) label.Text = $"{AppName} {Engine.Services.AppIdentity.Version}";
    }
}
