/*
 * Checks which address strings ExternalAddress.Open passes on to an opener, which it refuses, and
 * how the desktop opener would start a browser. The two theories build a fresh runtime and a
 * recording opener for each row, then read opener.Opened for what got through and the newest log
 * entry for what was said about it. The last test inspects only the prepared start data, so no
 * browser is launched.
 */
using Kobble.Desktop.Services;
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Services;
using Kobble.Platform.Storage;

namespace Kobble.Desktop.Tests.Host;

public sealed class ExternalAddressTests
{
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  HTTPS://Example.com/Store?id=7  ", "https://example.com/Store?id=7")]
    [InlineData("https://example.com/a b", "https://example.com/a%20b")]
    [InlineData("https://example.com/\"; rm -rf ~", "https://example.com/%22;%20rm%20-rf%20~")]
    [InlineData("https://example.com/it's", "https://example.com/it's")]
    public void Web_addresses_are_opened_as_one_encoded_piece(string address, string opened)
    {
        // Open takes nothing but the address, so the runtime holding the opener must exist before
        // the call.
        var (rt, opener) = Runtime();
        Assert.True(ExternalAddress.Open(address));
        Assert.Equal(opened, Assert.Single(opener.Opened).AbsoluteUri);
        Assert.DoesNotContain(" ", opener.Opened[0].AbsoluteUri);
        Assert.Contains(opened, rt.Log.Entries[^1].Message);
    }

    [Theory]
    [InlineData(null, "it is empty")]
    [InlineData("   ", "it is empty")]
    [InlineData("file:///etc/passwd", "not an absolute web address")]
    [InlineData("/etc/passwd", "not an absolute web address")]
    [InlineData("javascript:alert(1)", "only http and https")]
    [InlineData("ftp://example.com/x", "only http and https")]
    [InlineData("mailto:someone@example.com", "only http and https")]
    [InlineData("privacy.html", "not an absolute web address")]
    [InlineData("//example.com/x", "not an absolute web address")]
    [InlineData("-flag", "not an absolute web address")]
    [InlineData("--help https://example.com", "not an absolute web address")]
    [InlineData("https://example.com/\nx", "control characters")]
    [InlineData("https:///path-only", "not an absolute web address")]
    public void Anything_else_is_refused_with_a_log_line(string? address, string reason)
    {
        var (rt, opener) = Runtime();
        Assert.False(ExternalAddress.Open(address));
        Assert.Empty(opener.Opened);
        var entry = rt.Log.Entries[^1];
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(reason, entry.Message);
        // An address may carry a line break itself; echoed raw, it would split the warning over
        // two log lines.
        Assert.DoesNotContain("\n", entry.Message);
    }

    [Fact]
    public void The_desktop_opener_starts_the_browser_directly_with_the_address_as_its_only_argument()
    {
        Assert.True(ExternalAddress.TryParse("https://example.com/a b;c", out var uri, out _));
        var start = DesktopExternalOpener.StartInfo(uri);
        Assert.False(start.UseShellExecute);
        // The space becomes %20 but the semicolon stays as it is; with no shell in between, it is
        // just another character of the one argument.
        Assert.Equal("https://example.com/a%20b;c", Assert.Single(start.ArgumentList));
        // Process.Start throws when both Arguments and ArgumentList are filled, so this one must
        // stay empty.
        Assert.Equal("", start.Arguments);
        Assert.Contains(start.FileName, Openers);
    }

    /// <summary>
    /// Any of the three launchers is accepted, which keeps the test independent of the operating
    /// system it runs on.
    /// </summary>
    static readonly string[] Openers = ["xdg-open", "open", "explorer.exe"];

    static (GameRuntime, LoggingExternalOpener) Runtime()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var opener = new LoggingExternalOpener();
        rt.SetService<IExternalOpener>(opener);
        return (rt, opener);
    }
}
