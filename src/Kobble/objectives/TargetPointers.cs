using System.Numerics;
using Kobble.Level;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.World;

namespace Kobble.Objectives;

/// <summary>The screen pointer an objective object gets when its level's objectives start.</summary>
static class TargetPointers
{
    public const float OnScreenScale = 0.5f, OffScreenScale = 0.4f;

    /// <summary>
    /// Adds a new marker to <paramref name="target"/>, with copies of the two pointer templates under
    /// <paramref name="parent"/>, bound to the main camera and the pet, shown, and offset on screen by
    /// <paramref name="offset"/>.
    /// </summary>
    public static FoodIndecatorsScript Create(SceneNode target, SceneNode? onScreen, SceneNode? offScreen, SceneNode? parent, SceneNode? pet, Vector3 offset)
    {
        var marker = target.AddBehaviour<FoodIndecatorsScript>();
        var stock = target.Scene.GetSystem<CopyStock>();
        var on = onScreen.IsAlive() ? stock.Take(onScreen, parent) : null;
        var off = offScreen.IsAlive() ? stock.Take(offScreen, parent) : null;
        marker.setIndicators(on, off, Camera.Main(target.Scene), pet);
        marker.ActivateIndicators(true);
        marker.objectPoolPos = offset;
        if (on.IsAlive()) on.LocalScale = new Vector3(OnScreenScale);
        if (off.IsAlive()) off.LocalScale = new Vector3(OffScreenScale);
        marker.Enabled = true;
        return marker;
    }

    /// <summary>Makes the pointer copies of <paramref name="count"/> objects ahead (at a level's load).</summary>
    public static void Prepare(Scene scene, SceneNode? onScreen, SceneNode? offScreen, SceneNode? parent, int count)
    {
        var stock = scene.GetSystem<CopyStock>();
        stock.Prepare(onScreen, parent, count);
        stock.Prepare(offScreen, parent, count);
    }

    /// <summary>The marker an objective added last to a node (a food object may carry its own marker first).</summary>
    public static FoodIndecatorsScript? Last(SceneNode? node)
    {
        if (!node.IsAlive()) return null;
        FoodIndecatorsScript? last = null;
        var list = node.Behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is FoodIndecatorsScript m && m) last = m;
        return last;
    }
}
