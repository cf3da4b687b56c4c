/*
 * Tests the synthesiser by measuring the arrays it returns rather than comparing them with stored
 * waveforms. Pitch is read by counting upward zero crossings and loudness by root mean square, the
 * two helpers at the top. The remaining tests cover envelopes, filters, seeded noise, mixing and
 * the final conversion to a clip.
 */
using Kobble.Platform.Audio;

namespace Kobble.Platform.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Counts one rise per cycle. A wave that begins exactly at zero has no negative sample before
    /// it, so 440 cycles may count as 439, which is why callers check a range.
    /// </summary>
    static int ZeroCrossingsUp(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    /// <summary>
    /// A full-scale sine gives about 0.71, which puts the filter test's limits of 0.4 and 0.1 in
    /// proportion. An empty array gives NaN.
    /// </summary>
    static float Rms(float[] s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void ToneHasItsFrequencyLengthAndAmplitude(Waveform wave)
    {
        var s = Synth.Tone(wave, 1f, 440f, amplitude: 0.5f);
        Assert.Equal(Synth.SampleRate, s.Length);
        Assert.InRange(ZeroCrossingsUp(s), 438, 441);
        Assert.InRange(s.Max(), 0.45f, 0.5f);
        Assert.InRange(s.Min(), -0.5f, -0.45f);
    }

    [Fact]
    public void SweepMovesFromTheStartToTheEndFrequency()
    {
        var s = Synth.Tone(Waveform.Sine, 1f, 200f, 800f);
        int tenth = Synth.SampleRate / 10;
        // A tenth of a second holds 20 cycles at 200 Hz and 80 at 800 Hz; the ranges leave room
        // for the pitch moving within the slice.
        Assert.InRange(ZeroCrossingsUp(s[..tenth]), 18, 23);          // about 200 Hz at the start
        Assert.InRange(ZeroCrossingsUp(s[^tenth..]), 74, 82);         // about 800 Hz at the end
    }

    [Fact]
    public void EnvelopeStartsAndEndsInSilenceAndHoldsItsSustain()
    {
        // A full-scale square wave has magnitude 1, so the absolute value of a sample reads the
        // envelope directly. At 0.25 s the attack and decay (0.1 s together) are over and the
        // release, from 0.4 s, has not begun.
        var s = Synth.Tone(Waveform.Square, 0.5f, 100f).Shape(new Envelope(0.05f, 0.05f, 0.5f, 0.1f));
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1], 5);
        Assert.Equal(0.5f, Math.Abs(s[Synth.SamplesFor(0.25f)]), 3);
        Assert.InRange(Math.Abs(s[Synth.SamplesFor(0.05f)]), 0.95f, 1f);   // the peak of the attack
    }

    [Fact]
    public void EnvelopeLongerThanTheSoundStillEndsInSilence()
    {
        // The attack, decay and release add up to 0.6 s, twelve times the length of the sound.
        var s = Synth.Tone(Waveform.Sine, 0.05f, 300f).Shape(new Envelope(0.2f, 0.2f, 1f, 0.2f));
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.Equal(0f, s[^1], 5);
    }

    [Fact]
    public void FiltersKeepTheirOwnBandAndDampTheOther()
    {
        float low = Rms(Synth.Tone(Waveform.Sine, 0.5f, 100f).LowPass(500f));
        float high = Rms(Synth.Tone(Waveform.Sine, 0.5f, 5000f).LowPass(500f));
        Assert.True(low > 0.4f && high < 0.1f, $"low-pass kept {low} of a low tone and {high} of a high one");

        low = Rms(Synth.Tone(Waveform.Sine, 0.5f, 100f).HighPass(2000f));
        high = Rms(Synth.Tone(Waveform.Sine, 0.5f, 5000f).HighPass(2000f));
        Assert.True(high > 0.4f && low < 0.1f, $"high-pass kept {high} of a high tone and {low} of a low one");
    }

    [Fact]
    public void NoiseIsDeterministicPerSeedAndInRange()
    {
        var a = Synth.Noise(0.2f, 7);
        Assert.Equal(a, Synth.Noise(0.2f, 7));
        Assert.NotEqual(a, Synth.Noise(0.2f, 8));
        Assert.All(a, x => Assert.InRange(x, -1f, 1f));
        Assert.InRange(a.Average(), -0.05f, 0.05f);
    }

    [Fact]
    public void MixingAddsAtTheGivenTimeAndCutsWhatDoesNotFit()
    {
        var into = new float[Synth.SamplesFor(0.1f)];
        var one = Enumerable.Repeat(1f, Synth.SamplesFor(0.1f)).ToArray();
        // Both arrays last 0.1 s, so starting at 0.05 s leaves room for only the first half of the
        // source.
        into.MixIn(one, 0.05f, 0.5f);
        Assert.Equal(0f, into[Synth.SamplesFor(0.05f) - 1]);
        Assert.Equal(0.5f, into[Synth.SamplesFor(0.05f)]);
        Assert.Equal(0.5f, into[^1]);
        // A sum of 3 shows that mixing does not clamp; that happens in ToClip.
        Assert.Equal(3f, Synth.Mix(one, one, one)[0]);
        Assert.Equal(2 * one.Length, Synth.Concat(one, one).Length);
    }

    [Fact]
    public void ClipsAreClampedToTheSampleRange()
    {
        // Two identical square waves add up to about 2 in magnitude, so the clip is in range only
        // if ToClip clamps.
        var clip = Synth.Mix(Synth.Tone(Waveform.Square, 0.1f, 100f), Synth.Tone(Waveform.Square, 0.1f, 100f)).ToClip("loud");
        Assert.All(clip.Samples, x => Assert.InRange(x, -1f, 1f));
        Assert.Equal(0.1f, clip.Length, 3);
    }
}
