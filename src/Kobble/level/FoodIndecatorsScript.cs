using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Level;

/// <summary>
/// A screen marker on a target in the world (food, an objective object): an icon over the target while it is on
/// screen, an arrow at the screen's edge while it is not, and nothing while the pet is more than 30 units away.
/// The marker's two widgets are made by its owner from templates and bound with <see cref="setIndicators"/>.
/// </summary>
public sealed class FoodIndecatorsScript : Behaviour
{
    public const float VisibleDistance = 30f;

    /// <summary>How far the edge arrow stays inside the window's edge, in window pixels.</summary>
    public const float EdgeMargin = 10f;

    public Image? OnScreenSprite;
    public Image? OffScreenSprite;
    public Camera? CC;

    /// <summary>The node whose distance is tested (the pet).</summary>
    public SceneNode? target;

    /// <summary>Window pixels added to the icon's projected position (y down: negative lifts it).</summary>
    public Vector3 objectPoolPos;

    /// <summary>The markers are switched on.</summary>
    public bool checkIndicatorActivate = true;

    public void setIndicators(SceneNode? aa, SceneNode? bb, Camera? cc, SceneNode? tar)
    {
        target = tar;
        OnScreenSprite = aa.OrNull()?.GetBehaviour<Image>();
        OffScreenSprite = bb.OrNull()?.GetBehaviour<Image>();
        if (aa.IsAlive()) aa.SetActive(true);
        if (bb.IsAlive()) bb.SetActive(true);
        CC = cc;
    }

    public void ActivateIndicators(bool a)
    {
        checkIndicatorActivate = a;
        SetNodeActive(OnScreenSprite, a);
        SetNodeActive(OffScreenSprite, a);
    }

    public void SetNaviagtiojnOff()
    {
        SetImage(OnScreenSprite, false);
        SetImage(OffScreenSprite, false);
    }

    protected override void LateUpdate()
    {
        if (target.IsAlive() && Vector3.Distance(target.Position, Node.Position) > VisibleDistance)
        {
            SetNaviagtiojnOff();
            return;
        }
        if (!checkIndicatorActivate || !CC.IsAlive())
        {
            SetImage(OnScreenSprite, true);
            SetImage(OffScreenSprite, true);
            return;
        }
        PlaceIndicators();
    }

    /// <summary>Puts the icon over the target when it is in view, else the arrow at the nearest edge.</summary>
    public void PlaceIndicators()
    {
        if (!CC.IsAlive()) return;
        var p = CC.WorldToScreenPoint(Node.Position);
        var screen = Runtime.Screen;
        bool inView = p.Z > 0f && p.X > 0f && p.X < screen.Width && p.Y > 0f && p.Y < screen.Height;
        SetImage(OnScreenSprite, inView);
        SetImage(OffScreenSprite, !inView);
        if (inView)
        {
            if (OnScreenSprite.IsAlive()) OnScreenSprite.RectTransform.SetScreenPosition(new Vector2(p.X + objectPoolPos.X, p.Y + objectPoolPos.Y));
            return;
        }
        PlaceOffscreen(p);
    }

    /// <summary>
    /// The arrow at the screen edge on the target's side; a point behind the camera is tested mirrored. A target
    /// behind is pinned to the left or right edge by the side it lies on, and the arrow never leaves the window:
    /// the mirrored projection alone can put it beyond the edge or on the wrong side.
    /// </summary>
    public void PlaceOffscreen(Vector3 screenPosition)
    {
        var screen = Runtime.Screen;
        float x = screenPosition.X, y = screenPosition.Y;
        var tested = screenPosition.Z < 0f ? -screenPosition : screenPosition;
        if (tested.X > screen.Width) x = screen.Width - EdgeMargin;
        if (tested.X < 0f) x = EdgeMargin;
        if (tested.Y > screen.Height) y = screen.Height - EdgeMargin;
        if (tested.Y < 0f) y = EdgeMargin;
        if (screenPosition.Z < 0f && CC.IsAlive())
            x = Vector3.Dot(Node.Position - CC.Node.Position, CC.Node.Right) >= 0f ? screen.Width - EdgeMargin : EdgeMargin;
        x = Math.Clamp(x, EdgeMargin, MathF.Max(EdgeMargin, screen.Width - EdgeMargin));
        y = Math.Clamp(y, EdgeMargin, MathF.Max(EdgeMargin, screen.Height - EdgeMargin));
        if (OffScreenSprite.IsAlive()) OffScreenSprite.RectTransform.SetScreenPosition(new Vector2(x, y));
    }

    // The markers go with their target.
    protected override void OnDestroy()
    {
        if (OnScreenSprite.IsAlive()) OnScreenSprite.Node.Destroy();
        if (OffScreenSprite.IsAlive()) OffScreenSprite.Node.Destroy();
    }

    static void SetImage(Image? image, bool on)
    {
        if (image.IsAlive() && image.Enabled != on) image.Enabled = on;
    }

    static void SetNodeActive(Image? image, bool on)
    {
        if (image.IsAlive()) image.Node.SetActive(on);
    }
}
