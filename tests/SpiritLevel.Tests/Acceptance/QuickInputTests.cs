using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Acceptance.UserSession;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>
/// Clicks and wheel notches as a touchpad tap or a fast hand gives them: a press and release with no hold, and
/// notches in a burst. Each must count, however many fall into one frame.
/// </summary>
[Collection(AcceptanceCollection.Name)]
public sealed class QuickInputTests
{
    private const string RecordButton = AnglePanel + "RecordButton";
    private const string AlertWindow = ControlPaths.AlertEditor;

    private readonly PrivateDisplay display;

    public QuickInputTests(PrivateDisplay display)
    {
        this.display = display;
    }

    [UserRunFact]
    public void Eight_quick_clicks_on_the_record_button_take_eight_records()
    {
        using var user = UserSession.Start(display);
        user.App.QuickClicks(user.Map.Centre(RecordButton), times: 8, gapMs: 300);
        user.App.WaitFor(() => user.ReadStateFiles().Saved2Game.RecordListIndex == 8, "eight records in the second state file");
    }

    [UserRunFact]
    public void A_quick_click_on_a_delete_button_deletes_the_row()
    {
        using var user = UserSession.Start(display);
        user.App.QuickClicks(user.Map.Centre(RecordButton), times: 2, gapMs: 300);
        user.App.WaitFor(() => user.ReadStateFiles().Saved2Game.RecordListIndex == 2, "two records in the second state file");
        user.Click(ControlPaths.RecordListButton);
        user.WaitDimmed("the record list");
        user.App.QuickClicks(user.Map.Centre(ControlPaths.FirstRecordDeleteButton), times: 1, gapMs: 0);
        user.App.WaitFor(() => user.ReadStateFiles().Saved2Game.RecordListIndex == 1, "the deletion in the second state file");
    }

    [UserRunFact]
    public void A_burst_of_five_wheel_notches_over_an_alert_row_raises_it_by_five()
    {
        using var user = UserSession.Start(display);
        user.Click(ControlPaths.AlertButton);
        user.WaitDimmed("the alert editor");
        // button 4 is the wheel turned away from the user; no delay, so the notches arrive as one burst
        user.App.QuickClicks(user.Map.Centre(AlertWindow + "/ZeroPanel/DisplayPanel"), times: 5, gapMs: 0, button: "4");
        user.Click(AlertWindow + "/CloseButton");
        user.App.WaitFor(() => user.ReadStateFiles().SavedGame.SoundAngleList is { Count: > 0 } list && list[0].Angle == 5f,
            "the first alert at 5° in the settings file");
    }
}
