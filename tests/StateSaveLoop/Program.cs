using SpiritLevel.Platform.Services;
using SpiritLevel.State;

namespace SpiritLevel.StateSaveLoop;

/// <summary>
/// Usage: StateSaveLoop DATA_DIR [SECONDS]. Loads the state files of DATA_DIR the way the app does (exit code 3 if
/// any had to be set aside), prints "ready", then saves all three files with the two contents in turn until it is
/// killed, or stops by itself after SECONDS (default 30).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1) return 2;
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 30;
        var log = new MemoryLog();
        var store = new StateStore(args[0], log, TimeProvider.System);
        store.LoadAll();
        if (Directory.EnumerateFiles(args[0], "*.damaged-*").Any()) return 3;
        Console.WriteLine("ready");
        Console.Out.Flush();
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        for (int round = 0; DateTime.UtcNow < deadline; round++)
        {
            SaveLoopContents.Apply(store, round % 2);
            store.SaveGameState();
            store.SaveGame2State();
            store.SaveGame3State();
        }
        return log.Lines.Any(l => l.StartsWith("error:", StringComparison.Ordinal)) ? 4 : 0;
    }
}
