using SpiritLevel.App;

namespace SpiritLevel.Tests.Localization;

/// <summary>The language files that ship with the app, as copied next to the build output.</summary>
public sealed class ShippedLanguageFilesTests
{
    private static readonly string[] RequiredKeys =
    [
        "loading", "deg",
        "calibrate_1", "calibrate_2", "calibrate_3", "calibrate_4", "calibrate_5",
        "calibrate_6", "calibrate_7", "calibrate_8", "calibrate_9", "calibrate_10", "calibrate_11",
        "quit_notice", "unit_title", "unit_deg", "unit_percent", "unit_mm_per_m", "unit_in_per_ft",
        "settings_title", "settings_orientation_type", "orientation_automatic", "orientation_horizontal", "orientation_vertical",
        "settings_bubble_color", "color_yellow", "color_dark_red", "color_gray",
        "settings_screen_on", "settings_beep", "settings_calibration", "settings_calibrate", "settings_reset_calibration",
        "settings_calibrated_orientations", "settings_detected_orientation",
        "orientation_face_up", "orientation_landscape_left", "orientation_landscape_right", "orientation_portrait_up", "orientation_portrait_down",
        "side_right", "side_left", "side_up", "side_down",
        "settings_about", "settings_rate_app", "settings_privacy_policy",
        "records_title", "records_empty", "new_record_saved", "alerts_title", "alerts_hint",
        "calibrate_button", "skip_button", "close",
        "rate_title", "rate_text", "rate_now", "rate_later", "rate_never", "hint_title",
        "save_failed_record", "save_failed_setting", "save_reason_disk_full", "save_reason_denied", "save_reason_folder_in_use",
        "save_reason_file_left_alone", "save_reason_failed", "storage_folder_in_use", "storage_file_left_alone",
        "save_reason_lock_unusable", "storage_folder_read_only", "storage_lock_unusable",
    ];

    public static TheoryData<string> FileNames() =>
        [LocalizationManager.EnglishFileName, LocalizationManager.SpanishFileName, LocalizationManager.ItalianFileName];

    private static Dictionary<string, string> Load(string fileName)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", fileName));
        var result = LanguageFile.Parse(bytes);
        Assert.Null(result.Problem);
        return result.Table;
    }

    [Theory]
    [MemberData(nameof(FileNames))]
    public void ParsesCleanly_AndHoldsEveryKeyTheAppUses(string fileName)
    {
        var table = Load(fileName);

        var missingKeys = RequiredKeys.Where(k => !table.ContainsKey(k)).ToList();
        var blankKeys = table.Where(p => string.IsNullOrWhiteSpace(p.Value)).Select(p => p.Key).ToList();
        Assert.Empty(missingKeys);
        Assert.Empty(blankKeys);
        Assert.Equal("°", table["deg"]);
    }

    [Fact]
    public void All_three_files_have_the_same_keys()
    {
        var english = Load(LocalizationManager.EnglishFileName).Keys.Order(StringComparer.Ordinal).ToList();
        Assert.Equal(english, Load(LocalizationManager.SpanishFileName).Keys.Order(StringComparer.Ordinal));
        Assert.Equal(english, Load(LocalizationManager.ItalianFileName).Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(FileNames))]
    public void CalibrationSteps_NameTheButtonsAsTheyAreLabelled(string fileName)
    {
        var table = Load(fileName);
        for (int step = 0; step < 10; step++)
        {
            string text = table[$"calibrate_{step + 1}"];
            Assert.Contains(table["calibrate_button"], text);
            // Only the first placement of each pair can be skipped.
            Assert.Equal(step % 2 == 0, text.Contains(table["skip_button"], StringComparison.Ordinal));
        }
    }
}
