using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform.Animation;
using Kobble.Platform.Models;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Prefabs;

/// <summary>
/// An owner in the training yard: the person of its catalogue look with the reactions of
/// <see cref="OwnerAnimations"/> and its <see cref="TrainingCharacterAnimHandler"/>. Faces +Z, feet at the origin.
/// </summary>
public static class OwnerPrefab
{
    /// <summary>The owner at catalogue list index <paramref name="index"/>.</summary>
    public static SceneNode Build(Scene scene, SceneNode? parent, int index)
    {
        var look = OwnerLooks.ForIndex(index);
        var root = scene.CreateNode("Owner" + index + " " + look.Name, parent);
        Biped.Build(root, look);
        ContactShadow.Add(root, PersonPrefab.Radius * 1.6f);
        var anim = root.AddBehaviour<Animator>(a => a.Controller = OwnerAnimations.Controller(scene.Runtime, look));
        root.AddBehaviour<TrainingCharacterAnimHandler>(h => h.Anim = anim);
        return root;
    }
}
