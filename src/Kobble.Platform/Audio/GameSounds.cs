/*
 * Builds the game's effects and looping music in code and hands them out as clips. A property
 * getter synthesises its clip or list on the first read and keeps it in a field, so that read
 * bears the cost and later ones return the same objects. The private recipes below return raw
 * sample buffers from Synth, which the getters level, name and turn into clips. Music takes a
 * separate path: Compose renders a whole track from its Styles row and one seeded generator. All
 * forces everything into being.
 */
namespace Kobble.Platform.Audio;

/// <summary>The looping music tracks, one per kind of scene.</summary>
public enum MusicKind { Menu, Park, House, Farm, Neighbour, Doghouse, Training }

/// <summary>
/// The game's sound set, synthesised on first use and kept for the runtime
/// (<c>rt.GetService&lt;GameSounds&gt;()</c>). Every sound is the same on every run. Lists hold the variants a
/// behaviour cycles through (barks, footsteps, clicks); each effect lasts a few hundred milliseconds and each
/// music track a few seconds, ending where it starts so it loops without a click. Use it from the game's thread.
/// </summary>
public sealed class GameSounds
{
    AudioClip[]? _barks, _licks, _eating, _grassSteps, _floorSteps, _jumps, _hits, _clicks;
    AudioClip? _coin, _bone, _heartbeat, _tick, _wood, _glass, _ceramic, _buzz, _scream, _achieve, _pant;
    /// <summary>
    /// One slot per MusicKind, indexed by the enum's value, which works while the values run from 0
    /// without gaps.
    /// </summary>
    readonly AudioClip?[] _music = new AudioClip?[Enum.GetValues<MusicKind>().Length];

    public IReadOnlyList<AudioClip> Barks => _barks ??=
    [
        Woof(380f, 0.18f, 11).ToClip("Bark"),
        Woof(220f, 0.26f, 12).ToClip("Bark (deep)"),
        Woof(720f, 0.12f, 13).ToClip("Bark (yap)"),
        Synth.Concat(Woof(420f, 0.14f, 14), Synth.Silence(0.07f), Woof(370f, 0.16f, 15)).Normalize(0.85f).ToClip("Bark (double)"),
    ];

    public IReadOnlyList<AudioClip> Licks => _licks ??= [Slurp(600f, 2600f, 21).ToClip("Lick"), Slurp(900f, 2000f, 22).ToClip("Lick (short)")];

    public IReadOnlyList<AudioClip> Eating => _eating ??= [Crunches(31, 110f).ToClip("Eating"), Crunches(32, 95f).ToClip("Eating (chew)")];

    public IReadOnlyList<AudioClip> FootstepsGrass => _grassSteps ??=
        [GrassStep(1000f, 41).ToClip("Step (grass 1)"), GrassStep(1300f, 42).ToClip("Step (grass 2)"), GrassStep(1150f, 43).ToClip("Step (grass 3)")];

    public IReadOnlyList<AudioClip> FootstepsFloor => _floorSteps ??=
        [FloorStep(140f, 51).ToClip("Step (floor 1)"), FloorStep(165f, 52).ToClip("Step (floor 2)"), FloorStep(125f, 53).ToClip("Step (floor 3)")];

    public IReadOnlyList<AudioClip> Jumps => _jumps ??=
    [
        Synth.Tone(Waveform.Square, 0.18f, 280f, 720f).LowPass(3000f).Shape(new(0.005f, 0.05f, 0.7f, 0.08f)).Normalize(0.6f).ToClip("Jump"),
        Synth.Tone(Waveform.Triangle, 0.2f, 320f, 900f).Shape(new(0.005f, 0.06f, 0.7f, 0.09f)).Normalize(0.7f).ToClip("Jump (high)"),
    ];

    public IReadOnlyList<AudioClip> Hits => _hits ??= [Thud(160f, 61).ToClip("Hit"), Thud(200f, 62).ToClip("Hit (light)")];

    /// <summary>Interface clicks, in the order a button cycles through them.</summary>
    public IReadOnlyList<AudioClip> ButtonClicks => _clicks ??=
        [Click(1000f, 71).ToClip("Click 1"), Click(1250f, 72).ToClip("Click 2"), Click(1500f, 73).ToClip("Click 3")];

