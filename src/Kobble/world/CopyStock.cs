using Kobble.Platform.Nodes;

namespace Kobble.World;

/// <summary>
/// Copies of templates made when a level loads (the HUD's objective rows, the objects' screen pointers, the
/// points labels and hit effects), so that showing them in play copies nothing. A copy waits hidden under the
/// parent it was made for; taking more than were made makes a copy then. A copy made ahead that is done with is
/// recycled: hidden, it waits to be taken again.
/// </summary>
public sealed class CopyStock : ISceneSystem
{
    readonly Dictionary<SceneNode, Stack<SceneNode>> _copies = [];
    // the template of each copy made ahead, so that a copy done with can wait again instead of going
    readonly Dictionary<SceneNode, SceneNode> _templateOf = [];
    readonly List<(SceneNode Copy, double At)> _later = new(32);
    Scene? _scene;

    void ISceneSystem.Attach(Scene scene) => _scene = scene;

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
            _templateOf[copy] = template;
        }
    }

    /// <summary>A copy made ahead is hidden and waits to be taken again (true); any other node is left alone (false).</summary>
    public bool Recycle(SceneNode copy)
    {
        if (!copy || !_templateOf.TryGetValue(copy, out var template) || !_copies.TryGetValue(template, out var stack)) return false;
        copy.SetActive(false);
        if (!stack.Contains(copy)) stack.Push(copy);
        return true;
    }

    /// <summary>
    /// <see cref="Recycle"/> after <paramref name="seconds"/> of game time for a copy made ahead; any other node is
    /// destroyed then.
    /// </summary>
    public void RecycleAfter(SceneNode copy, float seconds)
    {
        if (_scene is null || !_templateOf.ContainsKey(copy))
        {
            copy.Destroy(seconds);
            return;
        }
        _later.Add((copy, _scene.Runtime.Time.Time + seconds));
    }

    void ISceneSystem.AfterLateUpdate()
    {
        if (_later.Count == 0) return;
        double now = _scene!.Runtime.Time.Time;
        for (int i = _later.Count - 1; i >= 0; i--)
        {
            if (_later[i].At > now + 1e-7) continue;
            Recycle(_later[i].Copy);
            _later.RemoveAt(i);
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
                    copy.SetAsLastSibling(); // drawn over the copies already shown, as a fresh copy would be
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

    void ISceneSystem.Unload()
    {
        _copies.Clear();
        _templateOf.Clear();
        _later.Clear();
    }
}
