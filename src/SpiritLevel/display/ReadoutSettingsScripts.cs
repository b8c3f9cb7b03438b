using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Display;

/// <summary>The "Display step" choice: the standard step or the fine one (half of it in every unit), kept in the preferences.</summary>
internal sealed class DisplayStepSettingsScript : AppComponent
{
    public const string ObjectName = "DisplayStepPanel";
    public const string StandardToggle = "StandardStepToggle", FineToggle = "FineStepToggle";

    private static readonly IReadOnlyList<string> Toggles = [StandardToggle, FineToggle];

    protected override void OnEnable() => Show(AngleReadout.FineStep(Route));

    public void Choose(bool fine)
    {
        Route.Preferences?.SetDisplayStep(fine ? DisplaySteps.Fine : DisplaySteps.Standard);
        Show(fine);
    }

    private void Show(bool fine) => ImageToggleChoice.Show(GameObject, Toggles, fine ? FineToggle : StandardToggle);
}

/// <summary>The "Level tone" toggle: shows the preference and saves the user's choice.</summary>
internal sealed class LevelToneSettingsScript : AppComponent
{
    public const string ObjectName = "LevelToneToggle";

    protected override void OnEnable() => GetComponent<Toggle>()?.SetIsOnWithoutNotify(Route.Preferences?.Saved.LevelTone == true);

    public void OnActiveToggleChanged()
    {
        if (GetComponent<Toggle>() is { } toggle) Route.Preferences?.SetLevelTone(toggle.IsOn);
    }
}