    /// <summary>
    /// The same clip object as the first entry of the list, so reordering Jumps changes what this
    /// plays; Hit and ButtonClick work alike.
    /// </summary>
    public AudioClip Jump => Jumps[0];
    public AudioClip Hit => Hits[0];
    public AudioClip ButtonClick => ButtonClicks[0];

    /// <summary>
    /// A short 0.07 s note runs straight into a higher one that dies away, 0.3 s in all. The first
    /// envelope's zero decay goes directly from attack to its sustain of 1.
    /// </summary>
    public AudioClip Coin => _coin ??= Synth.Concat(
            Synth.Tone(Waveform.Square, 0.07f, 988f).Shape(new(0.002f, 0f, 1f, 0.005f)),
            Synth.Tone(Waveform.Square, 0.23f, 1319f).Shape(Envelope.Pluck(0.22f)))
        .LowPass(5000f).Normalize(0.5f).ToClip("Coin");

    public AudioClip Bone => _bone ??= Arpeggio([72, 76, 79], 0.08f, 0.16f, Waveform.Triangle).Normalize(0.7f).ToClip("Bone");

    /// <summary>A level objective done: a rising four-note flourish.</summary>
    public AudioClip Achieve => _achieve ??= Arpeggio([72, 76, 79, 84], 0.09f, 0.25f, Waveform.Square).LowPass(4000f).Normalize(0.55f).ToClip("Achieve");

    /// <summary>
    /// The silent buffer sets the length, and two thumps are mixed in at 0 and 0.18 s, the second
    /// softer. The last ends at 0.32 s, which leaves 0.28 s of quiet before any repeat.
    /// </summary>
    public AudioClip Heartbeat => _heartbeat ??= Synth.Silence(0.6f)
        .MixIn(Synth.Tone(Waveform.Sine, 0.12f, 65f, 45f).Shape(Envelope.Pluck(0.11f)))
        .MixIn(Synth.Tone(Waveform.Sine, 0.14f, 58f, 40f).Shape(Envelope.Pluck(0.13f)), 0.18f, 0.8f)
        .LowPass(300f).Normalize(0.9f).ToClip("Heartbeat");

    public AudioClip ClockTick => _tick ??= Synth.Mix(
            Synth.Noise(0.02f, 81).HighPass(3000f).Shape(Envelope.Pluck(0.015f)).Gain(0.6f),
            Synth.Tone(Waveform.Sine, 0.06f, 2400f).Shape(Envelope.Pluck(0.04f)).Gain(0.4f))
        .Normalize(0.6f).ToClip("Clock tick");

    public AudioClip BreakWood => _wood ??= Synth.Silence(0.4f)
        .MixIn(Synth.Noise(0.35f, 91).LowPass(2500f, 600f).Shape(Envelope.Pluck(0.3f)), 0f, 0.7f)
        .MixIn(Knock(Waveform.Triangle, 220f, 0.08f), 0f, 0.5f)
        .MixIn(Knock(Waveform.Triangle, 310f, 0.07f), 0.05f, 0.4f)
        .MixIn(Knock(Waveform.Triangle, 180f, 0.1f), 0.11f, 0.4f)
        .Normalize(0.85f).ToClip("Break (wood)");

    /// <summary>
    /// The 0.5 s crash leaves room for the latest ping, which starts before 0.3 s and lasts 0.12 s;
    /// a crash under 0.42 s could cut pings off.
    /// </summary>
    public AudioClip BreakGlass => _glass ??= Shards(
            Synth.Noise(0.5f, 101).HighPass(3000f).Shape(Envelope.Pluck(0.35f)).Gain(0.5f),
            pings: 10, lowHz: 2500f, highHz: 6500f, Waveform.Sine, seed: 102)
        .Normalize(0.8f).ToClip("Break (glass)");

    public AudioClip BreakCeramic => _ceramic ??= Shards(
            Synth.Noise(0.45f, 111).HighPass(900f).LowPass(4000f).Shape(Envelope.Pluck(0.25f)).Gain(0.6f),
            pings: 6, lowHz: 1200f, highHz: 3000f, Waveform.Triangle, seed: 112)
        .Normalize(0.8f).ToClip("Break (ceramic)");

