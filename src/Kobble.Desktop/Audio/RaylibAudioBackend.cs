/*
 * Turns play, pause, stop and volume calls, made per source id, into raylib sounds and music
 * streams. A play request goes through Prepare, which builds and caches the clip's native data,
 * then Rent, which adds a voice to the shared _voices list. Stop, Update and Dispose take voices
 * off again through Finish, which recycles the sound and the voice object. A voice's own Paused
 * flag and _appPaused are separate, and a voice is heard only while both are off. Dispose ends the
 * voices before it frees the memory their streams read.
 */
using System.Runtime.InteropServices;
using Kobble.Platform.Audio;
using Kobble.Platform.Diagnostics;
using Raylib_cs;

namespace Kobble.Desktop.Audio;

/// <summary>
/// Plays the game's sound through raylib. Each clip becomes one sound (from an in-memory WAV) with a few
/// aliases so that it can overlap itself; looping clips play as music streams, which loop without a gap.
/// Only made when the audio device is ready. Call <see cref="Update"/> once a frame.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>How many copies of one clip may sound at once; a further one replaces the oldest.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>
    /// Native data of one clip, kept until Dispose. A clip that failed keeps its entry too, so its
    /// warning is logged once and not on every play.
    /// </summary>
    sealed class ClipSound
    {
        public bool Playable;
        public Sound Base;
        public readonly List<Sound> Free = [];
        /// <summary>
        /// Copies that exist, the base plus its aliases, whether free or playing. It stays 0 when
        /// no valid base was made, and Dispose then has no base to unload.
        /// </summary>
        public int Made;
        /// <summary>
        /// Unmanaged memory, because a music stream goes on reading from this address while it
        /// plays, so the garbage collector must not move or reclaim it.
        /// </summary>
        public byte* Wav;
        public int WavLength;
    }

    sealed class Voice
    {
        public int Source;
        public AudioClip Clip = null!;
        public Sound Sound;
        public Music Music;
        /// <summary>
        /// Main marks the voice begun by Play, which the next Play on that source replaces; Pause
        /// and Resume skip the others. Paused is the source's own pause, not the application's.
        /// </summary>
        public bool IsMusic, Main, Paused;
        public float Scale;   // a one-shot's share of its source's volume
        /// <summary>
        /// A rising count and not a time; the lowest value among a clip's voices is the oldest.
        /// </summary>
        public long Started;
    }

    /// <summary>
    /// Keyed by reference, so two clip objects with equal content get an entry each.
    /// </summary>
    readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, float> _sourceVolume = [];
    readonly List<Voice> _voices = [];
    readonly Stack<Voice> _spare = new();
    readonly GameLog _log;
    long _counter;
    bool _appPaused;

    public RaylibAudioBackend(GameLog log) => _log = log;

    // ---------------------------------------------------------------- IAudioBackend

    public void Play(int sourceId, AudioClip clip, float volume, bool loop)
    {
        // Comes before Prepare, so that a clip that cannot be played still ends the source's
        // previous one. One-shots of the source play on.
        StopVoices(sourceId, mainOnly: true);
        _sourceVolume[sourceId] = volume;
        var cs = Prepare(clip);
        if (cs is null) return;
        var v = Rent(sourceId, clip, main: true, scale: 1f);
        if (loop)
        {
            v.IsMusic = true;
            fixed (byte* type = ".wav\0"u8) v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, cs.Wav, cs.WavLength);
            if (!Raylib.IsMusicValid(v.Music))
            {
                _log.Warning($"The looping clip '{clip.Name}' could not be streamed; it plays once.");
                // From here the voice is handled as a plain sound; left true, Finish would unload
                // a stream that never became valid.
                v.IsMusic = false;
            }
            else
            {
                v.Music.Looping = true;
                Raylib.SetMusicVolume(v.Music, volume);
                Raylib.PlayMusicStream(v.Music);
                if (_appPaused) { Raylib.PauseMusicStream(v.Music); }
                return;
            }
        }
        v.Sound = TakeSound(cs, clip);
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.PlaySound(v.Sound);
        if (_appPaused) Raylib.PauseSound(v.Sound);
    }

    public void PlayOneShot(int sourceId, AudioClip clip, float volume)
    {
        var cs = Prepare(clip);
        if (cs is null) return;
        float sourceVolume = _sourceVolume.TryGetValue(sourceId, out var sv) ? sv : 1f;
        // The given volume is set as it is, so the source's part is divided out for later
        // SetVolume calls: 0.2 on a source at 0.5 gives a scale of 0.4, and raising the source to
        // 1 then sets 0.4. A source volume at or near zero cannot be divided by, so the scale is
        // 1.
        var v = Rent(sourceId, clip, main: false, scale: sourceVolume > 1e-6f ? volume / sourceVolume : 1f);
        v.Sound = TakeSound(cs, clip);
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.PlaySound(v.Sound);
        if (_appPaused) Raylib.PauseSound(v.Sound);
    }

    public void Pause(int sourceId)
    {
        foreach (var v in _voices)
        {
            if (v.Source != sourceId || !v.Main || v.Paused) continue;
            v.Paused = true;
            // While the application is paused the voice is already held; the flag alone then keeps
            // SetApplicationPaused from releasing it on return.
            if (!_appPaused) Hold(v);
        }
    }

    public void Resume(int sourceId)
    {
        foreach (var v in _voices)
        {
            if (v.Source != sourceId || !v.Main || !v.Paused) continue;
            v.Paused = false;
            if (!_appPaused) Release(v);
        }
    }

    public void Stop(int sourceId) => StopVoices(sourceId, mainOnly: false);

    public void SetVolume(int sourceId, float volume)
    {
        _sourceVolume[sourceId] = volume;
        foreach (var v in _voices)
        {
            if (v.Source != sourceId) continue;
            float vol = Math.Clamp(volume * v.Scale, 0f, 1f);
            if (v.IsMusic) Raylib.SetMusicVolume(v.Music, vol);
            else Raylib.SetSoundVolume(v.Sound, vol);
        }
    }

    // ---------------------------------------------------------------- host calls

    /// <summary>Feeds the music streams and frees the voices that have finished.</summary>
    public void Update()
    {
        // Runs backwards because Finish moves the last voice into the freed slot: that one has
        // already been visited, so none is skipped.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsMusic) { Raylib.UpdateMusicStream(v.Music); continue; }
            // raylib reports a paused sound as not playing, so without the two pause checks a held
            // voice would be taken for finished and could not go on.
            if (v.Paused || _appPaused || Raylib.IsSoundPlaying(v.Sound)) continue;
            Finish(i);
        }
    }

    /// <summary>Holds every sound while the application is in the background, and goes on when it returns.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (_appPaused == paused) return;
        _appPaused = paused;
        foreach (var v in _voices)
        {
            if (v.Paused) continue;
            if (paused) Hold(v); else Release(v);
        }
    }

    // ---------------------------------------------------------------- voices

    ClipSound? Prepare(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs.Playable ? cs : null;
        cs = new ClipSound();
        _clips.Add(clip, cs);
        if (clip.Samples.Length == 0)
        {
            _log.Warning($"The clip '{clip.Name}' has no samples; it plays as silence.");
            return null;
        }
        var wav = WavFile.Encode(clip);
        cs.WavLength = wav.Length;
        cs.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(cs.Wav, wav.Length));
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        cs.Base = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(cs.Base))
        {
            _log.Warning($"The clip '{clip.Name}' could not be made into a sound; it plays as silence.");
            return null;
        }
        cs.Free.Add(cs.Base);
        cs.Made = 1;
        cs.Playable = true;
        return cs;
    }

    Voice Rent(int source, AudioClip clip, bool main, float scale)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Source = source;
        v.Clip = clip;
        v.Main = main;
        v.Scale = scale;
        v.IsMusic = false;
        v.Paused = false;
        v.Started = ++_counter;
        _voices.Add(v);
        return v;
    }

    /// <summary>A free copy of the clip's sound: a new alias while there are fewer than the limit, else the oldest one playing.</summary>
    Sound TakeSound(ClipSound cs, AudioClip clip)
    {
        if (cs.Free.Count > 0)
        {
            var s = cs.Free[^1];
            cs.Free.RemoveAt(cs.Free.Count - 1);
            return s;
        }
        if (cs.Made < VoicesPerClip)
        {
            cs.Made++;
            return Raylib.LoadSoundAlias(cs.Base);
        }
        // The caller's newly rented voice is in the list as well, but its Sound is still empty,
        // and the buffer check keeps it from being chosen.
        int oldest = -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.IsMusic && ReferenceEquals(v.Clip, clip) && v.Sound.Stream.Buffer != 0 && (oldest < 0 || v.Started < _voices[oldest].Started))
                oldest = i;
        }
        if (oldest < 0) return cs.Base;
        var sound = _voices[oldest].Sound;
        Raylib.StopSound(sound);
        // Emptied before Finish, which would otherwise put the sound on the Free list while the
        // caller is about to play it.
        _voices[oldest].Sound = default;
        Finish(oldest);
        return sound;
    }

    void StopVoices(int source, bool mainOnly)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source != source || (mainOnly && !v.Main)) continue;
            if (v.IsMusic) Raylib.StopMusicStream(v.Music);
            else if (v.Sound.Stream.Buffer != 0) Raylib.StopSound(v.Sound);
            Finish(i);
        }
    }

    /// <summary>Removes a voice, giving its sound back to its clip.</summary>
    void Finish(int index)
    {
        var v = _voices[index];
        if (v.IsMusic) Raylib.UnloadMusicStream(v.Music);
        else if (v.Sound.Stream.Buffer != 0) _clips[v.Clip].Free.Add(v.Sound);
        v.Sound = default;
        v.Music = default;
        v.Clip = null!;
        _voices[index] = _voices[^1];
        _voices.RemoveAt(_voices.Count - 1);
        _spare.Push(v);
    }

    static void Hold(Voice v)
    {
        if (v.IsMusic) Raylib.PauseMusicStream(v.Music); else Raylib.PauseSound(v.Sound);
    }

    static void Release(Voice v)
    {
        if (v.IsMusic) Raylib.ResumeMusicStream(v.Music); else Raylib.ResumeSound(v.Sound);
    }

    public void Dispose()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsMusic) Raylib.StopMusicStream(v.Music);
            else if (v.Sound.Stream.Buffer != 0) Raylib.StopSound(v.Sound);
            Finish(i);
        }
        foreach (var cs in _clips.Values)
        {
            // Aliases share the sample data of the base, so they are unloaded first. The base can
            // be in the same list and is told apart by its buffer.
            foreach (var s in cs.Free)
                if (s.Stream.Buffer != cs.Base.Stream.Buffer) Raylib.UnloadSoundAlias(s);
            if (cs.Made > 0) Raylib.UnloadSound(cs.Base);
            if (cs.Wav != null) NativeMemory.Free(cs.Wav);
        }
        _clips.Clear();
    }
}
