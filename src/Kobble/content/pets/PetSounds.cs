using Kobble.Platform;
using Kobble.Platform.Audio;

namespace Kobble.Content;

/// <summary>
/// The call each species makes when it attacks: dogs use the game's barks, cats meow and horses neigh. Made once
/// per running game from the synthesiser, like the rest of the sound set.
/// </summary>
public sealed class PetSounds
{
    AudioClip[]? _meows, _neighs;

    public static IReadOnlyList<AudioClip> CallsOf(GameRuntime rt, PetSpecies species) => species switch
    {
        PetSpecies.Cat => rt.GetService<PetSounds>().Meows,
        PetSpecies.Horse => rt.GetService<PetSounds>().Neighs,
        _ => rt.GetService<GameSounds>().Barks,
    };

    public IReadOnlyList<AudioClip> Meows => _meows ??=
    [
        Meow(620f, 900f, 480f, 0.45f).ToClip("Meow"),
        Meow(760f, 1050f, 640f, 0.32f).ToClip("Meow (short)"),
        Meow(540f, 820f, 420f, 0.55f).ToClip("Meow (long)"),
    ];

    public IReadOnlyList<AudioClip> Neighs => _neighs ??=
    [
        Neigh(420f, 0.9f, 301).ToClip("Neigh"),
        Neigh(360f, 0.7f, 302).ToClip("Neigh (low)"),
    ];

    /// <summary>A meow: a nasal tone that rises and falls, opening and closing like a mouth.</summary>
    static float[] Meow(float startHz, float peakHz, float endHz, float seconds)
    {
        float[] voiced = Synth.Oscillate(Waveform.Saw, seconds,
            t => t < 0.35f ? startHz + (peakHz - startHz) * (t / 0.35f) : peakHz + (endHz - peakHz) * ((t - 0.35f) / 0.65f));
        return voiced.LowPass(2200f, 900f).Shape(new Envelope(0.04f, 0.1f, 0.8f, seconds * 0.4f)).Normalize(0.75f);
    }

    /// <summary>A neigh: a trembling whinny falling in pitch, with breath under it.</summary>
    static float[] Neigh(float hz, float seconds, int seed)
    {
        float[] whinny = Synth.Oscillate(Waveform.Saw, seconds, t => hz * (1.6f - 0.7f * t) * (1f + 0.06f * MathF.Sin(t * seconds * 2f * MathF.PI * 11f)));
        float[] breath = Synth.Noise(seconds, seed, 0.25f).HighPass(1500f);
        return Synth.Mix(whinny.LowPass(2600f, 1200f), breath)
            .Shape(new Envelope(0.03f, 0.15f, 0.7f, seconds * 0.45f)).Normalize(0.75f);
    }
}
