namespace Kobble.Platform.Services;

/// <summary>
/// The game asks here for a picture of the next drawn view of the world, without the interface; the desktop host
/// draws the world, takes the picture, writes it and says how it went. Headless, requests just wait.
/// </summary>
public sealed class PhotoCapture
{
    readonly Queue<string> _pending = new();

    /// <summary>Every path asked for this run, oldest first.</summary>
    public List<string> Requested { get; } = [];

    /// <summary>A picture was written to the path (error null) or could not be (error says why).</summary>
    public event Action<string, string?>? Finished;

    public void Request(string path)
    {
        _pending.Enqueue(path);
        Requested.Add(path);
    }

    /// <summary>The oldest request not yet served, for the host.</summary>
    public bool TryTake(out string path) => _pending.TryDequeue(out path!);

    public void Finish(string path, string? error) => Finished?.Invoke(path, error);
}
