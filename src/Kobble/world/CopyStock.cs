using Kobble.Platform.Nodes;

namespace Kobble.World;

/// <summary>
/// Copies of templates made when a level loads (the HUD's objective rows, the objects' screen pointers, the
/// flashed messages), so that showing them in play copies nothing. A copy waits hidden under the parent it was
/// made for; taking more than were made makes a copy then.
/// </summary>
public sealed class CopyStock : ISceneSystem
{
    readonly Dictionary<SceneNode, Stack<SceneNode>> _copies = [];

    /// <summary>Makes copies of <paramref name="template"/> under <paramref name="parent"/> until <paramref name="count"/> wait.</summary>
    public void Prepare(SceneNode? template, SceneNode? parent, int count)
    {
        if (!template.IsAlive() || count <= 0) return;
        if (!_copies.TryGetValue(template, out var stack)) _copies[template] = stack = new Stack<SceneNode>(count);
        while (stack.Count < count)
        {
            var copy = template.Instantiate(parent);
            copy.SetActive(false);
            stack.Push(copy);
        }
    }

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/>, active as the template is: one made
    /// ahead when one waits under that parent, or a fresh copy.
    /// </summary>
    public SceneNode Take(SceneNode template, SceneNode? parent)
    {
        if (_copies.TryGetValue(template, out var stack))
        {
            while (stack.TryPeek(out var copy))
            {
                if (copy && ReferenceEquals(copy.Parent, parent))
                {
                    stack.Pop();
                    copy.SetActive(template.ActiveSelf);
                    return copy;
                }
                if (copy) break; // made for another parent: left for its own
                stack.Pop();
            }
        }
        return template.Instantiate(parent);
    }

    /// <summary>How many copies of the template wait.</summary>
    public int Waiting(SceneNode template) => _copies.TryGetValue(template, out var stack) ? stack.Count : 0;

    void ISceneSystem.Unload() => _copies.Clear();
}
