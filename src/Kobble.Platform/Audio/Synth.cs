namespace Kobble.Platform.Audio;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>
/// Attack, decay and release in seconds; sustain is the level (0..1) held between decay and release. The
/// release ends with the sound, so a shaped sound starts and ends at silence.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A hit: instant attack, then a fall to silence over the whole sound.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.005f);
}

/// <summary>
/// A small synthesiser for the game's sounds. Generators make new mono buffers at <see cref="SampleRate"/>;
/// the shaping operations change a buffer in place and return it, so they chain:
/// <c>Synth.Tone(Waveform.Square, 0.2f, 300, 700).Shape(new Envelope(0.01f, 0.05f, 0.6f, 0.1f)).LowPass(3000)</c>.
/// Everything is deterministic: noise comes from its seed.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public static int SamplesFor(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Silence(float seconds) => new float[SamplesFor(seconds)];

    /// <summary>A tone of <paramref name="hz"/>, sweeping smoothly (exponentially) to <paramref name="toHz"/> when that is given.</summary>
    public static float[] Tone(Waveform wave, float seconds, float hz, float toHz = 0f, float amplitude = 1f)
    {
        if (toHz <= 0f || toHz == hz) return Oscillate(wave, seconds, _ => hz, amplitude);
        float ratio = toHz / hz;
        return Oscillate(wave, seconds, t => hz * MathF.Pow(ratio, t), amplitude);
    }

    /// <summary>A tone whose frequency is <paramref name="hzAt"/>(t) for t from 0 (start) to 1 (end).</summary>
    public static float[] Oscillate(Waveform wave, float seconds, Func<float, float> hzAt, float amplitude = 1f)
    {
        var s = new float[SamplesFor(seconds)];
        double phase = 0;
        float last = s.Length > 1 ? s.Length - 1 : 1;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = amplitude * Wave(wave, (float)phase);
            phase += Math.Max(0f, hzAt(i / last)) / SampleRate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>One period of a wave at phase 0..1, in -1..1.</summary>
    public static float Wave(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    /// <summary>White noise in -amplitude..amplitude; the same seed gives the same noise.</summary>
    public static float[] Noise(float seconds, int seed, float amplitude = 1f)
    {
        var s = new float[SamplesFor(seconds)];
        var rng = new Noise32(seed);
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * rng.NextSigned();
        return s;
    }

    /// <summary>
    /// Applies an ADSR envelope over the whole buffer. The release takes the buffer's last
    /// <see cref="Envelope.Release"/> seconds and falls from wherever attack and decay had got to; in a sound
    /// too short for both, attack and release share it in proportion.
    /// </summary>
    public static float[] Shape(this float[] s, Envelope e)
    {
        int n = s.Length;
        int a = SamplesFor(e.Attack), r = SamplesFor(e.Release);
        if (a + r > n)
        {
            // too short for both: attack and release share the sound
            a = (int)((long)n * a / (a + r));
            r = n - a;
        }
        int d = SamplesFor(e.Decay);
        float sustain = Math.Clamp(e.Sustain, 0f, 1f);
        float Before(int i) =>
            i < a ? (float)i / a
            : i < a + d ? 1f - (1f - sustain) * (i - a) / d
            : sustain;
        int releaseAt = n - r;
        float releaseFrom = Before(releaseAt);
        for (int i = 0; i < n; i++)
            s[i] *= i < releaseAt ? Before(i) : releaseFrom * (n - 1 - i) / Math.Max(1, r - 1);
        return s;
    }

    /// <summary>A one-pole low-pass filter; the cutoff may sweep to <paramref name="toHz"/> over the buffer.</summary>
    public static float[] LowPass(this float[] s, float hz, float toHz = 0f)
    {
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += Coefficient(Sweep(hz, toHz, i, s.Length)) * (s[i] - y);
            s[i] = y;
        }
        return s;
    }

    /// <summary>A one-pole high-pass filter (what the low-pass takes away); the cutoff may sweep.</summary>
    public static float[] HighPass(this float[] s, float hz, float toHz = 0f)
    {
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            low += Coefficient(Sweep(hz, toHz, i, s.Length)) * (s[i] - low);
            s[i] -= low;
        }
        return s;
    }

    static float Sweep(float from, float to, int i, int n) =>
        to <= 0f || n < 2 ? from : from * MathF.Pow(to / from, (float)i / (n - 1));

    static float Coefficient(float hz) => 1f - MathF.Exp(-2f * MathF.PI * Math.Max(1f, hz) / SampleRate);

    /// <summary>Multiplies by a sine wobble of <paramref name="hz"/>: depth 0 leaves it, 1 swings it to silence.</summary>
    public static float[] Tremolo(this float[] s, float hz, float depth)
    {
        for (int i = 0; i < s.Length; i++)
            s[i] *= 1f - depth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * hz * i / SampleRate));
        return s;
    }

    public static float[] Gain(this float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>Adds <paramref name="sound"/> into <paramref name="into"/> starting at a time; what does not fit is cut off.</summary>
    public static float[] MixIn(this float[] into, float[] sound, float atSeconds = 0f, float gain = 1f)
    {
        int start = SamplesFor(atSeconds);
        int n = Math.Min(sound.Length, into.Length - start);
        for (int i = 0; i < n; i++) into[start + i] += gain * sound[i];
        return into;
    }

    /// <summary>The sounds laid over each other from time 0, as long as the longest.</summary>
    public static float[] Mix(params float[][] sounds)
    {
        int n = 0;
        foreach (var x in sounds) n = Math.Max(n, x.Length);
        var s = new float[n];
        foreach (var x in sounds) s.MixIn(x);
        return s;
    }

    /// <summary>The sounds one after the other.</summary>
    public static float[] Concat(params float[][] sounds)
    {
        int n = 0;
        foreach (var x in sounds) n += x.Length;
        var s = new float[n];
        int at = 0;
        foreach (var x in sounds) { Array.Copy(x, 0, s, at, x.Length); at += x.Length; }
        return s;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static float[] Normalize(this float[] s, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var x in s) max = Math.Max(max, Math.Abs(x));
        return max > 0f ? s.Gain(peak / max) : s;
    }

    /// <summary>A clip of the buffer, every sample clamped to -1..1.</summary>
    public static AudioClip ToClip(this float[] s, string name)
    {
        for (int i = 0; i < s.Length; i++) s[i] = float.IsFinite(s[i]) ? Math.Clamp(s[i], -1f, 1f) : 0f;
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>The frequency of a MIDI note number (69 is A 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}

/// <summary>A tiny seeded generator for noise and for the music's note choices (xorshift).</summary>
public struct Noise32
{
    uint _state;

    public Noise32(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public uint NextUInt()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>-1..1.</summary>
    public float NextSigned() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>0..1.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>0 to <paramref name="max"/> - 1.</summary>
    public int Next(int max) => (int)(NextUInt() % (uint)max);
}
