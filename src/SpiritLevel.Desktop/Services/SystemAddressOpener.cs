using System.Diagnostics;
using System.Runtime.InteropServices;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Services;

/// <summary>
/// Opens an address with the desktop's own handler (xdg-open, open, the Windows shell), the address passed
/// as one argument and never through a shell. Never throws; the first failure is logged, later ones are not.
/// </summary>
internal sealed class SystemAddressOpener : IAddressOpener
{
    private readonly ILog log;
    /// <summary>A handler still running after this long has taken the address (a browser it became).</summary>
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    private readonly Func<ProcessStartInfo, Process?> start;
    private readonly OSPlatform platform;
    private readonly string? pathVariable;
    private bool failureLogged;

    /// <param name="pathVariable">where the handler is looked for; PATH of this process when null</param>
    public SystemAddressOpener(ILog log, Func<ProcessStartInfo, Process?>? start = null, OSPlatform? platform = null, string? pathVariable = null)
    {
        this.log = log;
        this.start = start ?? (info => Process.Start(info));
        this.platform = platform ?? CurrentPlatform();
        this.pathVariable = pathVariable;
    }

    /// <summary>
    /// Hands the address to the platform's handler. It failed when the handler cannot be started or exits with an
    /// error (xdg-open does when no program takes the address); that is known once it exits, on another thread.
    /// </summary>
    public AddressOpening Open(string address)
    {
        var opening = new AddressOpening(address);
        // an address that looks like an option would be read as one by the handler
        if (string.IsNullOrWhiteSpace(address) || address.StartsWith('-') || address.Contains('\0'))
        {
            Fail($"refused to open \"{address}\": not an address");
            return opening.Finish(false);
        }
        if (StartInfoFor(address, platform, pathVariable) is not { } info)
        {
            Fail($"could not open \"{address}\": no {HandlerName(platform)} in the absolute folders of PATH");
            return opening.Finish(false);
        }
        Process? process;
        try
        {
            process = start(info);
        }
        catch (Exception e)
        {
            Fail($"could not open \"{address}\": {e.Message}");
            return opening.Finish(false);
        }
        // the shell may hand the address to a program that already runs, with no process of its own
        if (process is null) return opening.Finish(true);
        _ = WatchAsync(process, opening);
        return opening;
    }

    private async Task WatchAsync(Process process, AddressOpening opening)
    {
        using (process)
        {
            try
            {
                using var timeout = new CancellationTokenSource(ExitWait);
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
                bool opened = process.ExitCode == 0;
                if (!opened) Fail($"could not open \"{opening.Address}\": the handler exited with code {process.ExitCode}");
                opening.Finish(opened);
            }
            catch (OperationCanceledException)
            {
                opening.Finish(true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                opening.Finish(false);
            }
        }
    }

    private static string HandlerName(OSPlatform platform) => platform == OSPlatform.OSX ? "open" : "xdg-open";

    /// <summary>How the address is handed to the platform's handler, found by its full path; null when there is none.</summary>
    /// <param name="pathVariable">where the handler is looked for; PATH of this process when null</param>
    public static ProcessStartInfo? StartInfoFor(string address, OSPlatform platform, string? pathVariable = null)
    {
        if (platform == OSPlatform.Windows) return new ProcessStartInfo(address) { UseShellExecute = true };
        if (HelperPrograms.Find(HandlerName(platform), pathVariable) is not { } program) return null;
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    private void Fail(string message)
    {
        if (failureLogged) return;
        failureLogged = true;
        log.Warning(message);
    }
}
