/*
 * Tests remote configuration values read from a local JSON file, or from no file at all. A value
 * passes through three stages: defaults set in Start, a fetch that finishes on a later frame, and
 * ActivateFetched, which puts the fetched values in force. The tests start fetches, step the
 * runtime to complete them, and check the values, their source and the status in Info. The clock
 * is a fake one, so cache age and throttling are measured in simulated time.
 */
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;

namespace Kobble.Platform.Tests.Services;

public sealed class RemoteConfigServiceTests : IDisposable
{
    static readonly DateTime Noon = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

    readonly string _dir = Path.Combine(Path.GetTempPath(), "kobble-remote-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "remote-config.json");

    public RemoteConfigServiceTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static (GameRuntime Rt, RemoteConfigService Service) Start(RemoteConfigService service)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), wallClock: new FakeWallClock(Noon));
        rt.SetService(service);
        // Defaults come in as plain objects and are read back as text: true becomes "true" and 3
        // becomes "3". ShowAdsAndroid is true here so that a fetched false can be told from the
        // default.
        service.SetDefaults(new Dictionary<string, object> { ["ShowAdsAndroid"] = true, ["GameEasy"] = false, ["Level"] = 3 });
        return (rt, service);
    }

    /// <summary>
    /// A cache age of zero makes the fetch go to its source instead of reusing earlier values. One
    /// step is enough to complete it, whether it succeeds or fails.
    /// </summary>
    static RemoteConfigFetch FetchAndWait(GameRuntime rt, RemoteConfigService service)
    {
        var fetch = service.FetchAsync(TimeSpan.Zero);
        rt.Step();
        Assert.True(fetch.IsCompleted);
        return fetch;
    }

    [Fact]
    public void Defaults_answer_until_a_fetch_is_activated_and_unknown_names_read_empty_and_false()
    {
        var (_, service) = Start(new RemoteConfigService());
        Assert.Equal(new ConfigValue("true", ValueSource.DefaultValue), service.GetValue("ShowAdsAndroid"));
        Assert.True(service.GetValue("ShowAdsAndroid").BooleanValue);
        Assert.Equal("3", service.GetValue("Level").StringValue);
        // A name with neither a default nor a remote value gives an empty text marked StaticValue,
        // not null and not an exception.
        Assert.Equal(new ConfigValue("", ValueSource.StaticValue), service.GetValue("Nothing"));
        Assert.False(service.GetValue("Nothing").BooleanValue);
    }

    [Fact]
    public void A_fetch_completes_on_a_later_frame_and_its_values_apply_once_activated()
    {
        File.WriteAllText(FilePath, """{ "ShowAdsAndroid": false, "Greeting": "hello" }""");
        var (rt, service) = Start(new RemoteConfigService(FilePath));
        var fetch = service.FetchAsync(TimeSpan.Zero);
        int calls = 0;
        fetch.OnCompleted(_ => calls++);
        // The fetch stays pending until a frame runs, so a caller has time to attach its callback.
        Assert.False(fetch.IsCompleted);
        Assert.Equal(LastFetchStatus.Pending, service.Info.LastFetchStatus);

        rt.Step();
        Assert.Equal((true, false, false, 1), (fetch.IsCompleted, fetch.IsFaulted, fetch.IsCanceled, calls));
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        Assert.Equal(rt.Clock.Now, service.Info.FetchTime);
        Assert.True(service.GetValue("ShowAdsAndroid").BooleanValue);   // fetched, not yet active

        Assert.True(service.ActivateFetched());
        Assert.Equal(new ConfigValue("false", ValueSource.RemoteValue), service.GetValue("ShowAdsAndroid"));
        Assert.Equal("hello", service.GetValue("Greeting").StringValue);
        // A default that the file does not mention stays in force beside the remote values.
        Assert.Equal(ValueSource.DefaultValue, service.GetValue("GameEasy").Source);
        Assert.False(service.ActivateFetched());   // nothing new

        // More frames must not run the completion callback a second time.
        rt.RunFrames(3);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Text is read without regard to case, and numbers count as 1 or 0. The value "maybe" reads as
    /// false although the default is true: a remote value that makes no sense does not fall back to
    /// the default.
    /// </summary>
    [Theory]
    [InlineData("""{ "ShowAdsAndroid": true }""", true)]
    [InlineData("""{ "ShowAdsAndroid": false }""", false)]
    [InlineData("""{ "ShowAdsAndroid": "TRUE" }""", true)]
    [InlineData("""{ "ShowAdsAndroid": "false" }""", false)]
    [InlineData("""{ "ShowAdsAndroid": 1 }""", true)]
    [InlineData("""{ "ShowAdsAndroid": 0 }""", false)]
    [InlineData("""{ "ShowAdsAndroid": "maybe" }""", false)]
    [InlineData("""{ "Other": false }""", true)]    // not in the file: the default stands
    [InlineData("{}", true)]
    public void A_fetched_value_reads_as_a_boolean(string json, bool expected)
    {
        File.WriteAllText(FilePath, json);
        var (rt, service) = Start(new RemoteConfigService(FilePath));
        FetchAndWait(rt, service);
        service.ActivateFetched();
        Assert.Equal(expected, service.GetValue("ShowAdsAndroid").BooleanValue);
    }

    [Theory]
    [InlineData("no file at all")]
    [InlineData("an array")]
    [InlineData("a nested value")]
    [InlineData("truncated")]
    [InlineData("bad UTF-8 in a name")]
    [InlineData("bad UTF-8 in a text")]
    [InlineData("an escaped lone surrogate")]
    [InlineData("a link to an endless device")]
    public void A_failed_fetch_reports_failure_with_one_warning_and_keeps_the_values_in_force(string kind)
    {
        // A good fetch comes first and puts a remote false in force. As the default is true, the
        // check after the failure can tell values that were kept from a return to the defaults.
        File.WriteAllText(FilePath, """{ "ShowAdsAndroid": false }""");
        var (rt, service) = Start(new RemoteConfigService(FilePath));
        FetchAndWait(rt, service);
        service.ActivateFetched();
        // Clears what the first fetch may have logged, so that the single entry counted below
        // belongs to the failure.
        rt.Log.Clear();

        static byte[] T(string s) => System.Text.Encoding.UTF8.GetBytes(s);
        File.Delete(FilePath);
        switch (kind)
        {
            // The file was deleted above. A service given a path counts a missing file as a
            // failure, unlike one made without a path.
            case "no file at all": break;
            case "a link to an endless device":
                if (!OperatingSystem.IsLinux()) return;
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
            default:
                // 0xFF cannot occur in UTF-8, and ED A0 80 would encode a surrogate, which UTF-8
                // forbids. The last arm is the escaped lone surrogate: plain ASCII on disk,
                // invalid only once the escape is decoded.
                File.WriteAllBytes(FilePath, kind switch
                {
                    "an array" => T("[ true ]"),
                    "a nested value" => T("""{ "ShowAdsAndroid": [ false ] }"""),
                    "truncated" => T("""{ "ShowAdsAndroid": false """),
                    "bad UTF-8 in a name" => [.. T("{ \"Show"), 0xFF, .. T("\": true }")],
                    "bad UTF-8 in a text" => [.. T("{ \"Greeting\": \""), 0xED, 0xA0, 0x80, .. T("\" }")],
                    _ => T("""{ "Greeting": "\ud800" }"""),
                });
                break;
        }
        var fetch = FetchAndWait(rt, service);

        Assert.True(fetch.IsFaulted);
        Assert.NotNull(fetch.Error);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (service.Info.LastFetchStatus, service.Info.LastFetchFailureReason));
        // A failed fetch leaves nothing to activate.
        Assert.False(service.ActivateFetched());
        Assert.Equal(new ConfigValue("false", ValueSource.RemoteValue), service.GetValue("ShowAdsAndroid"));
        var entry = Assert.Single(rt.Log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains("could not be fetched", entry.Message);
    }

    [Fact]
    public void A_file_starting_with_a_byte_order_mark_is_read()
    {
        // The three leading bytes are the UTF-8 byte order mark, which editors may add; it must
        // not make the fetch fail.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. """{ "ShowAdsAndroid": false }"""u8]);
        var (rt, service) = Start(new RemoteConfigService(FilePath));
        Assert.False(FetchAndWait(rt, service).IsFaulted);
        service.ActivateFetched();
        Assert.False(service.GetValue("ShowAdsAndroid").BooleanValue);
    }

    [Fact]
    public void Without_a_file_a_fetch_succeeds_with_nothing_remote()
    {
        var (rt, service) = Start(new RemoteConfigService());
        var fetch = FetchAndWait(rt, service);
        Assert.False(fetch.IsFaulted);
        // The result is empty but new, so activating it still returns true.
        Assert.True(service.ActivateFetched());
        Assert.Equal(ValueSource.DefaultValue, service.GetValue("ShowAdsAndroid").Source);
    }

    [Fact]
    public void A_fetch_within_the_cache_age_reuses_the_values_already_fetched()
    {
        File.WriteAllText(FilePath, """{ "ShowAdsAndroid": false }""");
        var (rt, service) = Start(new RemoteConfigService(FilePath));
        FetchAndWait(rt, service);
        service.ActivateFetched();
        File.WriteAllText(FilePath, """{ "ShowAdsAndroid": true }""");

        // The values in hand are only a few frames old, well within the hour, so the fetch
        // succeeds without looking at the changed file and false stays in force.
        var cached = service.FetchAsync(TimeSpan.FromHours(1));
        rt.Step();
        Assert.False(cached.IsFaulted);
        service.ActivateFetched();
        Assert.False(service.GetValue("ShowAdsAndroid").BooleanValue);

        // With a cache age of zero the file is read again, and its true arrives.
        FetchAndWait(rt, service);
        service.ActivateFetched();
        Assert.True(service.GetValue("ShowAdsAndroid").BooleanValue);
    }

    [Fact]
    public void A_newer_fetch_cancels_one_still_pending()
    {
        var (rt, service) = Start(new RemoteConfigService());
        var older = service.FetchAsync(TimeSpan.Zero);
        // Starts as Success so that the check below fails if the callback does not run.
        var statusSeenByOlder = LastFetchStatus.Success;
        older.OnCompleted(_ => statusSeenByOlder = service.Info.LastFetchStatus);
        var newer = service.FetchAsync(TimeSpan.Zero);
        rt.Step();
        Assert.Equal((true, true), (older.IsCompleted, older.IsCanceled));
        // The cancelled fetch still completes and calls back. By then the status already belongs
        // to the newer fetch, so the older one must leave it at Pending.
        Assert.Equal(LastFetchStatus.Pending, statusSeenByOlder);
        Assert.Equal((true, false, false), (newer.IsCompleted, newer.IsCanceled, newer.IsFaulted));
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
    }

    [Fact]
    public void Fetches_closer_together_than_the_minimum_interval_are_throttled()
    {
        var (rt, service) = Start(new RemoteConfigService { MinimumFetchInterval = TimeSpan.FromMinutes(1) });
        var first = FetchAndWait(rt, service);
        // Saved before the second try, so the end of the throttling is measured from the first
        // fetch and not from the refused one.
        var firstTime = service.Info.FetchTime;
        var second = FetchAndWait(rt, service);
        Assert.False(first.IsFaulted);
        Assert.True(second.IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, service.Info.LastFetchFailureReason);
        Assert.Equal(firstTime.AddMinutes(1), service.Info.ThrottledEndTime);

        // Sixty seconds on top of the frames already run reach the end of the one-minute interval,
        // and fetching works again.
        rt.Advance(60f);
        Assert.False(FetchAndWait(rt, service).IsFaulted);
    }
}
