using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using SpiritLevel.Desktop;
using SpiritLevel.Desktop.Services;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

/// <summary>What the app says where the machine cannot do what was asked.</summary>
public class DeadEndTests
{
    private const string Content = ControlPaths.SettingsContent;
    private const string Message = ControlPaths.MessageText;

    private static string? MessageShown(TestApp app) => app.Obj(ControlPaths.MessagePanel).ActiveSelf ? app.Text(Message) : null;

    [Theory]
    [InlineData(SystemLanguage.English, "No camera found")]
    [InlineData(SystemLanguage.Spanish, "No se ha encontrado ninguna cámara")]
    [InlineData(SystemLanguage.Italian, "Nessuna fotocamera trovata")]
    public void The_camera_button_on_a_machine_without_a_camera_says_so(SystemLanguage language, string text)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft"), language: language).Boot(2);
        Assert.Null(MessageShown(app));
        app.Press(ControlPaths.CameraButton);
        Assert.Equal(text, MessageShown(app));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_beep_and_screen_on_toggles_are_greyed_with_a_reason_when_the_machine_cannot_serve_them(bool sound, bool bus)
    {
        using var app = new TestApp(SampleFor("LandscapeLeft"), audio: new NullServices.Audio { HasDevice = sound },
            screenSleep: new NullServices.ScreenSleep { CanKeepScreenOn = bus }).Boot(2);
        app.Press(SettingsButton);
        foreach (var (toggle, available, reason) in new[] { ("BeepEnabledToggle", sound, "No sound device: alerts are silent"),
                     ("ScreenOnToggle", bus, "No session bus: the system's sleep setting applies") })
        {
            string path = Content + "/" + toggle;
            Assert.Equal(available, app.Get<Toggle>(path).Interactable);
            var shown = app.Obj(path + "/Reason");
            Assert.Equal(!available, shown.ActiveInHierarchy);
            if (!available) Assert.Equal(reason, shown.GetComponent<TextLabel>()!.Text);
        }
    }

    [Theory]
    [InlineData("RateAppButton", "appstream:")]
    [InlineData("PrivacyPolicyButton", null)]
    public void An_address_that_cannot_be_opened_is_shown_with_the_message(string button, string? addressStart)
    {
        var opener = new NullServices.AddressOpener { Fails = true };
        using var app = new TestApp(SampleFor("LandscapeLeft"), opener: opener).Boot(2);
        app.Press(SettingsButton);
        app.Press(Content + "/" + button);
        string address = Assert.Single(opener.Opened);
        Assert.StartsWith(addressStart ?? app.Services.AppIdentity.PrivacyPolicyAddress, address);
        Assert.Equal("This address cannot be opened here:\n" + address, MessageShown(app));
    }

    [Fact]
    public void An_address_that_opens_shows_no_message()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(2);
        app.Press(SettingsButton);
        app.Press(Content + "/RateAppButton");
        app.Step(2);
        Assert.Null(MessageShown(app));
    }

    [Fact]
    public void The_privacy_button_opens_the_statement_shipped_with_the_app()
    {
        string address = BuildSettings.Identity.PrivacyPolicyAddress;
        var uri = new Uri(address);
        Assert.True(uri.IsFile, address);
        string text = File.ReadAllText(uri.LocalPath);
        Assert.Contains("collects nothing and sends nothing", text);
        Assert.Contains("lang=\"es\"", text);
        Assert.Contains("lang=\"it\"", text);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void The_system_opener_learns_from_the_handlers_exit_whether_the_address_opened(string handler, bool opened)
    {
        using var handlers = new SpiritLevel.Tests.Support.HandlerFolder();
        var opener = new SystemAddressOpener(new MemoryLog(), _ => Process.Start(new ProcessStartInfo(handler) { UseShellExecute = false }), OSPlatform.Linux, handlers.Path);
        var opening = opener.Open("market://details?id=a");
        // the handler's exit is awaited on another thread
        var clock = Stopwatch.StartNew();
        while (opening.Succeeded is null && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
        Assert.Equal(opened, opening.Succeeded);
    }

    [Fact]
    public void A_handler_that_cannot_start_fails_at_once()
    {
        var opener = new SystemAddressOpener(new MemoryLog(), _ => throw new System.ComponentModel.Win32Exception("no handler"), OSPlatform.Linux);
        Assert.False(opener.Open("https://example.org").Succeeded);
        Assert.False(opener.Open("--help").Succeeded);
    }

    [Fact]
    public void No_text_names_a_phones_back_key_or_a_store()
    {
        foreach (string code in (string[])["en", "es", "it"])
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestApp.AssetsDir, $"localizedText_{code}.json")));
            var items = doc.RootElement.GetProperty("items").EnumerateArray()
                .ToDictionary(i => i.GetProperty("key").GetString()!, i => i.GetProperty("value").GetString()!);
            Assert.Contains("Esc", items["quit_notice"]);
            foreach (var (key, value) in items)
                foreach (string phoneWord in (string[])["store", "tienda", "negozio", "Press back", "atrás otra", "Indietro per"])
                    Assert.False(value.Contains(phoneWord, StringComparison.OrdinalIgnoreCase), $"{code} {key}: \"{value}\" names \"{phoneWord}\"");
        }
    }
}
