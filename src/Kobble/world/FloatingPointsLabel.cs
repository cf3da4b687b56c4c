using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.World;

/// <summary>
/// The "+points" label's own animation: it rises from its world point (the node's position) for a moment on
/// screen, fades out and removes itself (or waits hidden for the next points, when it was copied ahead). Its node sits in the HUD; each frame it is put where the world point
/// shows on screen, and hidden while that point is behind the camera.
/// </summary>
public sealed class FloatingPointsLabel : Behaviour
{
    public float LifeSeconds = 1.2f;

    /// <summary>Canvas units the label rises over its life.</summary>
    public float Rise = 90f;

    [NonSerialized] float _age;
    [NonSerialized] Text? _text;

    protected override void OnEnable()
    {
        _age = 0f;
        _text = GetBehaviour<Text>();
    }

    protected override void LateUpdate()
    {
        _age += Runtime.Time.UnscaledDeltaTime;
        float t = Math.Clamp(_age / LifeSeconds, 0f, 1f);
        var cam = Camera.Main(Scene);
        var rect = GetBehaviour<RectTransform>();
        if (cam.IsAlive() && rect.IsAlive())
        {
            var p = cam.WorldToScreenPoint(Node.Position);
            float scale = rect.ScaleFactor;
            rect.SetScreenPosition(new Vector2(p.X, p.Y - Rise * t * scale));
            if (_text.IsAlive()) _text.Alpha = p.Z > 0f ? 1f - t * t : 0f;
        }
        if (_age >= LifeSeconds && !Scene.GetSystem<CopyStock>().Recycle(Node)) Node.Destroy();
    }
}
