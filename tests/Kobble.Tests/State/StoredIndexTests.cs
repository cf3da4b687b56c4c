/*
 * Checks how a preference index read from storage is brought into the range of a list: a valid
 * index passes unchanged, while an invalid one gives 0 and a logged warning.
 */
using Kobble.Platform;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.State;

public class StoredIndexTests
{
    [Theory]
    [InlineData(0, 3, 0, false)]
    [InlineData(2, 3, 2, false)]
    [InlineData(3, 3, 0, true)]
    [InlineData(-1, 3, 0, true)]
    [InlineData(int.MaxValue, 23, 0, true)]
    [InlineData(0, 0, 0, true)]
    public void InRangeIndicesPassAndOthersPickEntryZeroWithAWarning(int stored, int count, int expected, bool warns)
    {
        // The warning is compared with the expected flag, so a valid index must also leave the log
        // without one. An empty list still yields 0.
        var log = new GameLog();
        Assert.Equal(expected, StoredIndex.Pick(stored, count, "pet", log));
        Assert.Equal(warns, log.Contains("pet: stored index " + stored, LogLevel.Warning));
    }

    [Fact]
    public void ReadingNamesTheKeyAndLeavesTheStoredValueAlone()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        rt.Prefs.SetInt(PrefKeys.PetSelect, 40);
        Assert.Equal(0, StoredIndex.Read(rt.Prefs, PrefKeys.PetSelect, 23, rt.Log));
        Assert.True(rt.Log.Contains("BirdSelect_User: stored index 40 is outside 0..22"));
        Assert.Equal(40, rt.Prefs.GetInt(PrefKeys.PetSelect));
    }
}
