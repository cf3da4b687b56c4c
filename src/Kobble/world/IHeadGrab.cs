namespace Kobble.World;

/// <summary>
/// The pet's head as a caught person sees it: whether its tongue holds something (1) or not (0). The person
/// asks the behaviour on the parent of the head collider that caught it.
/// </summary>
public interface IHeadGrab
{
    int GrabCheck { get; }
}
