using System.Diagnostics;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Storage;

namespace KORVEN.Bench.Storage;

/// <summary>
/// What a save costs the main thread: the same store written to disk on the caller's thread and
/// handed to the background writer, side by side in one run (alternating, so disk state is shared).
/// The background figure is the time until Save returns; the writes themselves are waited for
/// between rounds so each save starts from an idle writer, as a hole close does.
/// </summary>
public static class SaveBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 200;
        using var folder = new TempFolder("korven-save-bench-");
        var log = new Logger();
        var inline = Fill(new FilePreferenceStore(folder.File("inline"), log));
        var background = Fill(new FilePreferenceStore(folder.File("background"), log, writeInBackground: true));
        // first calls pay for compiling and for starting a pool thread: not what a hole close costs later
        for (var i = 0; i < 5; i++)
        {
            inline.Save();
            background.Save();
            background.Flush();
        }
        var inlineMs = new List<double>(rounds);
        var backgroundMs = new List<double>(rounds);
        for (var i = 0; i < rounds; i++)
        {
            inline.SetInt("Coins", i);
            inlineMs.Add(Time(inline.Save));
            background.SetInt("Coins", i);
            backgroundMs.Add(Time(background.Save));
            background.Flush();
        }
        if (!inline.LastSave.Succeeded || !background.LastSave.Succeeded)
        {
            Console.Error.WriteLine($"a save failed: {inline.LastSave.Failure}{background.LastSave.Failure}");
            return 1;
        }
        Report("on the main thread", inlineMs);
        Report("background writer", backgroundMs);
        Console.WriteLine($"main-thread time, background / inline: median x{Median(backgroundMs) / Median(inlineMs):F4}, worst x{backgroundMs.Max() / inlineMs.Max():F4}");
        return 0;
    }

    private static FilePreferenceStore Fill(FilePreferenceStore store)
    {
        store.SetInt("Coins", 0);
        store.SetInt("LastLevelPassed", 11);
        store.SetString("UpgradesModel", "{\"UpgradesDone\":[3,2,4],\"Prices\":[[40,90,160,260,400],[50,110,190,300,450],[60,120,200,320,480]]}");
        return store;
    }

    private static double Time(Action save)
    {
        var start = Stopwatch.GetTimestamp();
        save();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median(List<double> ms) => ms.Order().ElementAt(ms.Count / 2);

    private static void Report(string what, List<double> ms) =>
        Console.WriteLine($"{what,-20} {ms.Count} saves: median {Median(ms):F3} ms, worst {ms.Max():F3} ms");
}
