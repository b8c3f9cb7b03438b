using SpiritLevel.Desktop.Services;
using SpiritLevel.Platform.Services;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Settings;

public sealed class ScreenSleepInhibitorTests
{
    public static TheoryData<string?> MissingBuses()
    {
        string nowhere = Path.Combine(Path.GetTempPath(), "spirit-level-no-bus-" + Guid.NewGuid().ToString("N"), "bus");
        return new TheoryData<string?> { null, "", "unix:path=" + nowhere };
    }

    [Theory]
    [MemberData(nameof(MissingBuses))]
    public async Task Without_a_session_bus_one_line_is_logged_and_the_app_carries_on(string? address)
    {
        var log = new MemoryLog();
        using var sleep = new ScreenSleepInhibitor(address, log);

        sleep.SetKeepScreenOn(true);
        await sleep.WhenSettled();
        sleep.SetKeepScreenOn(false);
        sleep.SetKeepScreenOn(true);
        await sleep.WhenSettled();

        Assert.True(sleep.KeepScreenOn);
        Assert.False(sleep.IsInhibited);
        Assert.True(sleep.IsUnavailable);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("warn: screen sleep:", line);
        Assert.Contains("system's sleep setting applies", line);
    }

    [Fact]
    public async Task Switching_off_before_anything_was_held_asks_nothing_of_the_bus()
    {
        var log = new MemoryLog();
        string nowhere = "unix:path=" + Path.Combine(Path.GetTempPath(), "spirit-level-no-bus-" + Guid.NewGuid().ToString("N"));
        using var sleep = new ScreenSleepInhibitor(nowhere, log);
        sleep.SetKeepScreenOn(false);
        await sleep.WhenSettled();
        Assert.Empty(log.Lines);
        Assert.False(sleep.IsUnavailable);
    }

    [Fact]
    public void Requests_after_disposal_are_ignored()
    {
        var log = new MemoryLog();
        var sleep = new ScreenSleepInhibitor(null, log);
        sleep.Dispose();
        sleep.SetKeepScreenOn(true);
        Assert.True(sleep.WhenSettled().IsCompleted);
        Assert.Empty(log.Lines);
    }
}

/// <summary>The screen kept on through the Inhibit portal where it answers, else the screen saver, on a private bus.</summary>
public sealed class ScreenSleepThroughTheBusTests
{
    private const string RequestPath = "/org/freedesktop/portal/desktop/request/1_7/t1";
    private const uint Cookie = 4242;

    /// <summary>The portal: Inhibit with its flags and reason noted, answered with a request path; Close on that path.</summary>
    private static Task<FakeBusService> Portal(string address, List<string> seen) =>
        FakeBusService.StartAsync(address, ScreenSleepInhibitor.PortalService, ScreenSleepInhibitor.PortalPath, (context, call) =>
        {
            if (call.EndsWith(".Inhibit", StringComparison.Ordinal))
            {
                var body = context.Request.GetBodyReader();
                string window = body.ReadString();
                uint flags = body.ReadUInt32();
                var options = body.ReadDictionaryOfStringToVariantValue();
                lock (seen) seen.Add($"window '{window}' flags {flags} reason '{options["reason"].GetString()}'");
                using var writer = context.CreateReplyWriter("o");
                writer.WriteObjectPath(RequestPath);
                context.Reply(writer.CreateMessage());
                return true;
            }
            if (call == $"{RequestPath} {ScreenSleepInhibitor.RequestInterface}.Close")
            {
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                return true;
            }
            return false;
        });

    private static Task<FakeBusService> ScreenSaver(string address, List<string> seen) =>
        FakeBusService.StartAsync(address, ScreenSleepInhibitor.Service, ScreenSleepInhibitor.ObjectPath, (context, call) =>
        {
            var body = context.Request.GetBodyReader();
            if (call.EndsWith(".Inhibit", StringComparison.Ordinal))
            {
                lock (seen) seen.Add($"application '{body.ReadString()}' reason '{body.ReadString()}'");
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(Cookie);
                context.Reply(writer.CreateMessage());
                return true;
            }
            if (call.EndsWith(".UnInhibit", StringComparison.Ordinal))
            {
                lock (seen) seen.Add($"uninhibit {body.ReadUInt32()}");
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                return true;
            }
            return false;
        });

    private static async Task OnThenOff(ScreenSleepInhibitor sleep, Action whileOn)
    {
        sleep.SetKeepScreenOn(true);
        await sleep.WhenSettled();
        whileOn();
        sleep.SetKeepScreenOn(false);
        await sleep.WhenSettled();
    }

    [ToolFact("dbus-daemon")]
    public async Task The_portal_is_asked_first_and_its_request_is_closed_to_let_the_screen_sleep()
    {
        using var bus = PrivateBus.Start();
        var seen = new List<string>();
        using var portal = await Portal(bus.Address, seen);
        using var saver = await ScreenSaver(bus.Address, seen);
        var log = new MemoryLog();
        using var sleep = new ScreenSleepInhibitor(bus.Address, log);

        await OnThenOff(sleep, () =>
        {
            Assert.True(sleep.IsInhibited);
            Assert.Equal("the Inhibit portal", sleep.HeldThrough);
        });

        Assert.False(sleep.IsInhibited);
        Assert.Equal([$"window '' flags {ScreenSleepInhibitor.InhibitIdle} reason '{ScreenSleepInhibitor.Reason}'"], seen);
        Assert.Equal($"{RequestPath} {ScreenSleepInhibitor.RequestInterface}.Close", portal.Calls[^1]);
        Assert.Empty(saver.Calls);
        Assert.Empty(log.Lines);
    }

    [ToolFact("dbus-daemon")]
    public async Task Without_the_portal_the_screen_saver_keeps_the_screen_on_and_is_given_its_cookie_back()
    {
        using var bus = PrivateBus.Start();
        var seen = new List<string>();
        using var saver = await ScreenSaver(bus.Address, seen);
        var log = new MemoryLog();
        using var sleep = new ScreenSleepInhibitor(bus.Address, log);

        await OnThenOff(sleep, () => Assert.Equal("the screen saver", sleep.HeldThrough));

        Assert.False(sleep.IsInhibited);
        Assert.Equal([$"application '{ScreenSleepInhibitor.ApplicationName}' reason '{ScreenSleepInhibitor.Reason}'", $"uninhibit {Cookie}"], seen);
        Assert.Empty(log.Lines);
    }

    [ToolFact("dbus-daemon")]
    public async Task With_neither_one_line_says_the_screen_cannot_be_kept_on_and_what_each_said()
    {
        using var bus = PrivateBus.Start();
        var log = new MemoryLog();
        using var sleep = new ScreenSleepInhibitor(bus.Address, log);

        sleep.SetKeepScreenOn(true);
        await sleep.WhenSettled();

        Assert.False(sleep.IsInhibited);
        Assert.True(sleep.IsUnavailable);
        Assert.False(sleep.CanKeepScreenOn);
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("warn: screen sleep: the screen cannot be kept on: neither the Inhibit portal (", line);
        Assert.Contains("nor the screen saver (", line);
    }
}
