using System.Globalization;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Platform.Services;

/// <summary>
/// The full-screen "video" of <see cref="RewardedVideo"/>: a dark screen over everything, a bar that fills as the
/// video plays, a countdown to the reward and a close button. It takes every click, so the game underneath
/// cannot be touched while it plays; it is a dialog, so the keys and the pad reach only its close button (Escape or
/// B close it too). It is a view: the countdown itself runs in the service.
/// </summary>
public sealed class RewardedVideoOverlay : Behaviour
{
    public const string NodeName = "Rewarded Video";
    const int SortOrder = 10_000;

    public Text? Countdown;
    public Image? Progress;
    public Button? CloseButton;
    public SceneNode? Picture;

    [NonSerialized] RewardedVideo? _video;
    [NonSerialized] int _shownSeconds = -1;
    [NonSerialized] bool _shownEarned;

    internal static void Open(Scene scene, RewardedVideo video)
    {
        var root = scene.CreateNode(NodeName);
        var canvas = root.AddBehaviour<Canvas>(c => c.SortOrder = SortOrder);
        _ = canvas.RectTransform;

        var backdrop = Widget(root, "Backdrop");
        backdrop.Rect.Stretch();
        backdrop.Node.AddBehaviour<Image>(i => i.Color = new Color(0.04f, 0.05f, 0.09f, 0.96f));

        var title = Widget(root, "Title");
        title.Rect.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1400, 120), new Vector2(0.5f));
        title.Node.AddBehaviour<Text>(t => { t.Content = "Sponsored video"; t.FontSize = 64; t.Bold = true; t.Color = Color.White; t.RaycastTarget = false; });

        var picture = Widget(root, "Picture");
        picture.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(180, 180), new Vector2(0.5f));
        picture.Node.AddBehaviour<Image>(i =>
        {
            i.Sprite = Sprite.Of(SpriteIcon.Video, new Color(1f, 0.85f, 0.3f), SpriteShape.Circle, new Color(0.2f, 0.24f, 0.36f));
            i.RaycastTarget = false;
        });

        var barBack = Widget(root, "Bar");
        barBack.Rect.Place(new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(1000, 28), new Vector2(0.5f));
        barBack.Node.AddBehaviour<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.18f); i.Rounded = 14; i.RaycastTarget = false; });
        var barFill = Widget(barBack.Node, "Fill");
        barFill.Rect.Stretch();
        var fill = barFill.Node.AddBehaviour<Image>(i =>
        {
            i.Color = new Color(1f, 0.8f, 0.25f);
            i.Rounded = 14;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });

        var count = Widget(root, "Countdown");
        count.Rect.Place(new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(1400, 90), new Vector2(0.5f));
        var countText = count.Node.AddBehaviour<Text>(t => { t.FontSize = 48; t.Color = Color.White; t.RaycastTarget = false; });

        var close = Widget(root, "Close");
        close.Rect.Place(new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(110, 110), new Vector2(1f, 0f));
        close.Node.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(SpriteIcon.Cross, Color.White, SpriteShape.Circle, new Color(0.85f, 0.25f, 0.25f)));
        var closeButton = close.Node.AddBehaviour<Button>();
        closeButton.OnClick.AddListener(video.Close);

        // No default focus: a second press of Enter or A that started the video must not close it unrewarded.
        root.AddBehaviour<UiLayer>(l => l.BackButton = closeButton);
        root.AddBehaviour<RewardedVideoOverlay>(o =>
        {
            o._video = video;
            o.Countdown = countText;
            o.Progress = fill;
            o.CloseButton = closeButton;
            o.Picture = picture.Node;
        });
    }

    static (SceneNode Node, RectTransform Rect) Widget(SceneNode parent, string name)
    {
        var node = parent.Scene.CreateNode(name, parent);
        return (node, RectTransform.Of(node));
    }

    internal static void CloseAll(Scene? scene)
    {
        if (scene is null) return;
        foreach (var o in scene.FindBehaviours<RewardedVideoOverlay>(includeInactive: true))
        {
            o._video = null;
            o.Node.Destroy();
        }
    }

    protected internal override void Update()
    {
        var video = _video;
        if (video is null) return;
        if (Progress.IsAlive()) Progress.FillAmount = video.VideoSeconds <= 0f ? 1f : 1f - video.SecondsLeft / video.VideoSeconds;
        if (Picture.IsAlive() && !video.HasEarnedReward)
        {
            float pulse = 1f + 0.08f * MathF.Sin((float)(Runtime.Time.RealTime * 4.0));
            Picture.LocalScale = new Vector3(pulse, pulse, 1f);
        }
        if (!Countdown.IsAlive()) return;
        if (video.HasEarnedReward)
        {
            if (_shownEarned) return;
            _shownEarned = true;
            Countdown.Content = "Reward earned!";
            return;
        }
        int seconds = (int)MathF.Ceiling(video.SecondsLeft);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        Countdown.Content = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s  -  closing now earns nothing";
    }

    // The scene went away under a playing video: it closes without a reward.
    protected internal override void OnDestroy()
    {
        var video = _video;
        _video = null;
        if (video is not null && video.IsShowing) video.Close();
    }
}
