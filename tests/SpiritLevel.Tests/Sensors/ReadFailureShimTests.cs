/*
 * Runs the desktop app in a child process against a fake sysfs accelerometer while a preloaded C
 * library makes its raw reads fail or lag, then checks the exit code, standard error and JSON
 * dump. The test creates the device files, has the library compiled into a temporary folder, and
 * starts the app with the library, mode and device directory passed in environment variables,
 * which the C code reads at each intercepted call. The same compiler search decides whether the
 * test is skipped and which compiler builds the library.
 */
using System.Diagnostics;
using System.Text.Json;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Sensors;

/// <summary>A test that builds an LD_PRELOAD shim with the machine's C compiler; skipped, saying so, without one.</summary>
public sealed class ShimTheoryAttribute : TheoryAttribute
{
    public ShimTheoryAttribute()
    {
        // xUnit skips the test when Skip is not null. The platform is checked first, so the
        // compiler search, which splits PATH on ':', runs on Linux only.
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
        else if (ReadFailureShim.Compiler() is null) Skip = "no C compiler (cc, gcc or clang) to build the read-failure shim";
    }
}

/// <summary>
/// A preload shim that makes the app's reads of a device's *_raw files fail with EBUSY, or take 100 ms, as a
/// busy or slow driver does; the app runs in a child process under it, reading a fake sysfs tree.
/// </summary>
internal static class ReadFailureShim
{
    /// <summary>
    /// Both pread and pread64 are wrapped because either symbol may carry a read. Each finds the
    /// next definition with RTLD_NEXT, so it can pass the call on without calling itself. shimmed
    /// returns -1, with errno set, only for "busy"; 0 means go on to the real read, after the delay
    /// for "slow". The descriptor is turned back into a path through /proc/self/fd: in_accel_x_raw
    /// under the device directory matches, in_accel_scale does not.
    /// </summary>
    private const string Source = """
        #define _GNU_SOURCE
        #include <dlfcn.h>
        #include <errno.h>
        #include <stdio.h>
        #include <stdlib.h>
        #include <string.h>
        #include <sys/types.h>
        #include <unistd.h>

        /* only reads of FILE_raw under SHIM_DEVICE_DIR are touched */
        static int ours(int fd) {
            const char *dir = getenv("SHIM_DEVICE_DIR");
            char link[64], path[4096];
            if (!dir) return 0;
            snprintf(link, sizeof link, "/proc/self/fd/%d", fd);
            ssize_t n = readlink(link, path, sizeof path - 1);
            if (n <= 4) return 0;
            path[n] = 0;
            return strncmp(path, dir, strlen(dir)) == 0 && strcmp(path + n - 4, "_raw") == 0;
        }

        static ssize_t shimmed(int fd) {
            const char *mode = getenv("SHIM_MODE");
            if (!mode || !ours(fd)) return 0;
            if (strcmp(mode, "busy") == 0) { errno = EBUSY; return -1; }
            if (strcmp(mode, "slow") == 0) usleep(100000);
            return 0;
        }

        ssize_t pread(int fd, void *buf, size_t count, off_t offset) {
            static ssize_t (*real)(int, void *, size_t, off_t);
            if (!real) real = (ssize_t (*)(int, void *, size_t, off_t))dlsym(RTLD_NEXT, "pread");
            if (shimmed(fd) < 0) return -1;
            return real(fd, buf, count, offset);
        }

        ssize_t pread64(int fd, void *buf, size_t count, off_t offset) {
            static ssize_t (*real)(int, void *, size_t, off_t);
            if (!real) real = (ssize_t (*)(int, void *, size_t, off_t))dlsym(RTLD_NEXT, "pread64");
            if (shimmed(fd) < 0) return -1;
            return real(fd, buf, count, offset);
        }
        """;

