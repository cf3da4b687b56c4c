using Kobble.Platform.Diagnostics;

namespace Kobble.Platform.Services;

/// <summary>
/// What opens a web address outside the game (the desktop's browser). It is only ever handed an absolute
/// http or https address that <see cref="ExternalAddress"/> has checked. The host sets one with
/// <c>rt.SetService&lt;IExternalOpener&gt;(...)</c>; without one, <see cref="LoggingExternalOpener"/> serves.
/// </summary>
public interface IExternalOpener
{
    void Open(Uri address, GameLog log);
}

/// <summary>Opens nothing: notes each address in the log and keeps it (headless runs and tests).</summary>
public sealed class LoggingExternalOpener : IExternalOpener
{
    readonly List<Uri> _opened = [];

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri address, GameLog log)
    {
        _opened.Add(address);
        log.Info($"Would open {address.AbsoluteUri} (no browser on this host).");
    }
}

/// <summary>
/// Opening an external address from the game (store pages, the privacy policy, links in texts). Only absolute
/// http and https addresses with a host are opened; anything else is refused with a log line.
/// </summary>
public static class ExternalAddress
{
    /// <summary>Opens the address with the current runtime's opener. Returns false when it was refused.</summary>
    public static bool Open(string? address)
    {
        var rt = GameRuntime.Current;
        if (!TryParse(address, out var uri, out var reason))
        {
            rt.Log.Warning($"Refused to open the address '{Printable(address)}': {reason}.");
            return false;
        }
        var opener = rt.FindService<IExternalOpener>();
        if (opener is null) rt.SetService<IExternalOpener>(opener = new LoggingExternalOpener());
        opener.Open(uri, rt.Log);
        return true;
    }

    /// <summary>
    /// Checks an address: surrounding white space is ignored; it must be absolute, http or https, with a host,
    /// and hold no control characters. Spaces and quotes inside come out percent-encoded in
    /// <see cref="Uri.AbsoluteUri"/>, so the address stays one piece wherever it is passed.
    /// </summary>
    public static bool TryParse(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        var text = address?.Trim() ?? "";
        if (text.Length == 0) { reason = "it is empty"; return false; }
        foreach (char c in text)
            if (char.IsControl(c)) { reason = "it holds control characters"; return false; }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            reason = "it is not an absolute web address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not '{parsed.Scheme}:'";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "it names no host"; return false; }
        uri = parsed;
        reason = "";
        return true;
    }

    static string Printable(string? text)
    {
        if (text is null) return "";
        var chars = text.Length > 200 ? text[..200].ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
