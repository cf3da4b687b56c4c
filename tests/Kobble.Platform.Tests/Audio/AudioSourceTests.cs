/*
 * Checks what an AudioSource sends to its backend and how it tracks its own playback. Setup puts a
 * recording backend into the runtime's AudioOutput and adds a source to a node. The tests then
 * play, pause or disable the source, advance the runtime's clock, and compare the recorded events
 * with IsPlaying and Time.
 */
using Kobble.Platform.Audio;
using Kobble.Platform.Storage;

namespace Kobble.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 11025 samples at 22050 per second last 0.5 s, the length that the timings below build on.
    /// The tests share this one instance.
    /// </summary>
    static readonly AudioClip HalfSecond = new("half", new float[11025], 22050);

    /// <summary>
    /// The backend goes in before the source is added, because a source with PlayOnAwake starts
    /// within AddBehaviour and that first event must be recorded too.
    /// </summary>
    static (GameRuntime rt, RecordingAudioBackend audio, AudioSource source) Setup(Action<AudioSource>? init = null)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var audio = new RecordingAudioBackend();
        rt.GetService<AudioOutput>().Backend = audio;
        var scene = rt.CreateScene(1);
        var source = scene.CreateNode("Speaker").AddBehaviour(init);
        return (rt, audio, source);
    }

    /// <summary>
    /// The product is clamped to the range 0 to 1: 0.5 * 3 = 1.5 becomes 1, and 0.5 * -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.8f, 0.5f, 0.4f)]
    [InlineData(0.5f, 3f, 1f)]      // louder than full is full
    [InlineData(0.5f, -1f, 0f)]
    public void OneShotIsRecordedWithTheSourceVolumeTimesItsScale(float volume, float scale, float expected)
    {
        var (_, audio, source) = Setup(s => s.Volume = volume);
        source.PlayOneShot(HalfSecond, scale);
        var play = Assert.Single(audio.Plays);
        Assert.Equal((AudioEventKind.OneShot, source.Id, HalfSecond), (play.Kind, play.SourceId, play.Clip));
        Assert.Equal(expected, play.Volume, 4);
    }

    [Fact]
    public void OneShotsOverlapAndLeaveTheMainClipPlaying()
    {
        var (_, audio, source) = Setup(s => { s.Clip = HalfSecond; s.Loop = true; });
        source.Play();
        source.PlayOneShot(HalfSecond);
        source.PlayOneShot(HalfSecond);
        // The main clip and two one-shots; none of them sends a Stop for another.
        Assert.Equal(3, audio.PlaysOn(source).Count);
        Assert.DoesNotContain(audio.Events, e => e.Kind == AudioEventKind.Stop);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void NonLoopingClipStopsPlayingAfterItsLengthInRealTime()
    {
        var (rt, _, source) = Setup(s => s.Clip = HalfSecond);
        rt.Time.TimeScale = 0f;            // sound ignores the time scale
        source.Play();
        rt.Advance(0.4f);
        Assert.True(source.IsPlaying);
        rt.Advance(0.15f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingClipKeepsPlayingAndWrapsItsPosition()
    {
        var (rt, audio, source) = Setup(s => { s.Clip = HalfSecond; s.Loop = true; });
        source.Play();
        rt.Advance(1.2f);
        Assert.True(source.IsPlaying);
        // 1.2 s is two full passes of 0.5 s plus 0.2 s. The backend gets one looping Play, not one
        // for each pass.
        Assert.InRange(source.Time, 0.15f, 0.25f);
        Assert.True(Assert.Single(audio.Plays).Loop);
    }

    /// <summary>
    /// The 2 s spent paused do not count: 0.3 + 0.15 = 0.45 s is still inside the clip and 0.55 s
    /// is past its end. Playing after a pause sends Resume, and running out sends no event.
    /// </summary>
    [Fact]
    public void PauseHoldsThePositionAndPlayGoesOnFromIt()
    {
        var (rt, audio, source) = Setup(s => s.Clip = HalfSecond);
        source.Play();
        rt.Advance(0.3f);
        source.Pause();
        rt.Advance(2f);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        rt.Advance(0.15f);
        Assert.True(source.IsPlaying);      // 0.45 s of the 0.5 s clip heard
        rt.Advance(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.Resume], audio.Events.Select(e => e.Kind));
    }

    [Fact]
    public void VolumeChangesReachTheBackendClampedToZeroToOne()
    {
        var (_, audio, source) = Setup();
        source.Volume = 0.25f;
        source.Volume = 7f;
        Assert.Equal([0.25f, 1f], audio.Events.Where(e => e.Kind == AudioEventKind.Volume).Select(e => e.Volume));
    }

    [Fact]
    public void DisabledSourcePlaysNothingAndPlayOnAwakeStartsItOnEnable()
    {
        var (rt, audio, source) = Setup(s => { s.Clip = HalfSecond; s.PlayOnAwake = true; });
        Assert.True(source.IsPlaying);
        source.Node.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, audio.Events[^1].Kind);

        source.PlayOneShot(HalfSecond);
        Assert.True(rt.Log.Contains("ignored"));
        // Still only the automatic start: the ignored one-shot never reached the backend.
        Assert.Single(audio.Plays);

        source.Node.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, audio.Plays.Count);
    }

    /// <summary>
    /// An id tells the backend which source an event belongs to, so a copy must not inherit it.
    /// </summary>
    [Fact]
    public void CopiesOfASourceGetTheirOwnIds()
    {
        var (_, _, source) = Setup();
        var copy = source.Node.Instantiate().GetBehaviour<AudioSource>()!;
        Assert.NotEqual(source.Id, copy.Id);
        Assert.NotEqual(0, copy.Id);
    }

    /// <summary>
    /// The source reports that it is playing even when its backend makes no sound, so game code can
    /// rely on IsPlaying without audio.
    /// </summary>
    [Fact]
    public void WithoutABackendTheOutputIsSilentAndNothingFails()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        Assert.IsType<SilentAudioBackend>(rt.GetService<AudioOutput>().Backend);
        var source = rt.CreateScene(1).CreateNode("Speaker").AddBehaviour<AudioSource>(s => s.Clip = HalfSecond);
        source.Play();
        source.PlayOneShot(HalfSecond);
        Assert.True(source.IsPlaying);
    }
}