    /// <summary>
    /// The name outranks the directory: cc in the last PATH entry is chosen over gcc in the first.
    /// An unset or empty PATH gives null.
    /// </summary>
    public static string? Compiler()
    {
        foreach (string name in (string[])["cc", "gcc", "clang"])
        {
            foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                string path = Path.Combine(dir, name);
                if (File.Exists(path)) return path;
            }
        }
        return null;
    }

    public static string Build(string folder)
    {
        string c = Path.Combine(folder, "shim.c"), so = Path.Combine(folder, "shim.so");
        File.WriteAllText(c, Source);
        // The library follows the source file because a linker may drop one named before anything
        // needs it, leaving dlsym unresolved. Compiler() is not null here as long as the calling
        // test carries ShimTheory.
        SystemTools.Run(Compiler()!, "-shared", "-fPIC", "-O1", "-o", so, c, "-ldl");
        return so;
    }

    /// <summary>Runs the app headless on the device under the shim; its exit code, standard error and dump.</summary>
    public static (int Code, string Error, JsonDocument Dump) RunApp(string shim, string mode, string deviceDir, string folder, int frames)
    {
        string dump = Path.Combine(folder, "dump.json");
        string dll = Path.Combine(AppContext.BaseDirectory, "SpiritLevel.Desktop.dll");
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the child uses
        // the same host; if it is unset, empty or points nowhere, "dotnet" is looked up on PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "exec", dll, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--sensor", "iio:" + deviceDir, "--lang", "en", "--data-dir", Path.Combine(folder, "data"), "--dump", dump })
            start.ArgumentList.Add(arg);
        // These are set for the child only, so the test process keeps its normal reads. The shim
        // compares the directory with the resolved path of the open file; a deviceDir that goes
        // through a symbolic link would not match, and its reads would pass untouched.
        start.Environment["LD_PRELOAD"] = shim;
        start.Environment["SHIM_MODE"] = mode;
        start.Environment["SHIM_DEVICE_DIR"] = deviceDir;
        using var child = Process.Start(start)!;
        // Both pipes are drained at once: a child blocked on a full output pipe would never close
        // standard error, and the read below would not return.
        var output = child.StandardOutput.ReadToEndAsync();
        string error = child.StandardError.ReadToEnd();
        output.Wait();
        child.WaitForExit();
        // After a failure the dump may not exist, so an empty object is returned and the caller
        // can report the exit code with the error text. The caller disposes the document.
        return (child.ExitCode, error, child.ExitCode == 0 ? JsonDocument.Parse(File.ReadAllText(dump)) : JsonDocument.Parse("{}"));
    }
}

public class ReadFailureShimTests
{
    private const string BusyNotice = "The accelerometer is in use by the desktop's automatic screen rotation. Lock the screen rotation to use it here.";

    /// <summary>
    /// The mode "none" matches neither comparison in the shim, so that row is the control: same
    /// library, unaltered reads.
    /// </summary>
    [ShimTheory]
    [InlineData("busy", true, BusyNotice)]
    [InlineData("slow", false, null)]
    [InlineData("none", false, null)]
    public void A_device_busy_or_slow_from_the_start_is_used_and_says_what_it_is(string mode, bool noSignal, string? notice)
    {
        using var folder = new TempFolder();
        using var sysfs = new FakeSysfs();
        // Raw -1000 times the scale 0.00980665 is -9.80665 m/s², one g along negative y, which the
        // test expects to be reported as LandscapeLeft.
        string device = sysfs.Device("iio:device0", ("in_accel_x_raw", "0"), ("in_accel_y_raw", "-1000"), ("in_accel_z_raw", "0"),
            ("in_accel_scale", "0.00980665"));
        string shim = ReadFailureShim.Build(folder.Path);

        var (code, error, dump) = ReadFailureShim.RunApp(shim, mode, device, folder.Path, frames: 40);
        using (dump)
        {
            Assert.True(code == 0, error);
            var core = dump.RootElement.GetProperty("core");
            Assert.Equal(noSignal, core.GetProperty("noSignal").GetBoolean());
            // a busy device is the device all the same: chosen, not replaced by the simulated one
            Assert.Contains("sensor: iio:device0", error);
            Assert.DoesNotContain("simulated device", error);
            if (!noSignal) Assert.Equal("LandscapeLeft", core.GetProperty("orientation").GetString());
            // With no active status text this yields null, which is what the rows without a notice
            // expect.
            string? line = dump.RootElement.GetProperty("objects").EnumerateArray()
                .Where(o => o.GetProperty("path").GetString() == ControlPaths.SensorStatusText && o.GetProperty("active").GetBoolean())
                .Select(o => o.GetProperty("text").GetString()).FirstOrDefault();
            Assert.Equal(notice, line);
        }
    }
}
