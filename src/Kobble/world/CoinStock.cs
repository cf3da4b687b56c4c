using System.Numerics;
using Kobble.Platform.Nodes;

namespace Kobble.World;

/// <summary>
/// The coins the scene's breakables will spill, copied from the wallet's coin object when the scene loads, so
/// that a break shows its coins without copying them in that frame. A spill beyond the stock makes a copy.
/// </summary>
public sealed class CoinStock : ISceneSystem
{
    readonly Stack<SceneNode> _coins = new();
    Scene? _scene;

    public int Count => _coins.Count;

    void ISceneSystem.Attach(Scene scene) => _scene = scene;

    void ISceneSystem.Activated()
    {
        var template = Breakage.CoinTemplate();
        if (template is null) return;
        int needed = 0;
        foreach (var b in _scene!.FindBehaviours<BreakableBase>(includeInactive: true))
            if (b.check) needed += Math.Max(0, b.NumberOfCoinsOnBreak);
        while (_coins.Count < needed)
        {
            var coin = template.Instantiate(null);
            coin.SetActive(false);
            _coins.Push(coin);
        }
    }

    /// <summary>A coin of the stock placed at the position, still hidden, or a fresh copy of the template.</summary>
    internal SceneNode Take(SceneNode template, Vector3 position, Quaternion rotation)
    {
        while (_coins.TryPop(out var coin))
        {
            if (!coin) continue;
            coin.Position = position;
            coin.Rotation = rotation;
            return coin;
        }
        return template.Instantiate(position, rotation);
    }

    void ISceneSystem.Unload() => _coins.Clear();
}
