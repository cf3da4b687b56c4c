namespace Kobble.Platform.Services;

/// <summary>
/// An advertising request as the ad network receives it: test devices, targeting keywords and named extras
/// ("npa" = "1" asks for non-personalised ads). Made with <see cref="Builder"/>; it never changes afterwards.
/// </summary>
public sealed class AdRequest
{
    AdRequest(List<string> testDevices, List<string> keywords, Dictionary<string, string> extras)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        Extras = extras;
    }

    /// <summary>The identifier the network gives its simulator.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }

    public sealed class Builder
    {
        readonly List<string> _testDevices = [];
        readonly List<string> _keywords = [];
        readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        public Builder AddTestDevice(string deviceId)
        {
            _testDevices.Add(deviceId);
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        /// <summary>Adds a named extra; a second value under the same name replaces the first.</summary>
        public Builder AddExtra(string name, string value)
        {
            _extras[name] = value;
            return this;
        }

        public AdRequest Build() => new([.. _testDevices], [.. _keywords], new Dictionary<string, string>(_extras, StringComparer.Ordinal));
    }
}