    /// <summary>
    /// The tremolo swings the level between full and half 25 times a second.
    /// </summary>
    public AudioClip ElectricBuzz => _buzz ??= Synth.Mix(
            Synth.Tone(Waveform.Saw, 0.6f, 100f, amplitude: 0.5f),
            Synth.Tone(Waveform.Square, 0.6f, 50f, amplitude: 0.3f),
            Synth.Noise(0.6f, 121, 0.15f).HighPass(4000f))
        .Tremolo(25f, 0.5f).LowPass(4000f).Shape(new(0.02f, 0f, 1f, 0.08f)).Normalize(0.7f).ToClip("Electric buzz");

    /// <summary>
    /// The pitch arcs from 750 Hz to about 1000 Hz and back, with a 3% vibrato. Since t runs 0..1
    /// over the sound, the 0.7 inside the vibrato turns it into seconds to give 6 Hz, and must
    /// match the duration passed above.
    /// </summary>
    public AudioClip Scream => _scream ??= Synth.Oscillate(Waveform.Saw, 0.7f,
            t => (750f + 250f * MathF.Sin(MathF.PI * t)) * (1f + 0.03f * MathF.Sin(2f * MathF.PI * 6f * 0.7f * t)))
        .LowPass(2500f).Shape(new(0.05f, 0.1f, 0.8f, 0.2f)).Normalize(0.8f).ToClip("Scream");

    /// <summary>The pet panting with its tongue out.</summary>
    public AudioClip Pant => _pant ??= Synth.Concat(Breath(131), Synth.Silence(0.06f), Breath(132), Synth.Silence(0.06f), Breath(133))
        .Normalize(0.6f).ToClip("Pant");

    /// <summary>The looping track of a kind of scene.</summary>
    public AudioClip Music(MusicKind kind) => _music[(int)kind] ??= Compose(kind);

    /// <summary>The music that suits a scene build index: chapters 2..6 have their own, 7 is training, the rest the menu's.</summary>
    public static MusicKind MusicFor(int buildIndex) => buildIndex switch
    {
        2 => MusicKind.Park,
        3 => MusicKind.House,
        4 => MusicKind.Farm,
        5 => MusicKind.Neighbour,
        6 => MusicKind.Doghouse,
        7 => MusicKind.Training,
        _ => MusicKind.Menu,
    };

    /// <summary>Every effect, then every music track (a test and the host's preloading walk it).</summary>
    public IEnumerable<AudioClip> All()
    {
        // Nothing runs until the caller enumerates. Building this array reads all eight
        // properties, so the first step synthesises every list not yet made. Jump, Hit and
        // ButtonClick are left out below because they are already entries here.
        foreach (var list in new[] { Barks, Licks, Eating, FootstepsGrass, FootstepsFloor, Jumps, Hits, ButtonClicks })
            foreach (var c in list) yield return c;
        // These too are all synthesised together, before the first of them is returned. A new
        // effect has to be added to one of the two arrays to be reached.
        foreach (var c in new[] { Coin, Bone, Achieve, Heartbeat, ClockTick, BreakWood, BreakGlass, BreakCeramic, ElectricBuzz, Scream, Pant })
            yield return c;
        // Tracks are composed one per step, so a caller can spread this work out.
        foreach (var kind in Enum.GetValues<MusicKind>()) yield return Music(kind);
    }

    // ---------------------------------------------------------------- recipes

    /// <summary>A bark: a voiced saw that jumps up in pitch and falls away, with breath on top.</summary>
    static float[] Woof(float hz, float seconds, int seed)
    {
        // The pitch climbs to 1.6 times hz in the first quarter, then falls to 0.7 times at the
        // end: 380 Hz goes to 608 and down to 266. Both branches give 1.6 at t = 0.25, so the
        // sweep has no jump.
        var voice = Synth.Oscillate(Waveform.Saw, seconds,
            t => hz * (t < 0.25f ? 1f + 0.6f * t / 0.25f : 1.6f - 0.9f * (t - 0.25f) / 0.75f), 0.8f).LowPass(hz * 4f);
        var breath = Synth.Noise(seconds, seed, 0.35f).HighPass(800f).LowPass(3000f);
        // Decay and release scale with the length, so short and long barks keep a similar contour.
        // At 0.18 s each takes 0.072 s, leaving about 0.028 s of sustain.
        return Synth.Mix(voice, breath).Shape(new(0.008f, seconds * 0.4f, 0.5f, seconds * 0.4f)).Normalize(0.85f);
    }

