using Kobble.Platform.Nodes;
using Kobble.Platform.Tweening;

namespace Kobble.Platform.UI;

/// <summary>Alpha, interactability and pointer blocking for a whole subtree (groups nest and multiply).</summary>
public sealed class CanvasGroup : Behaviour, IFadeTarget
{
    float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes every button and slider below non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every widget below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    internal static float AlphaOf(SceneNode node)
    {
        float a = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            var g = n.GetBehaviour<CanvasGroup>();
            if (g is not null && g.Enabled) a *= g._alpha;
        }
        return a;
    }

    internal static bool InteractableAt(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var g = n.GetBehaviour<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    internal static bool BlocksRaycastsAt(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var g = n.GetBehaviour<CanvasGroup>();
            if (g is not null && g.Enabled && !g.BlocksRaycasts) return false;
        }
        return true;
    }
}
