/*
 * Exercises a file-backed preference store against real files in a temporary folder: round trips,
 * damaged saves, failed writes and background writing. Tests typically change values through one
 * store, let Flush or a frame of a headless GameRuntime write them, then open a second store on
 * the same path, which can know the values from the disk alone. Damaged input comes from
 * WriteBadFile and BadEntries, while HeldWrites stops a background write midway so that
 * overlapping writes can be observed in a known order. With background writing, WaitForWrites or a
 * forced Flush has to come before the disk or the log is checked.
 */
using System.Text;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;

namespace Kobble.Platform.Tests.Storage;

/// <summary>
/// xUnit builds a new instance for each case, theory rows included, and disposes it afterwards, so
/// the constructor and Dispose bracket a single case.
/// </summary>
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases that run in parallel, or a folder left over from an earlier run,
    /// from sharing files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kobble-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The temporary (".tmp") and the copies set aside (".bad-" and the time) are named by
    /// appending to this path, so they land in the same folder and go with it.
    /// </summary>
    string PrefsPath => Path.Combine(_dir, "prefs.json");
    /// <summary>
    /// A fixed time makes the name of a copy set aside predictable: 2026-12-22 21:30:00 becomes the
    /// suffix "20261222-213000". The two tests about retrying after failed writes make a clock of
    /// their own.
    /// </summary>
    static readonly FakeWallClock Clock = new(new DateTime(2026, 12, 22, 21, 30, 0));

    public StoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose()
    {
        try
        {
            // The read-only test takes away the right to write here, and on Unix removing a
            // folder's entries needs that right. Mode 777 gives it back before the delete, also
            // when the test stopped halfway.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_dir, (UnixFileMode)0b111_111_111);
            Directory.Delete(_dir, true);
        }
        catch (IOException) { }
    }

    [Fact]
    public void Missing_keys_read_defaults_and_values_of_every_kind_round_trip_through_the_file()
    {
        // No file exists yet, so a missing save must open as an empty store and not as an error.
        var store = new FilePreferenceStore(PrefsPath);
        Assert.Equal((0, 0f, ""), (store.GetInt("x"), store.GetFloat("x"), store.GetString("x")));
        store.SetInt("ParkLevelLock3", 1);
        // The lowest int has no positive counterpart, which catches a reader that parses the
        // digits first and negates them afterwards.
        store.SetInt("Neg", int.MinValue);
        store.SetFloat("PBGameSoundStore", 0.75f);
        store.SetString("Bird1State", "1");
        // Key and value both carry what a JSON writer has to escape or encode: quotes, a line
        // break, a backslash, a NUL, and characters beyond ASCII, one of them a surrogate pair in
        // UTF-16.
        store.SetString("ключ 🐶 \"quoted\"\n", "значение 🦴 \\ \u0000 end");
        Assert.Equal(1, store.GetInt("ParkLevelLock3")); // visible at once
        store.Flush();
        Assert.False(store.IsDirty);

        var again = new FilePreferenceStore(PrefsPath);
        Assert.Equal(1, again.GetInt("ParkLevelLock3"));
        Assert.Equal(int.MinValue, again.GetInt("Neg"));
        Assert.Equal(0.75f, again.GetFloat("PBGameSoundStore"));
        Assert.Equal("1", again.GetString("Bird1State"));
        Assert.Equal("значение 🦴 \\ \u0000 end", again.GetString("ключ 🐶 \"quoted\"\n"));
        Assert.Equal(0, again.GetInt("Bird1State")); // types are separate
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so letting one in could cost the whole save
    /// when it is written. The setter must refuse it, and the other values must still reach the
    /// disk.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_a_number_is_not_stored_and_the_save_is_still_written(float bad)
    {
        var log = new GameLog();
        var store = new FilePreferenceStore(PrefsPath, log);
        store.SetFloat("PBGameMusicStore", 0.5f);
        store.SetInt("CoinsValue", 10);
        // Two cases of refusal: here a good value already exists and must stay at 0.5, while the
        // next key was never set and must go on reading as 0.
        store.SetFloat("PBGameMusicStore", bad);
        store.SetFloat("SettingMouseSensitivity", bad);
        Assert.Equal((0.5f, 0f), (store.GetFloat("PBGameMusicStore"), store.GetFloat("SettingMouseSensitivity")));
        store.Flush();
        Assert.Null(store.WriteProblem);
        // One warning for each refused call, hence two.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("is not a number", StringComparison.Ordinal)));

        var again = new FilePreferenceStore(PrefsPath);
        Assert.Equal((0.5f, 10), (again.GetFloat("PBGameMusicStore"), again.GetInt("CoinsValue")));
        Assert.Null(again.SetAsidePath);
    }

    /// <summary>
    /// Each row changes a single kind in a save that already holds all three, so a setter that
    /// forgets to mark the store dirty shows up. Changing several kinds at once would let one
    /// setter hide the lapse of another.
    /// </summary>
    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_change_of_any_kind_to_an_existing_save_is_marked_written_and_read_back(string kind)
    {
        var first = new FilePreferenceStore(PrefsPath);
        first.SetInt("i", 1);
        first.SetFloat("f", 0.5f);
        first.SetString("s", "one");
        first.Flush();

        var store = new FilePreferenceStore(PrefsPath);
        // Loading fills in the values without counting as a change; otherwise the check after the
        // switch would pass for any setter.
        Assert.False(store.IsDirty);
        switch (kind)
        {
            case "int": store.SetInt("i", 2); break;
            case "float": store.SetFloat("f", 0.25f); break;
            default: store.SetString("s", "two"); break;
        }
        Assert.True(store.IsDirty, "a change alone must reach the disk");
        var rt = GameRuntime.CreateHeadless(store);
        rt.CreateScene(0);
        rt.Step(); // the end of the frame writes it

        var again = new FilePreferenceStore(PrefsPath);
        // Just the changed kind may differ from the first save: for "float" the expected triple is
        // (1, 0.25, "one"). Both floats are exact in binary, so comparing them for equality is
        // sound.
        Assert.Equal((kind == "int" ? 2 : 1, kind == "float" ? 0.25f : 0.5f, kind == "string" ? "two" : "one"),
            (again.GetInt("i"), again.GetFloat("f"), again.GetString("s")));
    }

    [Fact]
    public void A_save_interrupted_between_writing_and_renaming_leaves_the_previous_save_intact_and_its_temporary_is_removed_at_start()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("coins", 100);
        store.Flush();
        store.SetInt("coins", 999);
        // The hook runs once the temporary is complete and before it replaces the save. Throwing
        // there stands for a process that dies in between; Flush must absorb the IOException, or
        // the test would end here.
        store.BeforeRename = () => throw new IOException("power cut");
        store.Flush();
        Assert.True(File.Exists(PrefsPath + ".tmp"));

        var log = new GameLog();
        var after = new FilePreferenceStore(PrefsPath, log);
        // The value is 100 and not 999: the finished temporary is discarded, not adopted, because
        // the rename is what makes a save count.
        Assert.Equal(100, after.GetInt("coins"));
        Assert.Null(after.SetAsidePath);
        Assert.False(File.Exists(PrefsPath + ".tmp"), "a temporary left by a kill is cleaned at start");
        Assert.True(log.Contains("interrupted", LogLevel.Info));
    }

    [Fact]
    public void The_file_and_then_its_folder_are_synced_to_disk_after_the_rename()
    {
        var synced = new List<(string Path, bool TmpGone)>();
        // Each sync is noted with whether the temporary had gone by then, which turns the order of
        // syncing and renaming into something the test can compare.
        DataFile.t_synced = p => synced.Add((p, !File.Exists(PrefsPath + ".tmp")));
        try
        {
            var store = new FilePreferenceStore(PrefsPath);
            store.SetInt("coins", 1);
            store.Flush();
        }
        finally { DataFile.t_synced = null; }

        Assert.Equal(PrefsPath + ".tmp", synced[0].Path);
        if (OperatingSystem.IsWindows()) return;
        // The file's contents are synced while it still has its temporary name, the folder once
        // the rename is done. In the other order a power cut could leave the final name pointing
        // at contents that never reached the disk, or lose the rename itself.
        Assert.Equal([(PrefsPath + ".tmp", false), (_dir, true)], synced);
        Assert.True(DataFile.SyncFolder(_dir));
        Assert.False(DataFile.SyncFolder(Path.Combine(_dir, "missing")));
    }

    /// <summary>Files that hold nothing usable; each is built here, the big one on disk.</summary>
    static void WriteBadFile(string kind, string path)
    {
        byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
        // Well-formed JSON, so nothing but its size can get it refused: the text alone fills
        // MaxFileBytes, and the 16 bytes before and 3 after it put the file 19 bytes over.
        if (kind == "over the size limit")
        {
            using var fs = File.Create(path);
            fs.Write(Text("{\"string\":{\"a\":\""));
            fs.Write(Enumerable.Repeat((byte)'x', (int)FilePreferenceStore.MaxFileBytes).ToArray());
            fs.Write(Text("\"}}"));
            return;
        }
        // Written as bytes because 0xFF cannot occur in UTF-8 and no string would produce it. The
        // nested case is valid JSON, with 20 arrays inside two objects, so the depth limit alone
        // rejects it. An unknown kind throws, so a misspelt row fails instead of testing nothing.
        File.WriteAllBytes(path, kind switch
        {
            "empty" => [],
            "truncated" => Text("{\"int\":{\"coins\":12"),
            "not JSON" => Text("coins=12"),
            "top level array" => Text("[1,2]"),
            "a raw 0xFF between entries" => [.. Text("{\"int\":{\"coins\":12,"), 0xFF, .. Text("}}")],
            "nested past the depth limit" => Text("{\"int\":{\"coins\":1},\"string\":{\"a\":" + new string('[', 20) + new string(']', 20) + "}}"),
            _ => throw new ArgumentException(kind),
        });
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("not JSON")]
    [InlineData("top level array")]
    [InlineData("a raw 0xFF between entries")]
    [InlineData("nested past the depth limit")]
    [InlineData("over the size limit")]
    public void A_bad_save_is_moved_aside_logged_once_and_the_game_starts_from_defaults(string kind)
    {
        WriteBadFile(kind, PrefsPath);
        // Read before the store is opened, since opening it moves the file away.
        var content = File.ReadAllBytes(PrefsPath);
        var log = new GameLog();
        var store = new FilePreferenceStore(PrefsPath, log, Clock);

        // Some of these files do contain a readable "coins" (12 in the truncated one), yet a file
        // that breaks as a whole yields none of its values.
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(PrefsPath + ".bad-20261222-213000", store.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!)); // never deleted
        Assert.False(File.Exists(PrefsPath));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(log.Entries[0].Message.Contains(PrefsPath), kind);

        // The path is free again after the move, so the next save must be written and read there
        // as usual.
        store.SetInt("coins", 5);
        store.Flush();
        Assert.Equal(5, new FilePreferenceStore(PrefsPath).GetInt("coins"));
    }

    /// <summary>
    /// Each row is one section, without outer braces, that the test splices between good ones. The
    /// file stays well formed enough to go on reading, so the damage must cost that entry or
    /// section and nothing else. The numbers lie just past their types: 99999999999 exceeds int's
    /// 2147483647, and 1e39 exceeds float's roughly 3.4e38.
    /// </summary>
    public static TheoryData<string, byte[]> BadEntries
    {
        get
        {
            static byte[] T(string s) => Encoding.UTF8.GetBytes(s);
            return new()
            {
                { "a float in an int", T("\"int\":{\"bad\":1.5}") },
                { "a text in an int", T("\"int\":{\"bad\":\"100\"}") },
                { "an int out of range", T("\"int\":{\"bad\":99999999999}") },
                { "a float out of range", T("\"float\":{\"bad\":1e39}") },
                { "a number in a string", T("\"string\":{\"bad\":7}") },
                { "an unknown section", T("\"bool\":{\"bad\":true}") },
                { "a section that is no object", T("\"float\":[1]") },
                { "a raw 0xFF in a value", [.. T("\"string\":{\"bad\":\"a"), 0xFF, .. T("\"}")] },
                { "a raw 0xFF in a key", [.. T("\"string\":{\"b"), 0xFF, .. T("\":\"x\"}")] },
                { "an encoded surrogate", [.. T("\"string\":{\"bad\":\""), 0xED, 0xA0, 0x80, .. T("\"}")] },
                { "an overlong encoding", [.. T("\"string\":{\"bad\":\""), 0xC0, 0xAF, .. T("\"}")] },
                { "an escaped lone surrogate", T("\"string\":{\"bad\":\"\\ud800\"}") },
                { "a newline in a bad key", T("\"int\":{\"bad\\n12:00:00.000 ERROR forged\":\"x\"}") },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_dropped_alone_logged_once_and_the_file_as_it_was_is_kept_aside(string kind, byte[] section)
    {
        // A spliced "int", "float" or "string" section makes that name occur twice in the file.
        // The reader therefore has to merge repeated sections: coins from the first "int" must
        // survive a bad second one, and vol must be read although an earlier "float" was an array.
        byte[] content = [.. "{\"int\":{\"coins\":1250},"u8, .. section, .. ",\"float\":{\"vol\":0.5},\"string\":{\"Bird1State\":\"1\"}}"u8];
        File.WriteAllBytes(PrefsPath, content);
        var log = new GameLog();
        var store = new FilePreferenceStore(PrefsPath, log, Clock);

        Assert.Equal((1250, 0.5f, "1"), (store.GetInt("coins"), store.GetFloat("vol"), store.GetString("Bird1State")));
        Assert.Equal(0, store.GetInt("bad"));
        Assert.Equal(PrefsPath + ".bad-20261222-213000", store.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        var dropped = log.Entries.Where(e => e.Message.Contains("dropped")).ToList();
        // Assert.True is used for its message, which names the case and prints the log when the
        // count is wrong.
        Assert.True(dropped.Count == 1, kind + ": " + string.Join(" | ", log.Entries));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // One row has a key with an escaped line break; copied raw into the log, it would look
        // like a separate entry.
        Assert.All(log.Entries, e => Assert.DoesNotContain('\n', e.Message));

        // No setter is called first, so this Flush has to write on the strength of the dropped
        // entry alone.
        store.Flush(); // the save is written again without the bad entry, and reads clean
        var cleanLog = new GameLog();
        var again = new FilePreferenceStore(PrefsPath, cleanLog, Clock);
        Assert.Equal(1250, again.GetInt("coins"));
        Assert.Empty(cleanLog.Entries);
    }

    [Fact]
    public void A_save_starting_with_a_byte_order_mark_reads()
    {
        // These three bytes are the UTF-8 byte order mark, which some editors put in front. It
        // must be skipped silently: no log entry, no copy set aside.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"int\":{\"coins\":7}}"u8]);
        var log = new GameLog();
        var store = new FilePreferenceStore(PrefsPath, log);
        Assert.Equal(7, store.GetInt("coins"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_save_linked_to_an_endless_device_is_read_only_up_to_the_size_limit()
    {
        if (!OperatingSystem.IsLinux()) return; // needs /dev/zero
        // /dev/zero never reaches an end, so a reader that trusted the file's length or read to
        // the end would not stop; the limit has to apply to the bytes actually read.
        File.CreateSymbolicLink(PrefsPath, "/dev/zero");
        var log = new GameLog();
        var store = new FilePreferenceStore(PrefsPath, log, Clock);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.True(log.Contains("byte limit", LogLevel.Error));
        Assert.NotNull(store.SetAsidePath); // the link is moved aside, /dev/zero itself untouched
    }

    /// <summary>
    /// The first row is cut short and loses everything. In the second, coins is readable and just
    /// lives is dropped, because 1.5 is no int, so the player gets the milder title and text.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"coins\":12", FilePreferenceStore.UnreadTitle, "this game starts afresh")]
    [InlineData("{\"int\":{\"coins\":12,\"lives\":1.5}}", FilePreferenceStore.PartlyReadTitle, "start again from their defaults")]
    public void A_save_that_did_not_read_whole_is_told_to_the_player_once_naming_the_copy_kept(string content, string title, string says)
    {
        File.WriteAllText(PrefsPath, content);
        var store = new FilePreferenceStore(PrefsPath, new GameLog(), Clock);
        var rt = GameRuntime.CreateHeadless(store, wallClock: Clock);
        rt.CreateScene(0);
        rt.Step();
        var toast = Assert.Single(rt.ActiveScene!.FindBehaviours<NotificationToast>(), t => t.Node.ActiveSelf);
        Assert.Equal(title, toast.Title!.Content);
        Assert.Contains(says, toast.Body!.Content);
        Assert.Contains(Path.GetFileName(store.SetAsidePath!), toast.Body!.Content);

        // Twice the showing time outlasts even a second message queued behind the first. The new
        // scene must then stay quiet, which shows that the telling belongs to the runtime's life
        // and not to a scene's.
        rt.Advance(2 * NotificationToast.ShowSeconds + 0.2f);
        rt.CreateScene(1);
        rt.RunFrames(60);
        Assert.DoesNotContain(rt.ActiveScene!.FindBehaviours<NotificationToast>(), t => t.Node.ActiveSelf);
    }

    [Fact]
    public void A_folder_in_the_place_of_the_save_is_reported_at_start_and_the_player_is_told()
    {
        // A folder of that name can be neither read as a save nor replaced by renaming a file over
        // it, so the problem is known before any write is tried.
        Directory.CreateDirectory(PrefsPath);
        var log = new GameLog();
        var store = new FilePreferenceStore(PrefsPath, log, Clock);
        Assert.True(log.Contains("is a folder", LogLevel.Error));
        Assert.NotNull(store.WriteProblem);

        var rt = GameRuntime.CreateHeadless(store, wallClock: Clock);
        rt.CreateScene(0);
        // A pending change gives the runtime something to save while the message is up.
        store.SetInt("coins", 3);
        rt.RunFrames(60);
        Assert.Single(rt.ActiveScene!.FindBehaviours<NotificationToast>(), t => t.Title!.Content == GameRuntime.SavesFailTitle);
        rt.CreateScene(1); // the start-up screen gives way to the menu: the message follows for the time it had left
        rt.Step();
        Assert.Single(rt.ActiveScene!.FindBehaviours<NotificationToast>(), t => t.Title!.Content == GameRuntime.SavesFailTitle);
        // The 60 frames before the scene change count as one second of showing, so ShowSeconds - 1
        // is left; the 0.2 is margin. A message that started its time afresh in the new scene
        // would still be there.
        rt.Advance(NotificationToast.ShowSeconds - 1f + 0.2f);
        Assert.Empty(rt.ActiveScene!.FindBehaviours<NotificationToast>());
        rt.CreateScene(2);
        rt.RunFrames(600);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error); // reported once, not again on every try
        Assert.Empty(rt.ActiveScene!.FindBehaviours<NotificationToast>()); // and told once
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_temporary_file_that_cannot_be_made_fails_the_write_once_retries_with_growing_gaps_and_recovers(bool background)
    {
        // The runtime and the store share this clock, so advancing the game also moves the store's
        // retry times.
        var clock = new FakeWallClock(new DateTime(2026, 12, 22, 21, 30, 0));
        var log = new GameLog();
        var store = new FilePreferenceStore(PrefsPath, log, clock, background);
        var rt = GameRuntime.CreateHeadless(store, wallClock: clock);
        rt.CreateScene(0);
        // A folder with the temporary's name makes creating that file fail for any user, root
        // included, which permissions would not.
        Directory.CreateDirectory(PrefsPath + ".tmp");

        store.SetInt("coins", 1);
        rt.Step();
        // In the background row the failure happens on another thread; without this wait the
        // frames below could run before it is known.
        store.WaitForWrites();
        rt.RunFrames(60);
        Assert.Single(rt.ActiveScene!.FindBehaviours<NotificationToast>(), t => t.Title!.Content == GameRuntime.SavesFailTitle);
        rt.RunFrames(240);
        store.WaitForWrites();
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("The save folder cannot be written to.", store.WriteProblem);
        // A failed write must leave the change pending, or nothing would be left to retry.
        Assert.True(store.IsDirty);
        // Two minutes of failures before and after a new change stretch the gap between tries, and
        // neither the tries nor the change may log a second error or bring the message back.
        rt.Advance(120f);
        store.SetInt("coins", 2);
        rt.Advance(120f);
        store.WaitForWrites();
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(rt.ActiveScene!.FindBehaviours<NotificationToast>());

        Directory.Delete(PrefsPath + ".tmp");
        // The obstacle is gone, but one frame is not enough: the next try is due when its gap is
        // over, not when the folder recovers.
        rt.Step();
        store.WaitForWrites();
        Assert.False(File.Exists(PrefsPath), "after minutes of failures the next try waits its gap");
        // No gap is longer than MaxRetrySeconds, so half a second more reaches the next try
        // wherever the current gap began. The value expected is 2, the one set during the
        // failures.
        rt.Advance((float)FilePreferenceStore.MaxRetrySeconds + 0.5f);
        store.WaitForWrites();
        Assert.Equal(2, new FilePreferenceStore(PrefsPath).GetInt("coins"));
        Assert.Null(store.WriteProblem);
        Assert.Single(log.Entries, e => e.Message.Contains("written again"));
    }

    [UnwritableFolderFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_save_folder_is_logged_once_and_saving_resumes_once_the_folder_is_writable()
    {
        var clock = new FakeWallClock(new DateTime(2026, 12, 22, 21, 30, 0));
        var log = new GameLog();
        // Read and enter, but no write, for the owner and for others. The owner's bits matter when
        // the tests run as an ordinary user, the others' bits when they run as root and the work
        // is done as nobody.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var store = OtherUser.Run(() => new FilePreferenceStore(PrefsPath, log, clock));
        var rt = GameRuntime.CreateHeadless(store, wallClock: clock);
        rt.CreateScene(0);
        // The user changes for the calling thread alone, so the frames, and the writes they cause,
        // have to run inside this call.
        OtherUser.Run(() =>
        {
            store.SetFloat("vol", 0.5f);
            rt.RunFrames(300);
            rt.Pause(true); // pausing (and quitting) tries at once
        });
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("The save folder cannot be written to.", store.WriteProblem);
        Assert.False(File.Exists(PrefsPath));

        File.SetUnixFileMode(_dir, (UnixFileMode)0b111_111_111);
        // Resuming and pausing again forces a try at once, so the test need not wait out the retry
        // gap. Mode 777 above is what lets nobody write here.
        OtherUser.Run(() => { rt.Pause(false); rt.Pause(true); });
        Assert.Equal(0.5f, new FilePreferenceStore(PrefsPath).GetFloat("vol"));
        Assert.Null(store.WriteProblem);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Columns are the system, the value of XDG_DATA_HOME and the folder expected. On Linux an
    /// absolute value is used, while a relative or missing one falls back to .local/share under the
    /// home folder. The Windows and macOS rows set the variable as well, to show that it has no
    /// effect there.
    /// </summary>
    public static TheoryData<FilePreferenceStore.DesktopSystem, string?, string> DataFolders => new()
    {
        { FilePreferenceStore.DesktopSystem.Linux, "/xdg/data", "/xdg/data/kobble" },
        { FilePreferenceStore.DesktopSystem.Linux, "relative/data", "/home/pat/.local/share/kobble" },
        { FilePreferenceStore.DesktopSystem.Linux, "", "/home/pat/.local/share/kobble" },
        { FilePreferenceStore.DesktopSystem.Linux, null, "/home/pat/.local/share/kobble" },
        { FilePreferenceStore.DesktopSystem.Windows, "/xdg/data", "/appdata/Kobble" },
        { FilePreferenceStore.DesktopSystem.MacOS, "/xdg/data", "/home/pat/Library/Application Support/Kobble" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void The_save_folder_follows_each_desktop_s_rules(FilePreferenceStore.DesktopSystem system, string? xdg, string expected)
    {
        // Both lookups are passed in, so the result does not depend on the machine running the
        // tests. Asking for a special folder other than these two throws and fails the case.
        string folder = FilePreferenceStore.DefaultDataFolder(system,
            name => name == "XDG_DATA_HOME" ? xdg : null,
            special => special switch
            {
                Environment.SpecialFolder.UserProfile => "/home/pat",
                Environment.SpecialFolder.ApplicationData => "/appdata",
                _ => throw new ArgumentException(special.ToString()),
            });
        // Separators are made alike on both sides because joined paths use a backslash on Windows.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void A_save_folder_that_does_not_exist_yet_is_made_by_the_first_write()
    {
        // Two levels are missing, so the store has to create the whole chain and not just the last
        // folder.
        string path = Path.Combine(_dir, "new", "deeper", "prefs.json");
        var store = new FilePreferenceStore(path);
        store.SetInt("coins", 4);
        store.Flush();
        Assert.Null(store.WriteProblem);
        Assert.Equal(4, new FilePreferenceStore(path).GetInt("coins"));
    }

    [Fact]
    public void The_runtime_writes_the_store_at_the_end_of_a_frame_that_changed_it()
    {
        var store = new FilePreferenceStore(PrefsPath);
        var rt = GameRuntime.CreateHeadless(store);
        rt.CreateScene(0);
        store.SetInt("k", 3);
        // Setting a value touches memory alone; the file appears when the frame ends.
        Assert.False(File.Exists(PrefsPath));
        rt.Step();
        Assert.Equal(3, new FilePreferenceStore(PrefsPath).GetInt("k"));
    }

    /// <summary>Holds the first background write between writing its temporary and renaming it; records each value renamed in.</summary>
    sealed class HeldWrites : IDisposable
    {
        /// <summary>
        /// Release stays set once it is set, so the first write is held and later ones pass
        /// straight through.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new(), Release = new();
        public readonly List<int> Written = [];

        /// <summary>
        /// Runs on the thread that writes. The finished temporary is itself a complete save, so a
        /// second store opened on it tells which value is about to be renamed in. The wait is
        /// bounded, so a test that never lets go fails instead of hanging.
        /// </summary>
        public HeldWrites(FilePreferenceStore store, string path) => store.BeforeRename = () =>
        {
            lock (Written) Written.Add(new FilePreferenceStore(path + ".tmp").GetInt("coins"));
            Entered.Set();
            Assert.True(Release.Wait(TimeSpan.FromMinutes(1)), "the test let the write go");
        };

        public void Dispose()
        {
            Release.Set(); // a failed test must not leave the writer held
            Entered.Dispose();
            Release.Dispose();
        }
    }

    [Fact]
    public void Background_writes_that_pile_up_write_only_the_newest_snapshot_and_never_an_older_one_after_it()
    {
        var store = new FilePreferenceStore(PrefsPath, writeInBackground: true);
        using var held = new HeldWrites(store, PrefsPath);
        store.SetInt("coins", 1);
        store.FlushWhenDue();
        // From here the writer is known to be stopped with 1 in its temporary, so the three
        // changes below are certain to pile up behind it.
        Assert.True(held.Entered.Wait(TimeSpan.FromMinutes(1)));
        Assert.False(store.IsDirty, "the frame is done with the save once its snapshot is handed over");
        for (int coins = 2; coins <= 4; coins++)
        {
            store.SetInt("coins", coins);
            store.FlushWhenDue();
        }
        held.Release.Set();
        store.WaitForWrites();

        // 2 and 3 were replaced while they waited, so just the held 1 and the newest 4 reach the
        // rename, in that order.
        Assert.Equal([1, 4], held.Written);
        Assert.Equal(4, new FilePreferenceStore(PrefsPath).GetInt("coins"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_forced_flush_waits_for_the_write_in_flight_and_leaves_the_newest_state_on_disk()
    {
        var store = new FilePreferenceStore(PrefsPath, writeInBackground: true);
        using var held = new HeldWrites(store, PrefsPath);
        store.SetInt("coins", 1);
        store.FlushWhenDue();
        Assert.True(held.Entered.Wait(TimeSpan.FromMinutes(1)));
        store.SetInt("coins", 2);
        store.FlushWhenDue(); // waits behind the first
        store.SetInt("coins", 3); // not handed over yet
        held.Release.Set();
        // Flush has to outwait the write of 1 and then write 3 itself or see it written. The list
        // of writes is therefore [1, 3] or [1, 2, 3], depending on whether the writer picked up 2
        // first.
        store.Flush();

        // The writer may still have taken 2 before the flush came; never anything after 3.
        Assert.Equal(3, held.Written[^1]);
        // Equal to its sorted self means that no older value was renamed in after a newer one.
        Assert.Equal(held.Written.Order(), held.Written);
        Assert.Equal(3, new FilePreferenceStore(PrefsPath).GetInt("coins"));
        // Flush must return with nothing left in the queue, so waiting again may not add a write.
        int count = held.Written.Count;
        store.WaitForWrites();
        Assert.Equal(count, held.Written.Count);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Quitting_right_after_a_change_keeps_it_when_the_save_is_written_in_the_background()
    {
        var store = new FilePreferenceStore(PrefsPath, writeInBackground: true);
        var rt = GameRuntime.CreateHeadless(store);
        rt.CreateScene(0);
        store.SetInt("coins", 5);
        // Hands over a snapshot with 5, which may still be on its way to the disk when the game
        // quits; 6 and the pet must land after it and not be overwritten by it.
        rt.Step();
        store.SetInt("coins", 6);
        store.SetString("pet", "Kobble");
        rt.Quit();
        rt.Shutdown();

        var again = new FilePreferenceStore(PrefsPath);
        Assert.Equal((6, "Kobble"), (again.GetInt("coins"), again.GetString("pet")));
        store.WaitForWrites(); // nothing older lands after the quit
        Assert.Equal(6, new FilePreferenceStore(PrefsPath).GetInt("coins"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }
}