    /// <summary>
    /// The low-pass cutoff slides from fromHz to toHz, so the noise brightens as it goes, while the
    /// 30 Hz tremolo dips it to 40% for a wet flutter.
    /// </summary>
    static float[] Slurp(float fromHz, float toHz, int seed) =>
        Synth.Noise(0.3f, seed).LowPass(fromHz, toHz).HighPass(200f).Tremolo(30f, 0.6f)
            .Shape(new(0.03f, 0.1f, 0.5f, 0.1f)).Normalize(0.7f);

    static float[] Crunches(int seed, float chompHz)
    {
        var s = Synth.Silence(0.4f);
        for (int i = 0; i < 3; i++)
        {
            // Chomps start at 0, 0.13 and 0.26 s, and the last ends by 0.34 s, inside the 0.4 s
            // buffer. Multiplying the seed by 10 gives each chomp of each variant its own noise.
            s.MixIn(Synth.Noise(0.06f, seed * 10 + i).LowPass(1800f).HighPass(300f).Shape(Envelope.Pluck(0.05f)), i * 0.13f);
            s.MixIn(Synth.Tone(Waveform.Sine, 0.08f, chompHz, chompHz * 0.7f).Shape(Envelope.Pluck(0.07f)), i * 0.13f, 0.5f);
        }
        return s.Normalize(0.75f);
    }

    /// <summary>
    /// With a sustain of 0 the step has faded out after 0.1 s, attack plus decay, and the rest of
    /// the buffer is silent.
    /// </summary>
    static float[] GrassStep(float cutoff, int seed) =>
        Synth.Noise(0.12f, seed).LowPass(cutoff).HighPass(150f).Shape(new(0.01f, 0.09f, 0f, 0.01f)).Normalize(0.5f);

    static float[] FloorStep(float hz, int seed) => Synth.Mix(
            Synth.Tone(Waveform.Sine, 0.1f, hz, hz * 0.5f).Shape(Envelope.Pluck(0.06f)),
            Synth.Noise(0.05f, seed).HighPass(2500f).Shape(Envelope.Pluck(0.02f)).Gain(0.5f))
        .Normalize(0.55f);

    static float[] Thud(float hz, int seed) => Synth.Mix(
            Synth.Tone(Waveform.Sine, 0.25f, hz, 45f).Shape(Envelope.Pluck(0.22f)),
            Synth.Noise(0.12f, seed).LowPass(1500f).Shape(Envelope.Pluck(0.08f)).Gain(0.6f))
        .Normalize(0.9f);

    static float[] Click(float hz, int seed) => Synth.Mix(
            Synth.Tone(Waveform.Sine, 0.06f, hz).Shape(Envelope.Pluck(0.05f)),
            Synth.Noise(0.01f, seed).HighPass(4000f).Gain(0.2f))
        .Normalize(0.5f);

    /// <summary>
    /// The decay is as long as the sound, so the release cuts in just before it reaches zero: at
    /// 0.08 s it takes over at 0.075 s from a level near 0.09 and brings that to silence.
    /// </summary>
    static float[] Knock(Waveform wave, float hz, float seconds) => Synth.Tone(wave, seconds, hz).Shape(Envelope.Pluck(seconds));

    /// <summary>
    /// Left unlevelled, because Pant normalises the joined breaths as one sound.
    /// </summary>
    static float[] Breath(int seed) =>
        Synth.Noise(0.1f, seed).LowPass(1500f).HighPass(400f).Shape(new(0.03f, 0.02f, 0.7f, 0.05f));

    /// <summary>
    /// Lasts (notes - 1) × each + last seconds; four notes at 0.09 and 0.25 give 0.52 s. The level
    /// is left to the caller.
    /// </summary>
    static float[] Arpeggio(int[] notes, float each, float last, Waveform wave)
    {
        var parts = new float[notes.Length][];
        for (int i = 0; i < notes.Length; i++)
        {
            bool final = i == notes.Length - 1;
            // Earlier notes end in a 10 ms release, so each join falls at silence and does not
            // click; the final one rings out over its whole length.
            parts[i] = Synth.Tone(wave, final ? last : each, Synth.NoteHz(notes[i]))
                .Shape(final ? Envelope.Pluck(last) : new(0.003f, 0.02f, 0.8f, 0.01f));
        }
        return Synth.Concat(parts);
    }

