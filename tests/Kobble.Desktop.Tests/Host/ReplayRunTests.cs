/*
 * Starts the game as a child process to check that a recorded run replays to the same state hash,
 * that a malformed recording is refused, and that the save outlives being killed in the middle of
 * writing. The first tests compare the printed hash, error line and exit code of finished runs.
 * The kill test first builds its recording in memory with SliderRecording, then replays it in the
 * real program thirty times, and reads the save back through Entries after each kill.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;
using Kobble.Platform.UI;

namespace Kobble.Desktop.Tests.Host;

/// <summary>The real program records and replays runs, and a save written many times a second survives kills.</summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-replay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string In(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Takes the last such line of the output; if there is none, the test fails with both output
    /// streams, which tell why the run broke off.
    /// </summary>
    static string Hash(GameProcess.Result r)
    {
        var line = r.StdOut.Split('\n').LastOrDefault(l => l.StartsWith("state-hash ", StringComparison.Ordinal));
        Assert.True(line is not null, $"no state hash printed (exit {r.ExitCode})\n{r.StdOut}\n{r.StdErr}");
        return line["state-hash ".Length..].Trim();
    }

    [Fact]
    public void A_recorded_headless_run_replays_to_the_same_hash_in_a_folder_of_its_own()
    {
        var rec = GameProcess.Run(["--headless", "--data-dir", In("a"), "--scene", "1", "--frames", "240", "--seed", "7", "--record", In("run.replay")]);
        Assert.Equal(0, rec.ExitCode);
        string text = File.ReadAllText(In("run.replay"));
        Assert.StartsWith(InputRecording.Magic + "\nseed 7\n", text.ReplaceLineEndings("\n"));
        Assert.EndsWith("end 240", text.TrimEnd());

        // Neither seed, scene nor frame count is given here: the recording alone has to bring the
        // run to the same end.
        var play = GameProcess.Run(["--headless", "--replay", In("run.replay")]);
        Assert.Equal(0, play.ExitCode);
        Assert.Equal(Hash(rec), Hash(play));
        // The player's own save and the given folder's stay as they were: a replay without --data-dir has its own.
        var again = GameProcess.Run(["--headless", "--data-dir", In("b"), "--replay", In("run.replay")]);
        Assert.Equal(Hash(rec), Hash(again));
    }

    [Theory]
    [InlineData("not a recording\n", "line 1: not a Kobble recording")]
    [InlineData("kobble-replay 1\nclock 2026-12-22T12:00:00\n3 +Jump\n", "no 'end' line")]
    [InlineData("kobble-replay 1\nclock 2026-12-22T12:00:00\n3 Jump=x\nend 5\n", "line 3: 'Jump=x': 'x' is not a number")]
    public void A_bad_recording_gives_one_line_and_exit_code_2(string text, string expected)
    {
        File.WriteAllText(In("bad.replay"), text);
        var r = GameProcess.Run(["--headless", "--data-dir", In("d"), "--replay", In("bad.replay")]);
        Assert.Equal(2, r.ExitCode);
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
        // A refused recording must not leave a save behind in the folder it was given.
        Assert.False(File.Exists(Path.Combine(In("d"), GameSession.SaveFileName)));
    }

    /// <summary>
    /// The main menu's settings: the sound slider dragged to and fro for <paramref name="minutes"/>, which writes the
    /// save at the end of nearly every frame. Starts from <paramref name="save"/>.
    /// </summary>
    static string SliderRecording(double minutes, byte[]? save = null)
    {
        var store = new MemoryPreferenceStore();
        // The recording has to start from the same save as the replay will, since the recorded
        // input is played back against whatever that save holds.
        if (save is not null) store.ReplaceAll(save);
        var rt = GameRuntime.CreateHeadless(store, 1, wallClock: new FakeWallClock(new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Local)));
        var text = new StringWriter();
        // The recorder starts before the scene is loaded and before any frame runs, so the
        // recording covers the run from its beginning.
        var recorder = InputRecorder.Start(rt, text);
        rt.LoadScene(1);
        rt.RunFrames(3);
        // Past each screen's press guard, as a player's hand would be.
        void Press(string name)
        {
            rt.RunFrames(30);
            var b = rt.ActiveScene!.FindBehaviours<Button>().First(x => x.Node.Name == name);
            rt.Input.Click(RectTransform.Of(b.Node).ScreenRect.Center);
            rt.RunFrames(30);
        }
        Press("PlayIntro");
        Press("SettingsButton");
        var slider = rt.ActiveScene!.FindBehaviours<Slider>().First(s => s.Node.Name == "Sound Slider");
        var track = RectTransform.Of(slider.Node).ScreenRect;
        // 3600 frames to the minute, at 60 a second: 0.5 minutes end at frame 1800 and 20 minutes
        // at frame 72000, the frames spent in the menus included.
        for (int f = 0; rt.Time.FrameCount < minutes * 3600; f++)
        {
            // Swings between 5 and 95 per cent of the track, about 90 frames to and fro (2π /
            // 0.07), so the volume differs from one frame to the next and there is something new
            // to save.
            float x = track.X + track.Width * (0.5f + 0.45f * MathF.Sin(f * 0.07f));
            rt.Input.SetPointer(new Vector2(x, track.Center.Y), held: true);
            rt.Step();
        }
        // Let go at the left end, so that the volume finishes well away from 1, the value the
        // check below rules out.
        rt.Input.SetPointer(new Vector2(track.X, track.Center.Y), held: false);
        rt.Step();
        Assert.NotEqual(1f, rt.Prefs.GetFloat(Kobble.State.PrefKeys.SoundVolume)); // the drag moved the slider
        recorder.Finish();
        return text.ToString();
    }

    /// <summary>
    /// Flattens the save to 'section/name' keys, such as 'float/' and the volume's name, with each
    /// value as its raw JSON text. A save cut short throws JsonException, which the kill loop
    /// reports as a problem.
    /// </summary>
    static Dictionary<string, string> Entries(string savePath)
    {
        // Whole: the file parses, every section an object.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(savePath));
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var section in doc.RootElement.EnumerateObject())
            foreach (var e in section.Value.EnumerateObject()) entries[section.Name + "/" + e.Name] = e.Value.GetRawText();
        return entries;
    }

    [Fact]
    public void Thirty_kills_while_the_save_is_written_every_frame_leave_it_whole_with_every_key_and_no_temporary_file()
    {
        string data = In("data");
        string save = Path.Combine(data, GameSession.SaveFileName), temp = save + ".tmp";
        // The run once to its end, so that the recording starts from a save holding every key the run writes.
        File.WriteAllText(In("warm.replay"), SliderRecording(minutes: 0.5));
        Assert.Equal(0, GameProcess.Run(["--headless", "--data-dir", data, "--replay", In("warm.replay")]).ExitCode);
        File.WriteAllText(In("slider.replay"), SliderRecording(minutes: 20, File.ReadAllBytes(save)));
        string volume = "float/" + Kobble.State.PrefKeys.SoundVolume;
        var before = Entries(save).Keys.ToHashSet();
        Assert.Contains(volume, before);
        var volumes = new HashSet<string>();

        // A fixed seed gives the same series of delays in every run of the test. Problems are
        // gathered rather than asserted at once, so one run reports all the kills that went wrong.
        var random = new Random(15);
        var problems = new List<string>();
        for (int kill = 0; kill < 30; kill++)
        {
            // The upper bound is exclusive: 200 to 3000 ms, which spreads the kills from early in
            // the start to well into the replay.
            int afterMs = random.Next(200, 3001);
            // 'dotnet exec' runs the game inside this very process, so Kill strikes the game
            // itself and not a launcher in front of it.
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "exec", GameProcess.DllPath, "--headless", "--data-dir", data, "--replay", In("slider.replay") }) start.ArgumentList.Add(a);
            using (var p = Process.Start(start)!)
            {
                var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
                // Both streams are read as they come, the errors only to be thrown away: a full
                // pipe would block the game and stop its writing.
                p.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                bool ended = p.WaitForExit(afterMs); // the moment of the kill, not a wait for the game
                if (!ended) p.Kill(); // SIGKILL
                // The process must be gone before the save is read; this overload also waits for
                // the last of the redirected output.
                p.WaitForExit();
                if (ended) problems.Add($"kill {kill}: the replay ended (exit {p.ExitCode}) before {afterMs} ms; make the recording longer:\n{string.Join("\n", output.TakeLast(4))}");
            }
            Dictionary<string, string> now;
            try { now = Entries(save); }
            catch (Exception e) when (e is JsonException or IOException)
            {
                problems.Add($"kill {kill} at {afterMs} ms: the save does not read back: {e.Message}");
                continue;
            }
            var lost = before.Except(now.Keys).ToList();
            if (lost.Count > 0) problems.Add($"kill {kill} at {afterMs} ms: lost {string.Join(", ", lost)}");
            // Keys that turn up later count as well: once a save has held a key, every later one
            // must hold it too.
            before.UnionWith(now.Keys);
            if (now.TryGetValue(volume, out var v)) volumes.Add(v);

            // A kill may leave the temporary file behind; it is the next start, here of a single
            // frame, that must have cleared it away.
            var next = GameProcess.Run(["--headless", "--data-dir", data, "--frames", "1"]);
            if (next.ExitCode != 0) problems.Add($"kill {kill}: the next start failed ({next.ExitCode}): {next.StdErr}");
            if (File.Exists(temp)) problems.Add($"kill {kill}: '{temp}' is still there after the next start");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The kills came while the slider was being written, not before or after.
        Assert.True(volumes.Count >= 10, $"the sound volume read back only as {string.Join(", ", volumes)}");
    }
}
