/*
 * Times the end-of-frame flush of two preference stores that differ only in whether they write in
 * the background, and prints the median, 99th percentile and worst time of each. Run builds and
 * fills a new store for each mode in each round, and Measure changes one value a frame and times
 * the flush that follows. Serialising alone is timed separately, for comparison. The files go
 * under one folder named after the process, which is deleted at the end even when a step throws.
 */
using System.Diagnostics;
using Kobble.Platform.Storage;

namespace Kobble.Bench;

/// <summary>
/// The end-of-frame cost of a frame that changed the save (a coin picked up), on the real disk: writing in the
/// frame against handing a snapshot to the background writer, in alternating rounds at 60 frames a second.
/// </summary>
public static class SaveBench
{
    const int Rounds = 4, FramesPerRound = 120;

    public static void Run()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "save-bench-" + Environment.ProcessId);
        try
        {
            var inFrame = new List<double>();
            var background = new List<double>();
            int bytes = 0;
            for (int round = -1; round < Rounds; round++) // round -1 warms up and is not counted
            {
                foreach (bool off in new[] { false, true })
                {
                    string path = Path.Combine(dir, off ? "background" : "in-frame", "prefs.json");
                    var store = new FilePreferenceStore(path, writeInBackground: off);
                    Fill(store);
                    // Taken before Measure adds its own key, and overwritten on each pass, so the
                    // report shows the last store's size.
                    bytes = store.Serialize().Length;
                    // The warm-up round's times go to a throwaway list, which leaves 4 x 120 = 480
                    // samples a mode.
                    Measure(store, round < 0 ? [] : off ? background : inFrame);
                    store.Flush();
                }
            }

            var serialise = new List<double>();
            var sample = new FilePreferenceStore(Path.Combine(dir, "serialise", "prefs.json"));
            Fill(sample);
            for (int i = 0; i < 1000; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                _ = sample.Serialize();
                serialise.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }

            Console.WriteLine($"save: end of a frame that changed a {bytes / 1024.0:F1} KB save, {Rounds} x {FramesPerRound} frames each, alternating; load {LoadAverage()}");
            Console.WriteLine("  mode        median ms   p99 ms   max ms");
            Print("in frame", inFrame);
            Print("background", background);
            Print("serialise", serialise);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>About the size of a save well into the game: a few hundred entries.</summary>
    static void Fill(PreferenceStore store)
    {
        // Five keys to a group: i = 7 gives QuestProgress1_2. With the loops below that makes 150
        // + 40 + 23 = 213 entries.
        for (int i = 0; i < 150; i++) store.SetInt("QuestProgress" + (i / 5) + "_" + (i % 5), i);
        for (int i = 0; i < 40; i++) store.SetFloat("Setting" + i, i * 0.25f);
        for (int i = 1; i <= 23; i++) store.SetString("Pet" + i + "State", (i % 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        store.Flush();
    }

    static void Measure(FilePreferenceStore store, List<double> into)
    {
        for (int frame = 0; frame < FramesPerRound; frame++)
        {
            // The number differs from the frame before, so each timed flush follows a real change.
            store.SetInt("CoinsValue", frame);
            long t0 = Stopwatch.GetTimestamp();
            store.FlushWhenDue();
            into.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Outside the timed span, so the pause paces the frames without counting as cost.
            Thread.Sleep(16);
        }
    }

    static void Print(string mode, List<double> ms)
    {
        // Sorts the caller's list in place, and needs at least one sample. With 480, the median is
        // read at index 240 and the 99th percentile at 475.
        ms.Sort();
        Console.WriteLine($"  {mode,-10}  {ms[ms.Count / 2],9:F3}  {ms[(int)(ms.Count * 0.99)],7:F3}  {ms[^1],7:F3}");
    }

    static string LoadAverage()
    {
        // A missing file is an IOException too, so a system without /proc reports "unknown".
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
