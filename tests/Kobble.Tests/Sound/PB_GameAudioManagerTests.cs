/*
 * Checks PB_GameAudioManager, which holds the sound and music levels, stores them and tells
 * subscribers of each change. On creation it takes the stored levels or the defaults, with
 * "FirstTimePlay" deciding whether a stored 0 means silence or "never set". Its Instance and
 * events are static members but belong to the game that is current on the thread, so creating or
 * stepping a game decides which one they reach.
 */
using Kobble.Menu;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Tests.Sound;

public class PB_GameAudioManagerTests
{
    const float D = SoundScene.DefaultSound, M = SoundScene.DefaultMusic;

    /// <summary>
    /// Null leaves the key out of the store. The flag becomes 1 only where both levels had to be
    /// filled in with defaults; in the last row the music was kept, so it stays 0.
    /// </summary>
    public static TheoryData<float?, float?, int?, float, float, int> Starts => new()
    {
        // stored sound, stored music, "FirstTimePlay" -> sound level, music level, "FirstTimePlay" after
        { null, null, null, D, M, 1 },                  // first run: the defaults are stored
        { 0f, 0f, 0, D, M, 1 },                         // a stored 0 before the defaults were stored means "never set"
        { 0f, 0f, 1, 0f, 0f, 1 },                       // afterwards 0 is the player's silence
        { 0.3f, 0.4f, 0, 0.3f, 0.4f, 0 },               // other stored levels are kept
        { 0.3f, 0f, 1, 0.3f, 0f, 1 },
        { 0f, 0.4f, 0, D, 0.4f, 0 },                    // only the sound was unset: its default, and the flag stays
    };

    /// <summary>
    /// Compares the manager's levels and the stored ones, because a default that was applied must
    /// also be written back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void OnCreationTheStoredLevelsOrTheFirstRunDefaultsApply(float? sound, float? music, int? first, float expectSound, float expectMusic, int expectFirst)
    {
        var s = new SoundScene(storedSound: sound, storedMusic: music, firstTimePlay: first).WithManager();
        Assert.Equal((expectSound, expectMusic), (s.Manager.GetSoundVolume(), s.Manager.GetMusicVolume()));
        Assert.Equal((expectSound, expectMusic, expectFirst), (s.StoredSound, s.StoredMusic, s.FirstTimePlay));
    }

    [Fact]
    public void OnlyAStoredLevelIsLoggedOnCreation()
    {
        var first = new SoundScene().WithManager();
        Assert.False(first.Rt.Log.Contains("Sound "));
        Assert.False(first.Rt.Log.Contains("Music "));

        // The flag is 1, so the music's 0 is a real stored level and gets its log line as well.
        var later = new SoundScene(storedSound: 0.25f, storedMusic: 0f, firstTimePlay: 1).WithManager();
        Assert.True(later.Rt.Log.Contains("Sound 0.25"));
        Assert.True(later.Rt.Log.Contains("Music 0"));
    }

    /// <summary>
    /// Both scenes share one store. The first creation filled in the defaults and set
    /// "FirstTimePlay" to 1, so the 0 stored afterwards is read as silence and isn't replaced by
    /// the default.
    /// </summary>
    [Fact]
    public void SilencedMusicStaysSilentAfterARestart()
    {
        var store = new MemoryPreferenceStore();
        var first = new SoundScene(store).WithManager();
        first.Rt.Step();
        first.Manager.SetMusicVolume(0f);

        var again = new SoundScene(store).WithManager();
        var track = again.Source("Music", GameSound.MusicManage, 1f);
        again.Rt.Step();
        Assert.Equal(0f, again.Manager.GetMusicVolume());
        Assert.Equal(0f, track.EffectiveVolume);
        Assert.Equal(D, again.Manager.GetSoundVolume());
    }

    /// <summary>
    /// Keeps each level it is told, in order, so a missed, doubled or misdirected call shows up in
    /// the list.
    /// </summary>
    sealed class Counter
    {
        public readonly List<float> Told = [];
        public void Hear(float level) => Told.Add(level);
    }

