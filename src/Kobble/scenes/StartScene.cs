/*
 * Sets up the opening scene: start-up services, a small park backdrop, the title, and the consent
 * card with its privacy button. Build creates the card's widgets first and the UserConsentManager
 * that owns the answers later, so ConsentPanel returns a ConsentWidgets record that holds the
 * buttons in between. ConnectButtons then looks the manager up in the scene and attaches the click
 * handlers, which is why it has to come last.
 */
using System.Numerics;
using Kobble.Ads;
using Kobble.Content;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Models;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Scenes;
using Kobble.Platform.UI;
using Kobble.Prefabs;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Scenes;

/// <summary>The first scene: the game's title over a warm backdrop and, on the first run, the question about personalised ads.</summary>
public sealed class StartScene : ISceneBuilder
{
    public int BuildIndex => BuildIndices.Start;
    public string Name => "Start";

    public const string TermsText =
        "Kobble is free to play, and advertising helps keep it that way. With your permission, we and our " +
        "<link=partners>advertising partners</link> use information about how you play to show ads that suit you " +
        "better. Read how we handle your data in our <link=privacy>Privacy Policy</link> and the " +
        "<link=terms>Terms of Use</link>.\n\n" +
        "Do you agree to personalised ads? If you say no you will still see ads, only less relevant ones. " +
        "You can change your answer at any time with the privacy button.";

    /// <summary>
    /// Runs lazily in two steps, reporting 0.5 once the visible parts stand and 1 when the buttons
    /// are live. The first half leaves the card and the privacy button switched off, so no
    /// unconnected button shows between the two.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        // the start-up services: unlocks earned by video last until now, the remote ad switch is fetched afresh,
        // the reward reminder scheduled
        var startUp = scene.CreateNode("StartUp");
        startUp.AddBehaviour<Kobble.State.PlayerPreffResetter>();
        startUp.AddBehaviour<RemoteConfig_FB_Script>();
        startUp.AddBehaviour<Kobble.Rewards.AndroidNotificationHandler>();
        BuildBackdrop(scene);
        var canvas = UiKit.Canvas(scene, "Canvas");
        var background = BuildBackground(scene, canvas);
        var consent = ConsentPanel(scene, canvas, out var terms, out var privacy);
        yield return 0.5f;

