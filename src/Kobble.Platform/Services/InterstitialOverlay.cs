using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.UI;

namespace Kobble.Platform.Services;

/// <summary>
/// The full-screen interstitial of <see cref="AdvertisingWrapper"/>: a house ad over everything with a close
/// button. It takes every click, so the game underneath cannot be touched while it shows; it is a dialog, so the
/// keys and the pad reach only its close button (Escape or B close it too).
/// </summary>
public sealed class InterstitialOverlay : Behaviour
{
    public const string NodeName = "Interstitial";
    const int SortOrder = 9_500;

    public Button? CloseButton;

    internal static SceneNode Open(Scene scene, AdvertisingWrapper ads)
    {
        var root = scene.CreateNode(NodeName);
        root.AddBehaviour<Canvas>(c => c.SortOrder = SortOrder);
        RectTransform.Of(root).Stretch();

        var backdrop = scene.CreateNode("Backdrop", root);
        RectTransform.Of(backdrop).Stretch();
        backdrop.AddBehaviour<Image>(i => i.Color = new Color(0.08f, 0.1f, 0.16f, 0.97f));

        var picture = scene.CreateNode("Picture", root);
        RectTransform.Of(picture).Place(new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(220, 220), new Vector2(0.5f));
        picture.AddBehaviour<Image>(i =>
        {
            i.Sprite = Sprite.Of(SpriteIcon.Paw, new Color(1f, 0.85f, 0.3f), SpriteShape.Circle, new Color(0.22f, 0.26f, 0.4f));
            i.RaycastTarget = false;
        });

        Label(scene, root, "Tag", "Advertisement", 0.18f, 44, bold: false);
        Label(scene, root, "Message", "More pets, more mischief: new chapters every season!", 0.62f, 56, bold: true);

        var close = scene.CreateNode("Close", root);
        RectTransform.Of(close).Place(new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(110, 110), new Vector2(1f, 0f));
        close.AddBehaviour<Image>(i => i.Sprite = Sprite.Of(SpriteIcon.Cross, Color.White, SpriteShape.Circle, new Color(0.85f, 0.25f, 0.25f)));
        var closeButton = close.AddBehaviour<Button>();
        closeButton.OnClick.AddListener(ads.CloseInterstitial);

        root.AddBehaviour<UiLayer>(l => { l.BackButton = closeButton; l.DefaultButton = closeButton; });
        root.AddBehaviour<InterstitialOverlay>(o => o.CloseButton = closeButton);
        return root;
    }

    static void Label(Scene scene, SceneNode parent, string name, string content, float anchorY, float fontSize, bool bold)
    {
        var n = scene.CreateNode(name, parent);
        RectTransform.Of(n).Place(new Vector2(0.5f, anchorY), Vector2.Zero, new Vector2(1600, fontSize * 2.6f), new Vector2(0.5f));
        n.AddBehaviour<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Bold = bold;
            t.Color = Color.White;
            t.Wrap = true; // two lines where the window is narrow
            t.ShrinkToFit = true;
            t.MinFontSize = fontSize * 0.6f;
            t.RaycastTarget = false;
        });
    }
}
