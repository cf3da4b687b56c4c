/*
 * Measures the samples of the game's audio clips: effects for length, loudness and a quiet end,
 * music tracks for a loop that joins up. The effect, music and comparison tests share one static
 * GameSounds, and the last test builds a second one to compare with it. Effects are passed to
 * their theory by name and looked up again inside it, so a duplicate name would hide a clip; the
 * last test rules that out.
 */
using Kobble.Platform.Audio;

namespace Kobble.Platform.Tests.Audio;

public class GameSoundsTests
{
    static readonly GameSounds Sounds = new();

    public static TheoryData<string> Effects()
    {
        var data = new TheoryData<string>();
        // The name prefix alone separates music from effects, so a track named otherwise would be
        // held to the one second limit.
        foreach (var c in Sounds.All()) if (!c.Name.StartsWith("Music", StringComparison.Ordinal)) data.Add(c.Name);
        return data;
    }

    static AudioClip Named(string name) => Sounds.All().First(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Effects))]
    public void EveryEffectIsShortAudibleAndInRange(string name)
    {
        var clip = Named(name);
        Assert.InRange(clip.Length, 0.05f, 1f);
        Assert.All(clip.Samples, x => Assert.InRange(x, -1f, 1f));
        Assert.True(clip.Samples.Max(Math.Abs) > 0.3f, $"{name} is nearly silent");
        Assert.Equal(0f, clip.Samples[^1], 2);      // ends without a click
    }

    [Theory]
    [InlineData(MusicKind.Menu)]
    [InlineData(MusicKind.Park)]
    [InlineData(MusicKind.House)]
    [InlineData(MusicKind.Farm)]
    [InlineData(MusicKind.Neighbour)]
    [InlineData(MusicKind.Doghouse)]
    [InlineData(MusicKind.Training)]
    public void EveryMusicTrackLastsSecondsAndLoopsWithoutAJump(MusicKind kind)
    {
        var clip = Sounds.Music(kind);
        Assert.InRange(clip.Length, 3f, 12f);
        Assert.All(clip.Samples, x => Assert.InRange(x, -1f, 1f));
        // When a track loops, the last sample is followed by the first, so their difference is the
        // step a listener would hear.
        Assert.True(Math.Abs(clip.Samples[^1] - clip.Samples[0]) < 0.05f, "the loop point jumps");
        Assert.True(clip.Samples.Max(Math.Abs) > 0.5f);
    }

    [Fact]
    public void TracksDifferFromEachOther()
    {
        var kinds = Enum.GetValues<MusicKind>();
        for (int i = 0; i < kinds.Length; i++)
            for (int j = i + 1; j < kinds.Length; j++)
                Assert.False(Sounds.Music(kinds[i]).Samples.AsSpan().SequenceEqual(Sounds.Music(kinds[j]).Samples), $"{kinds[i]} and {kinds[j]} are the same");
    }

    [Fact]
    public void EverySetIsTheSameEachTimeAndMadeOncePerSet()
    {
        var other = new GameSounds();
        var mine = Sounds.All().ToList();
        var theirs = other.All().ToList();
        // Equal name sequences also mean equal counts, so indexing theirs with mine's range below
        // cannot run past the end.
        Assert.Equal(mine.Select(c => c.Name), theirs.Select(c => c.Name));
        for (int i = 0; i < mine.Count; i++) Assert.Equal(mine[i].Samples, theirs[i].Samples);
        Assert.Same(other.Coin, other.Coin);
        Assert.Same(other.Music(MusicKind.Farm), other.Music(MusicKind.Farm));
        Assert.Equal(mine.Count, mine.Select(c => c.Name).Distinct().Count());
    }
}
