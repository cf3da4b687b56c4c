/*
 * Compares what UiAtlas.Draw returns when given a cache path with an atlas drawn without one,
 * pixel for pixel, and reads the log to tell a quiet reuse from a rejected file. The first call
 * with the path creates the file, and the later calls in a test meet that file as it is or after
 * it has been spoilt. All of it happens in a temporary folder that belongs to one test instance.
 */
using Kobble.Desktop.Ui;
using Kobble.Platform.Diagnostics;

namespace Kobble.Desktop.Tests.Host;

/// <summary>The icon atlas kept in the data folder's cache: used when it is whole and of this build, else drawn again.</summary>
public sealed unsafe class UiAtlasCacheTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("kobble-atlas-").FullName;
    string CacheFile => Path.Combine(_dir, "cache", UiAtlas.CacheFileName);

    public void Dispose()
    {
        // A folder that can't be deleted doesn't fail a test that has already passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    static byte[] Pixels(UiAtlas.Picture picture)
    {
        var image = picture.Image;
        long bytes = 0;
        // Adds up the whole mipmap chain at four bytes a pixel: 4x2 with three levels is 32 + 8 +
        // 4 = 44 bytes. Max keeps a side from reaching zero.
        for (int level = 0, w = image.Width, h = image.Height; level < image.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += (long)w * h * 4;
        return new ReadOnlySpan<byte>(image.Data, (int)bytes).ToArray();
    }

    static byte[] DrawnAfresh()
    {
        using var picture = UiAtlas.Draw();
        return Pixels(picture);
    }

    [Fact]
    public void A_missing_cache_is_written_and_the_next_start_reads_the_same_pixels_from_it()
    {
        var log = new GameLog();
        byte[] drawn;
        using (var first = UiAtlas.Draw(CacheFile, log)) drawn = Pixels(first);
        Assert.True(File.Exists(CacheFile));
        Assert.Equal(DrawnAfresh(), drawn);

        var written = File.GetLastWriteTimeUtc(CacheFile);
        using var second = UiAtlas.Draw(CacheFile, log);
        Assert.Equal(drawn, Pixels(second));
        Assert.Equal(written, File.GetLastWriteTimeUtc(CacheFile)); // read, not drawn and written again
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The first text must match a case of the switch below; otherwise the file stays intact,
    /// nothing is logged and the test fails. The second is a fragment of the expected message.
    /// </summary>
    public static TheoryData<string, string> Spoilt => new()
    {
        { "damaged pixels", "damaged" },
        { "cut short", "damaged" },
        { "another build", "another build" },
        { "not an atlas", "is not one" },
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_stale_or_corrupt_cache_is_never_used_and_is_written_again(string how, string said)
    {
        using (UiAtlas.Draw(CacheFile, new GameLog())) { }
        var bytes = File.ReadAllBytes(CacheFile);
        // The header is 15 bytes long, so "another build" changes byte 18 and leaves the header
        // itself intact.
        int keyAt = "KOBBLE-ATLAS-1\n".Length;
        switch (how)
        {
            case "damaged pixels": bytes[^1000] ^= 0x55; break;
            case "cut short": Array.Resize(ref bytes, bytes.Length - 4096); break;
            case "another build": bytes[keyAt + 3] ^= 0xFF; break;
            case "not an atlas": bytes = "{ \"not\": \"an atlas\" }"u8.ToArray(); break;
        }
        File.WriteAllBytes(CacheFile, bytes);

        var log = new GameLog();
        using (var picture = UiAtlas.Draw(CacheFile, log))
            Assert.Equal(DrawnAfresh(), Pixels(picture));
        Assert.Contains(log.Entries, e => e.Message.Contains(said, StringComparison.Ordinal));

        // the cache was made whole again: the next start uses it without a word
        var again = new GameLog();
        using (UiAtlas.Draw(CacheFile, again)) { }
        Assert.Empty(again.Entries);
    }
}
