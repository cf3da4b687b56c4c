using System.Runtime.InteropServices;

namespace Kobble.Platform.Tests.Storage;

/// <summary>
/// Runs file work as a user who does not own the test's folders, so permissions bite even when the tests run
/// as root: on Linux the calling thread's file-system user becomes nobody (65534) for the duration.
/// </summary>
public static class OtherUser
{
    const uint Nobody = 65534;

    [DllImport("libc", EntryPoint = "setfsuid")]
    static extern int SetFsUid(uint uid);

    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint GetEuid();

    /// <summary>Why the tests cannot act as another user here, or null when they can.</summary>
    public static string? Unavailable
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return "Only Linux lets a test thread act as another user.";
            if (GetEuid() != 0) return null; // not root: permissions already apply
            uint before = (uint)SetFsUid(Nobody);
            bool worked = (uint)SetFsUid(unchecked((uint)-1)) == Nobody;
            _ = SetFsUid(before);
            return worked ? null : "Running as root without the right to change the file-system user.";
        }
    }

    public static T Run<T>(Func<T> work)
    {
        if (GetEuid() != 0) return work();
        // the other user may not read the test's own folder (a checkout under a private temporary folder):
        // every assembly the work could need is loaded first
        LoadReferences(work.Method.Module.Assembly, []);
        uint before = (uint)SetFsUid(Nobody);
        try { return work(); }
        finally { _ = SetFsUid(before); }
    }

    public static void Run(Action work)
    {
        LoadReferences(work.Method.Module.Assembly, []);
        Run(() => { work(); return 0; });
    }

    static void LoadReferences(System.Reflection.Assembly assembly, HashSet<string> seen)
    {
        foreach (var name in assembly.GetReferencedAssemblies())
        {
            if (!seen.Add(name.FullName)) continue;
            try { LoadReferences(System.Reflection.Assembly.Load(name), seen); }
            catch (IOException) { }
        }
    }
}

/// <summary>A test that needs a folder its code may not write: skipped, with the reason, only where none can be had.</summary>
public sealed class UnwritableFolderFactAttribute : FactAttribute
{
    public UnwritableFolderFactAttribute()
    {
        if (OtherUser.Unavailable is string reason) Skip = reason;
    }
}