        // Built before the manager because the manager's set-up takes it, along with the card, the
        // privacy button and the title background.
        var loading = LoadingScreenPrefab.Build(scene);
        scene.CreateNode("Consent").AddBehaviour<UserConsentManager>(u =>
        {
            u.TermsPanel = terms;
            u.PrivacyButton = privacy;
            u.Background = background;
            u.loadingScreen = loading;
        });
        // Must follow the creation of the UserConsentManager, which it searches for; called any
        // earlier, it would throw on the missing manager.
        consent.ConnectButtons();
        yield return 1f;
    }

    /// <summary>A sunny corner of the park with the starter pets, seen through the title.</summary>
    static void BuildBackdrop(Scene scene)
    {
        var look = scene.GetSystem<RenderSettings>();
        look.SkyColor = Palette.Sky;
        look.FogStart = 20f;
        // The camera stands at z = -6.5, so the farthest tree, at z = 18, is about 24.5 away. That
        // is just past the fog's start at 20, and it is only lightly veiled.
        look.FogEnd = 70f;
        var sun = scene.CreateNode("Sun");
        sun.EulerAngles = new Vector3(40f, -40f, 0f);
        sun.AddBehaviour<Light>(l => l.Intensity = 1.15f);
        var cam = scene.CreateNode("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Position = new Vector3(0, 1.6f, -6.5f);
        cam.LookAt(new Vector3(0, 1.1f, 0));
        cam.AddBehaviour<Camera>(c => c.FieldOfView = 50f);
        cam.AddBehaviour<AudioListener>();
        var set = scene.CreateNode("Backdrop");
        // The top of the box lies at y = 0, where the props stand. Centred on z = 8 with a depth
        // of 40, it runs from z = -12 to 28 and so passes under the camera too.
        Parts.Box(scene, set, "Lawn", new Vector3(0, -0.5f, 8), new Vector3(60, 1, 40), Palette.Grass, texture: Surface.Grass);
        Parts.Box(scene, set, "Path", new Vector3(0, 0.01f, 4), new Vector3(2, 0.02f, 20), Palette.Path);
        ParkProps.Bench(scene, set, new Vector3(-2.6f, 0, 1.5f), 150f);
        ParkProps.LampPost(scene, set, new Vector3(2.2f, 0, 2.5f));
        foreach (var (x, z, leaves) in new[] { (-6f, 6f, Palette.Leaves), (5.5f, 7f, Palette.LeavesAutumn), (-10f, 14f, Palette.Leaves), (10f, 13f, Palette.Leaves), (1f, 18f, Palette.LeavesLight) })
            ParkProps.RoundTree(scene, set, new Vector3(x, 0, z), 1.2f, leaves);
        ParkProps.FlowerBed(scene, set, new Vector3(-1.6f, 0, -1.2f), 1.4f, 0.7f, Palette.Pink);
        var pets = scene.CreateNode("Pets", set);
        foreach (var (pet, at, heading) in new[] { (PetLooks.Starter, new Vector3(0.4f, 0, 0.4f), 200f), (PetLooks.Tabby, new Vector3(-1.1f, 0, 1.2f), 150f) })
        {
            var node = Parts.Group(scene, pets, pet.Name, at, heading);
            Quadruped.Build(node, pet.Model);
            node.AddBehaviour<Animator>(a => a.Controller = PetAnimations.Controller(scene.Runtime, pet));
        }
    }

    static SceneNode BuildBackground(Scene scene, SceneNode canvas)
    {
        var bg = Fill(canvas, "Background");
        var title = Label(bg, "Title", "Kobble", 200f, TopCenter, new Vector2(0, 150), new Vector2(1400, 260), color: Color.White, bold: true);
        title.Effect = TextEffect.Shadow;
        Label(bg, "Tagline", "a pet's day out", 64f, TopCenter, new Vector2(0, 400), new Vector2(1200, 90), color: Ink);
        return bg;
    }

    /// <summary>The consent card and the privacy button; wiring waits until the manager exists.</summary>
    internal static ConsentWidgets ConsentPanel(Scene scene, SceneNode canvas, out SceneNode termsPanel, out SceneNode privacyButton)
    {
        // The card and the privacy button go out separately because the manager needs their nodes,
        // while the returned record keeps the buttons for wiring.
        termsPanel = Modal(canvas, "TermsPanel");
        Card(termsPanel, "TermsCard", new Vector2(1300, 820), "Your privacy", out var card);
        var textNode = Box(card, "Terms", TopCenter, new Vector2(0, 150), new Vector2(1140, 440));
        var text = textNode.AddBehaviour<RichText>(t =>
        {
            t.Content = TermsText;
            t.FontSize = 38f;
            t.Alignment = TextAnchor.UpperLeft;
            t.Color = Ink;
        });
        var links = BuildSettings.Current.Links;
        // The three names repeat the link ids written in TermsText, and each is paired with its
        // address from the build settings. Renaming an id means changing it in both places, or the
        // words in the text lose their entry here.
        textNode.AddBehaviour<HrefManager>(h => h.hyperLinkDetails =
        [
            new() { hyperlinkName = "privacy", hyperlinkURL = links.PrivacyPolicy },
            new() { hyperlinkName = "terms", hyperlinkURL = links.TermsOfUse },
            new() { hyperlinkName = "partners", hyperlinkURL = links.AdvertisingPartners },
        ]);
        var yes = TextButton(card, "Agree", "I agree", BottomCenter, new Vector2(270, -60), new Vector2(460, 120), Accept, SpriteIcon.Check);
        var no = TextButton(card, "Disagree", "No, thanks", BottomCenter, new Vector2(-270, -60), new Vector2(460, 120), Decline, SpriteIcon.Cross);
        // The agree button takes the first focus, while Escape is bound to the other one.
        FocusFirst(termsPanel, yes);
        // Escape (or the pad's B) gives the answer that shares nothing; the privacy button changes it later
        EscapePresses(termsPanel, no, modal: true);
        // The card is hidden only after its contents and key bindings are in place. In this class,
        // just the privacy button's click shows it again, and that button starts hidden too.
        termsPanel.SetActive(false);

        var privacy = IconButton(canvas, "PrivacyButton", SpriteIcon.Shield, Calm, BottomLeft, new Vector2(30, -30), 110f);
        privacyButton = privacy.Node;
        privacyButton.SetActive(false);
        return new ConsentWidgets(termsPanel, yes, no, privacy);
    }

    internal sealed record ConsentWidgets(SceneNode TermsPanel, Button Yes, Button No, Button Privacy)
    {
        public void ConnectButtons()
        {
            // Includes inactive nodes, so the manager is found even if its node is switched off.
            var manager = TermsPanel.Scene.FindBehaviour<UserConsentManager>(includeInactive: true)!;
            Yes.OnClick.AddListener(manager, static m => m.OnClickYes());
            No.OnClick.AddListener(manager, static m => m.OnClickNo());
            var panel = TermsPanel;
            // Reopens the same card instead of building another, so a changed answer goes through
            // the same two handlers as the first.
            Privacy.OnClick.AddListener(() => panel.SetActive(true));
        }
    }
}
