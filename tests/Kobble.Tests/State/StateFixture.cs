using Kobble.Platform;
using Kobble.Platform.Storage;

namespace Kobble.Tests.State;

/// <summary>A memory store whose whole content a test can read back.</summary>
sealed class InspectableStore : PreferenceStore
{
    public override void Flush() => IsDirty = false;

    /// <summary>Every stored value as text ("i:1", "f:0.5", "s:1") by key.</summary>
    public SortedDictionary<string, string> Snapshot()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in Ints) all["i " + k] = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (k, v) in Floats) all["f " + k] = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (k, v) in Strings) all["s " + k] = v;
        return all;
    }
}

static class StateFixture
{
    public static (GameRuntime rt, InspectableStore store) Runtime()
    {
        var store = new InspectableStore();
        return (GameRuntime.CreateHeadless(store, seed: 1), store);
    }
}
