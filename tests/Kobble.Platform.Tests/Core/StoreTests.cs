/*
 * Tests the file-backed preference store against a real directory: round trips, an interrupted
 * save, damaged files, and saving driven by the runtime. Values are set in memory and reach disk
 * through Flush or a runtime step. To prove what was written, the tests open a second store on the
 * same path and read from that. The constructor creates a temporary directory and Dispose removes
 * it.
 */
using System.Text;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;

namespace Kobble.Platform.Tests.Core;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own
    /// directory and no save file is shared.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "kobble-store-" + Guid.NewGuid().ToString("N"));
    string PrefsPath => Path.Combine(_dir, "prefs.json");
    /// <summary>
    /// A fixed time makes the suffix of a set-aside file predictable.
    /// </summary>
    static readonly FakeWallClock Clock = new(new DateTime(2026, 12, 22, 21, 30, 0));

    public StoreTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A directory that cannot be deleted because of an IOException is left behind, so cleanup does
    /// not fail the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Missing_keys_read_defaults_and_values_of_every_kind_round_trip_through_the_file()
    {
        var store = new FilePreferenceStore(PrefsPath);
        Assert.Equal((0, 0f, ""), (store.GetInt("x"), store.GetFloat("x"), store.GetString("x")));
        store.SetInt("ParkLevelLock3", 1);
        store.SetInt("Neg", int.MinValue);
        store.SetFloat("PBGameSoundStore", 0.75f);
        store.SetString("Bird1State", "1");
        // Quotes, a line break, a backslash, a NUL and characters outside the basic plane need
        // escaping or surrogate pairs, in the key as well as the value.
        store.SetString("ключ 🐶 \"quoted\"\n", "значение 🦴 \\ \u0000 end");
        Assert.Equal(1, store.GetInt("ParkLevelLock3")); // visible at once
        store.Flush();

        var again = new FilePreferenceStore(PrefsPath);
        Assert.Equal(1, again.GetInt("ParkLevelLock3"));
        Assert.Equal(int.MinValue, again.GetInt("Neg"));
        Assert.Equal(0.75f, again.GetFloat("PBGameSoundStore"));
        Assert.Equal("1", again.GetString("Bird1State"));
        Assert.Equal("значение 🦴 \\ \u0000 end", again.GetString("ключ 🐶 \"quoted\"\n"));
        // The name was stored only as the string "1", so the integer read must give the default 0
        // and not a converted 1.
        Assert.Equal(0, again.GetInt("Bird1State")); // types are separate
    }

    [Fact]
    public void A_save_interrupted_between_writing_and_renaming_leaves_the_previous_save_intact()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("coins", 100);
        store.Flush();
        store.SetInt("coins", 999);
        // Throws once the new content is written but before it replaces the old file. Flush must
        // swallow the exception, and the disk keeps 100 while memory holds 999.
        store.BeforeRename = () => throw new IOException("power cut");
        store.Flush();

        var after = new FilePreferenceStore(PrefsPath, new GameLog());
        Assert.Equal(100, after.GetInt("coins"));
        // No set-aside path means the file left behind was read as a valid save.
        Assert.Null(after.SetAsidePath);
    }

    /// <summary>
    /// Each label goes with bytes that loading must reject as a whole. 99999999999 is beyond
    /// int.MaxValue, 2147483647, and in the last entry the string alone is as long as the limit, so
    /// the JSON around it pushes the file over.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"int\":{\"coins\":12") },
        { "not JSON", Encoding.UTF8.GetBytes("coins=12") },
        { "wrong type", Encoding.UTF8.GetBytes("{\"int\":{\"coins\":\"twelve\"}}") },
        { "float in int", Encoding.UTF8.GetBytes("{\"int\":{\"coins\":1.5}}") },
        { "out of range", Encoding.UTF8.GetBytes("{\"int\":{\"coins\":99999999999}}") },
        { "top level array", Encoding.UTF8.GetBytes("[1,2]") },
        { "over the size limit", Encoding.UTF8.GetBytes("{\"string\":{\"a\":\"" + new string('x', (int)FilePreferenceStore.MaxFileBytes) + "\"}}") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_save_is_moved_aside_logged_once_and_the_game_starts_from_defaults(string kind, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        var log = new GameLog();
        var store = new FilePreferenceStore(PrefsPath, log, Clock);

        Assert.Equal(0, store.GetInt("coins"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(PrefsPath + ".bad-20261222-213000", store.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!)); // never deleted
        Assert.False(File.Exists(PrefsPath));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        // The label serves as the failure message, so a failing case names itself.
        Assert.True(log.Entries[0].Message.Contains(PrefsPath), kind);

        // After the bad file has been moved away the same store must still save, creating a new
        // file at the original path.
        store.SetInt("coins", 5);
        store.Flush();
        Assert.Equal(5, new FilePreferenceStore(PrefsPath).GetInt("coins"));
    }

    [Fact]
    public void The_runtime_writes_the_store_at_the_end_of_a_frame_that_changed_it()
    {
        var store = new FilePreferenceStore(PrefsPath);
        var rt = GameRuntime.CreateHeadless(store);
        rt.CreateScene(0);
        store.SetInt("k", 3);
        // Setting a value touches memory only. The file appears after Step, without the test
        // calling Flush.
        Assert.False(File.Exists(PrefsPath));
        rt.Step();
        Assert.Equal(3, new FilePreferenceStore(PrefsPath).GetInt("k"));
    }
}