    [Fact]
    public void SubscribersAreToldEachChangeOfTheirKindAndLeaveByAFreshReference()
    {
        var s = new SoundScene().WithManager();
        var sound = new Counter();
        var music = new Counter();
        PB_GameAudioManager.GameSoundAudioUpdate += sound.Hear;
        PB_GameAudioManager.GameMusicAudioUpdate += music.Hear;

        s.Manager.SetSoundVolume(0.5f);
        s.Manager.SetMusicVolume(0.2f);
        Assert.Equal([0.5f], sound.Told);
        Assert.Equal([0.2f], music.Told);
        Assert.True(s.Rt.Log.Contains("Sound 0.5"));
        Assert.Equal((0.5f, 0.2f), (s.StoredSound, s.StoredMusic));

        // Delegates are equal when target and method match, so a newly made one removes the
        // earlier subscription.
        PB_GameAudioManager.GameSoundAudioUpdate -= new Action<float>(sound.Hear);
        s.Manager.SetSoundVolume(0.6f);
        Assert.Equal([0.5f], sound.Told);
        Assert.Equal(0.6f, s.StoredSound);               // a change with nobody listening is still stored
    }

    [Fact]
    public void ASubscriberThatThrowsIsLoggedAndTheOthersAreStillTold()
    {
        var s = new SoundScene().WithManager();
        var after = new Counter();
        // Subscribed first on purpose: the second subscriber hears the level only if the manager
        // carries on after the exception.
        PB_GameAudioManager.GameMusicAudioUpdate += static _ => throw new InvalidOperationException("broken speaker");
        PB_GameAudioManager.GameMusicAudioUpdate += after.Hear;
        s.Manager.SetMusicVolume(0.3f);
        Assert.Equal([0.3f], after.Told);
        Assert.True(s.Rt.Log.Contains("broken speaker"));
    }

    /// <summary>
    /// Two games live side by side, and a change in one must not reach the sources of the other.
    /// </summary>
    [Fact]
    public void EachGameHasItsOwnManagerAndSubscribers()
    {
        var a = new SoundScene().WithManager();
        var aSource = a.Source("Effects", GameSound.SoundManager, 1f);
        a.Rt.Step();
        var b = new SoundScene().WithManager();
        var bSource = b.Source("Effects", GameSound.SoundManager, 1f);
        b.Rt.Step();

        // b was created and stepped last, so it is the current game; a's source has to stay at the
        // default.
        b.Manager.SetSoundVolume(0.1f);
        Assert.Equal((D, 0.1f), (aSource.EffectiveVolume, bSource.EffectiveVolume));
        a.Rt.Step();                                     // makes a's game current again on this thread
        Assert.Same(a.Manager, PB_GameAudioManager.Instance);
    }

    /// <summary>
    /// A second manager doesn't take the slot while the first holds it, nor does it inherit the
    /// slot later. Only a manager created while the slot is free becomes the Instance.
    /// </summary>
    [Fact]
    public void TheFirstManagerHoldsTheSlotUntilItIsGone()
    {
        var s = new SoundScene().WithManager();
        var first = s.Manager;
        var second = s.Scene.CreateNode("Second").AddBehaviour<PB_GameAudioManager>();
        Assert.Same(first, PB_GameAudioManager.Instance);

        first.Node.Destroy();
        // The slot is looked at only after a step has followed the Destroy call.
        s.Rt.Step();
        Assert.Null(PB_GameAudioManager.Instance);      // the slot is taken only on creation

        s.Rt.CreateScene(2);
        var next = s.Rt.ActiveScene!.CreateNode("Manager").AddBehaviour<PB_GameAudioManager>();
        Assert.Same(next, PB_GameAudioManager.Instance);
        Assert.NotSame(second, next);
    }

    [Fact]
    public void SlidersSetStoreAndAnnounceTheirValueWithoutALogLine()
    {
        var s = new SoundScene(storedSound: 0.5f, storedMusic: 0.5f, firstTimePlay: 1).WithManager();
        // Creation has already logged the stored levels, so the log is emptied before checking
        // that the sliders add no line.
        s.Rt.Log.Clear();
        var node = s.Scene.CreateNode("Slider");
        var slider = node.AddBehaviour<Slider>(x => x.Value = 0.8f);
        var heard = new Counter();
        PB_GameAudioManager.GameSoundAudioUpdate += heard.Hear;

        s.Manager.ChangeSound(slider);
        s.Manager.ChangeMusic(slider);
        Assert.Equal((0.8f, 0.8f), (s.Manager.GetSoundVolume(), s.Manager.GetMusicVolume()));
        Assert.Equal((0.8f, 0.8f), (s.StoredSound, s.StoredMusic));
        // One entry only: the music slider's change must not reach the sound subscribers.
        Assert.Equal([0.8f], heard.Told);
        Assert.False(s.Rt.Log.Contains("Sound "));
        Assert.Equal(0.8f, s.Rt.Prefs.GetFloat(PrefKeys.MusicVolume));
    }
}
