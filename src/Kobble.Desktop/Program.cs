using Kobble.Platform;
using Kobble.Platform.Storage;

namespace Kobble.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        rt.RunFrames(1);
        return 0;
    }
}
