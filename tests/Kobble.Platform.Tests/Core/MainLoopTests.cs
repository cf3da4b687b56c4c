/*
 * Checks how a headless runtime takes outside work and elapsed time into its frames. Actions given
 * to Post wait in a queue until Step runs them on the stepping thread, and a frame service
 * obtained from the runtime is fed time by Advance. The tests share nothing: a new runtime over an
 * in-memory store is built in every one.
 */
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Core;

public class MainLoopTests
{
    sealed class Ticker : IFrameService
    {
        public float Real;
        public void OnFrame(GameRuntime runtime, float realDeltaTime) => Real += realDeltaTime;
    }

    /// <summary>
    /// Blocks until the post has finished, so PostedCount can be asserted afterwards without a
    /// race.
    /// </summary>
    static void PostFromWorker(GameRuntime rt, Action action) => Task.Run(() => rt.Post(action)).Wait();

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_loop_at_the_next_frame()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        rt.CreateScene(0);
        int ranOn = 0;
        // ranOn starts at 0, which is no managed thread's id, so 0 means the action has not run
        // yet.
        PostFromWorker(rt, () => ranOn = Environment.CurrentManagedThreadId);
        Assert.Equal(0, ranOn);
        Assert.Equal(1, rt.PostedCount);
        rt.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void Work_posted_while_posted_work_runs_waits_for_the_frame_after()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var order = new List<string>();
        rt.Post(() => { order.Add("first"); rt.Post(() => order.Add("second")); });
        // Queued behind the first action in the same frame: the exception must end up in the log
        // and not escape from Step.
        rt.Post(() => throw new InvalidOperationException("boom"));
        rt.Step();
        Assert.Equal(["first"], order);
        Assert.True(rt.Log.Contains("boom"));
        rt.Step();
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void A_frame_service_sees_every_frame_in_real_time()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var ticker = rt.GetService<Ticker>();
        // At scale zero game time stands still, so a Real of 1 can only come from unscaled time.
        rt.Time.TimeScale = 0f;
        rt.Advance(1f);
        Assert.Equal(1f, ticker.Real, 3);
        rt.SetService(new Ticker());
        rt.Advance(1f);
        Assert.Equal(1f, ticker.Real, 3); // the replaced service is no longer called
    }
}