    /// <summary>A crash with bright pings of breaking pieces scattered over its first 0.3 s.</summary>
    static float[] Shards(float[] crash, int pings, float lowHz, float highHz, Waveform wave, int seed)
    {
        var rng = new Noise32(seed);
        for (int i = 0; i < pings; i++)
        {
            // Pitch is drawn before start time. Changing the order or number of draws changes the
            // sound for a given seed.
            float hz = lowHz + (highHz - lowHz) * rng.NextFloat();
            crash.MixIn(Knock(wave, hz, 0.12f), 0.3f * rng.NextFloat(), 0.25f);
        }
        // The pings were added to the caller's own buffer, which is returned, not a copy.
        return crash;
    }

    // ---------------------------------------------------------------- music

    /// <summary>How a track sounds: tempo, key (MIDI note of the root), voices, four bars of chords (scale degrees).</summary>
    sealed record Style(int Bpm, int Root, Waveform Lead, Waveform Bass, int[] Chords, int Seed, bool Drums);

    /// <summary>
    /// Indexed by MusicKind, so rows must stay in the enum's order, and a new kind needs a row or
    /// Compose throws. Compose reads four chords from each row.
    /// </summary>
    static readonly Style[] Styles =
    [
        new(112, 60, Waveform.Square, Waveform.Triangle, [0, 4, 5, 3], 1, true),    // menu: C major, bright
        new(124, 67, Waveform.Triangle, Waveform.Square, [0, 3, 4, 3], 2, true),    // park: G, bouncy
        new(100, 65, Waveform.Sine, Waveform.Triangle, [0, 5, 3, 4], 3, false),     // house: F, gentle
        new(132, 62, Waveform.Saw, Waveform.Triangle, [0, 3, 0, 4], 4, true),       // farm: D, a fiddle-like lead
        new(118, 69, Waveform.Square, Waveform.Sine, [5, 3, 0, 4], 5, true),        // neighbour: A, sneaky
        new(140, 64, Waveform.Square, Waveform.Square, [0, 4, 3, 4], 6, true),      // dog house: E, fast
        new(108, 58, Waveform.Triangle, Waveform.Sine, [0, 3, 5, 4], 7, false),     // training: B flat, calm
    ];

    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>Semitones above the root of a major-scale degree (negative and past the octave allowed).</summary>
    static int Semitones(int degree)
    {
        // Rounds down rather than towards zero, which keeps the index in 0..6 for negative
        // degrees: -1 gives octave -1 and 11 - 12 = -1 semitone. Degree 9 gives 4 + 12 = 16.
        int octave = (int)MathF.Floor(degree / 7f);
        return Major[degree - 7 * octave] + 12 * octave;
    }

    static AudioClip Compose(MusicKind kind)
    {
        var style = Styles[(int)kind];
        const int bars = 4, beatsPerBar = 4, stepsPerBeat = 2;
        float beat = 60f / style.Bpm, step = beat / stepsPerBeat;
        // Sixteen beats exactly, about 8.6 s at 112 BPM. MixIn drops whatever runs past the end,
        // so no note can lengthen the loop.
        var song = Synth.Silence(bars * beatsPerBar * beat);
        // One generator drives all melody choices, so an added, removed or reordered draw changes
        // the rest of the tune.
        var rng = new Noise32(style.Seed);

        // The drum sounds are rendered once and reused, as MixIn only reads the sound it adds.
        var kick = Synth.Tone(Waveform.Sine, 0.15f, 120f, 45f).Shape(Envelope.Pluck(0.14f)).Gain(0.6f);
        var snare = Synth.Mix(Synth.Noise(0.12f, style.Seed + 100).HighPass(1500f).Gain(0.7f), Synth.Tone(Waveform.Triangle, 0.12f, 200f, amplitude: 0.4f))
            .Shape(Envelope.Pluck(0.11f)).Gain(0.3f);
        var hat = Synth.Noise(0.03f, style.Seed + 200).HighPass(6000f).Shape(Envelope.Pluck(0.025f)).Gain(0.12f);
        bool bright = style.Lead is Waveform.Square or Waveform.Saw;

        int degree = 7;
        int hold = 0;
        for (int bar = 0; bar < bars; bar++)
        {
            int chord = style.Chords[bar];
            float barAt = bar * beatsPerBar * beat;

            // Steps of two scale degrees stack a triad held for the bar: chord 4 uses degrees 4, 6
            // and 8, or 7, 11 and 14 semitones above the root.
            for (int k = 0; k <= 4; k += 2)
                song.MixIn(Synth.Tone(Waveform.Triangle, beatsPerBar * beat, Synth.NoteHz(style.Root + Semitones(chord + k)), amplitude: 0.07f)
                    .Shape(new(0.08f, 0.2f, 0.8f, 0.15f)), barAt);

            for (int b = 0; b < beatsPerBar; b++)
            {
                float at = barAt + b * beat;
                // The third beat moves to the chord's fifth; the other beats play its root.
                int bassDegree = b == 2 ? chord + 4 : chord;
                song.MixIn(Synth.Tone(style.Bass, beat * 0.9f, Synth.NoteHz(style.Root - 24 + Semitones(bassDegree)), amplitude: 0.35f)
                    .LowPass(900f).Shape(new(0.005f, 0.15f, 0.5f, 0.05f)), at);
                if (style.Drums) song.MixIn(b % 2 == 0 ? kick : snare, at);
                // The hat marks each beat even in tracks without drums; only the half-beat one
                // depends on Drums.
                song.MixIn(hat, at);
                if (style.Drums) song.MixIn(hat, at + step, 0.6f);
            }

            for (int s = 0; s < beatsPerBar * stepsPerBeat; s++)
            {
                // A two-step note still covers this step. Such notes start only on a beat, so a
                // hold never crosses into the next bar.
                if (hold > 0) { hold--; continue; }
                int index = bar * beatsPerBar * stepsPerBeat + s;
                // Step 30 of 0..31, the final beat. It is on the beat, so it can be neither a rest
                // nor covered by a hold.
                bool lastNote = index == bars * beatsPerBar * stepsPerBeat - 2;
                bool onBeat = s % 2 == 0;
                if (!onBeat && rng.NextFloat() < 0.3f) continue;   // a rest
                int length = lastNote || (onBeat && rng.NextFloat() < 0.5f) ? 2 : 1;
                // The tune ends on degree 7, the root an octave up, where the walk also began, so
                // the loop joins smoothly. Beats land on chord tones; steps between move one
                // degree up or down within 2..11.
                degree = lastNote ? 7 : onBeat ? NearestChordTone(degree, chord, ref rng) : Math.Clamp(degree + (rng.Next(2) == 0 ? -1 : 1), 2, 11);
                var note = Synth.Tone(style.Lead, length * step * 0.95f, Synth.NoteHz(style.Root + Semitones(degree)), amplitude: 0.22f)
                    .Shape(new(0.01f, 0.06f, 0.6f, 0.04f));
                // The filter works in place, so its return value is not needed.
                if (bright) note.LowPass(4000f);
                song.MixIn(note, barAt + s * step);
                hold = length - 1;
            }
        }
        return song.Normalize(0.8f).ToClip($"Music ({kind})");
    }

    /// <summary>One of the two chord tones in the melody's range closest to its current degree.</summary>
    static int NearestChordTone(int degree, int chord, ref Noise32 rng)
    {
        int best = -1, second = -1;
        for (int candidate = 2; candidate <= 11; candidate++)
        {
            // The second modulo keeps the result positive when the candidate lies below the chord:
            // 2 against chord 5 gives -3, then 4, its fifth.
            if (((candidate - chord) % 7 + 7) % 7 is not (0 or 2 or 4)) continue;
            // The old best becomes second, and ties keep the lower tone. From degree 7 over chord
            // 0 this ends with best 7 and second 9.
            if (best < 0 || Math.Abs(candidate - degree) < Math.Abs(best - degree)) { second = best; best = candidate; }
            else if (second < 0 || Math.Abs(candidate - degree) < Math.Abs(second - degree)) second = candidate;
        }
        // The closest tone wins two times in three and may be the current degree itself. Ten
        // consecutive candidates include at least three chord tones, so second is set. The
        // generator comes by ref because it is a struct: a copy would leave the caller's state
        // unmoved.
        return rng.Next(3) == 0 ? second : best;
    }
}
