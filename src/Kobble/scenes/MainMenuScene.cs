/*
 * Builds the menu scene in stretches: the garden set, the camera with its markers and the menu
 * controller, then the panels on one canvas. The order matters: the sound settings come before the
 * sources that follow them, and the controller exists before BuildPanels, because many buttons are
 * wired to its methods. BuildPanels makes the screens, wires them, switches some off and finally
 * hands their roots to the controller, so a click later runs through the controller to the
 * screens. Small helpers at the end supply locks, tabs, back buttons and turntable anchors.
 */
using System.Numerics;
using Kobble.Ads;
using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform.Animation;
using Kobble.Platform.Audio;
using Kobble.Platform.Models;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Scenes;
using Kobble.Platform.UI;
using Kobble.Prefabs;
using Kobble.State;
using static Kobble.Content.Palette.Ui;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Scenes;

/// <summary>
/// The main menu (build index 1): a little garden stage with the pets on show, filmed by one camera rig that
/// glides between the screens' markers, with the intro, main, mode, level-selection and free-roam panels over it.
/// </summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public int BuildIndex => BuildIndices.MainMenu;
    public string Name => "Main menu";

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public IEnumerable<float> Build(Scene scene)
    {
        SoundSettings.AudioManager(scene);   // before the music and the performers, which follow its levels
        scene.CreateNode("Notifications").AddBehaviour<Kobble.Rewards.AndroidNotificationHandler>();
        BuildSet(scene);
        // The build is an iterator, so the caller regains control at each yield; the values rise
        // from 0.3 over 0.5 to 1, and a step added between them should keep that order.
        yield return 0.3f;

        var rig = scene.CreateNode("CameraRig");
        rig.Tag = Camera.MainCameraTag;
        rig.AddBehaviour<Camera>(c => c.FieldOfView = 50f);
        rig.AddBehaviour<AudioListener>();
        var markers = scene.CreateNode("CameraMarkers");
        // The position is set before LookAt, because the rotation it leaves depends on where the
        // node stands. A marker therefore holds a whole camera pose, position and rotation.
        SceneNode Marker(string name, Vector3 at, Vector3 lookAt)
        {
            var m = scene.CreateNode(name, markers);
            m.Position = at;
            m.LookAt(lookAt);
            return m;
        }
        var intro = Marker("IntroMenuPoint", V(0, 3.2f, -10f), V(0, 0.8f, 0));
        // The rig takes the intro pose at once, so the first picture is already framed and does
        // not start from the world origin.
        rig.Position = intro.Position;
        rig.Rotation = intro.Rotation;

        var canvas = UiKit.Canvas(scene, "MenuCanvas");
        var loading = LoadingScreenPrefab.Build(scene);
        // Only the camera points and the loading screen are set here. The panel fields wait until
        // the end of BuildPanels, because the panels' buttons need this controller as their target
        // first.
        var menu = scene.CreateNode("MainMenuManager").AddBehaviour<DS_MainMenuScript>(m =>
        {
            m.CameraObj = rig;
            m.IntroMenuPoint = intro;
            m.OriginalPointCamera = Marker("OriginalPointCamera", V(0.4f, 1.7f, -5.2f), V(0.2f, 0.6f, 0));
            m.DogPointCamera = Marker("DogPointCamera", V(0, 1.1f, -2.6f), V(0, 0.5f, 0));
            m.CharacterPointCamera = Marker("CharacterPointCamera", V(-3.2f, 1.4f, -3f), V(-3.6f, 0.8f, 1.2f));
            m.DogAccessoriesCamera = Marker("DogAccessoriesCamera", V(0.9f, 0.9f, -1.8f), V(0, 0.55f, 0));
            m.CharacterAccessoriesCamera = Marker("CharacterAccessoriesCamera", V(-3f, 1.6f, -1.8f), V(-3.6f, 1.3f, 1.2f));
            m.ModePointCamera = Marker("ModePointCamera", V(4.5f, 2.2f, -5.5f), V(4.8f, 0.8f, 2f));
            m.LevelPointCamera = Marker("LevelPointCamera", V(-4.5f, 2.4f, -5.5f), V(-5.5f, 1f, 2f));
            m.FreeRoamCamera = Marker("FreeRoamCamera", V(0, 6.5f, -11f), V(0, 0, 4f));
            m.LoadingScreen = loading;
        });
        yield return 0.5f;

        BuildPanels(scene, canvas, menu, loading);
        var consent = StartScene.ConsentPanel(scene, canvas, out var terms, out var privacy);
        scene.CreateNode("Consent").AddBehaviour<UserConsentManager>(u => { u.TermsPanel = terms; u.PrivacyButton = privacy; });
        consent.ConnectButtons();
        // opened again from the privacy button, the question can be left as it was answered
        var termsCard = terms.FindDeep("TermsCard")!.FindChild("Card")!;
        // Closing only hides the terms panel: the listener stores nothing and tells the consent
        // manager nothing, so an earlier answer stands. Escape presses this same button.
        var keep = IconButton(termsCard, "Close", SpriteIcon.Cross, Decline, TopRight, V2(-30, 30), 100f);
        keep.OnClick.AddListener(() => terms.SetActive(false));
        EscapePresses(terms, keep, modal: true);
        // The screen is looked up by the name it got when BuildPanels made it, so this must come
        // after that call, and a changed name would break the lookup. It also comes after the
        // consent panel, which would otherwise be the later sibling.
        canvas.FindChild("Settings screen")!.SetAsLastSibling(); // over every other overlay
        Tooltips(canvas);
        yield return 1f;
    }

    // ---------------------------------------------------------------- the set

    static SceneNode BuildSet(Scene s)
    {
        // Fog starts at 25, so the stage, about 10 away from the intro camera, stays clear while
        // the far end of the lawn begins to fade.
        var look = s.GetSystem<RenderSettings>();
        look.SkyColor = Palette.Sky;
        look.FogStart = 25f;
        look.FogEnd = 90f;
        var sun = s.CreateNode("Sun");
        sun.EulerAngles = V(45f, -30f, 0f);
        sun.AddBehaviour<Light>(l => l.Intensity = 1.1f);
        var music = s.CreateNode("Music");
        var musicSource = music.AddBehaviour<AudioSource>(a =>
        {
            a.Clip = s.Runtime.GetService<GameSounds>().Music(MusicKind.Menu);
            a.Loop = true;
            a.PlayOnAwake = true;
            a.Volume = 0.35f;
        });
        SoundSettings.Listen(musicSource, GameSound.MusicManage);

        var set = s.CreateNode("Set");
        // The lawn is 1 high and centred at -0.5, which puts its surface at y = 0; the props below
        // count their heights from there.
        Parts.Box(s, set, "Lawn", V(0, -0.5f, 4), V(60, 1, 50), Palette.Grass, texture: Surface.Grass);
        // Centred at 0.05 and 0.1 high, the stage has its top at y = 0.1. The show pets and the
        // pet turntable use that same height, so a change here must be made there too.
        Parts.Cylinder(s, set, "Stage", V(0, 0.05f, 0.3f), 5.5f, 0.1f, Palette.WoodLight, texture: Surface.Wood);
        // Wider than the stage but only 0.06 high, so it shows as a low step around the edge and
        // does not cover the top.
        Parts.Cylinder(s, set, "StageRim", V(0, 0.03f, 0.3f), 5.9f, 0.06f, Palette.WoodDark);
        // The top of the path lies at 0.02, just above the lawn, so the two surfaces do not
        // flicker through each other.
        Parts.Box(s, set, "Path", V(0, 0.01f, -5), V(1.6f, 0.02f, 6), Palette.Path);

        // the pets on show beside the store's turntable in the middle of the stage: the cat and the pony
        var shown = s.CreateNode("ShowPets", set);
        ShowPet(s, shown, PetLooks.Tabby, V(-1.3f, 0.1f, 0.6f), 160f);
        ShowPet(s, shown, PetLooks.Pony, V(1.8f, 0.1f, 1.2f), 205f);

        // a dog house for the mode screen, a signpost for the levels, a bench where the owner will wait
        var house = Parts.Group(s, set, "DogHouse", V(4.8f, 0, 2f), 200f);
        Parts.Box(s, house, "Walls", V(0, 0.7f, 0), V(1.8f, 1.4f, 1.6f), Palette.Red, texture: Surface.Wood);
        Parts.Box(s, house, "RoofL", V(-0.5f, 1.65f, 0), V(1.2f, 0.1f, 1.9f), Palette.WoodDark, V(0, 0, 35));
        Parts.Box(s, house, "RoofR", V(0.5f, 1.65f, 0), V(1.2f, 0.1f, 1.9f), Palette.WoodDark, V(0, 0, -35));
        // The front wall ends at z = -0.8 and the door reaches from -0.82 to -0.80, so it lies on
        // the wall instead of inside it.
        Parts.Box(s, house, "Door", V(0, 0.45f, -0.81f), V(0.7f, 0.8f, 0.02f), Palette.WoodDark);
        var sign = Parts.Group(s, set, "Signpost", V(-5.5f, 0, 2f), 160f);
        Parts.Cylinder(s, sign, "Post", V(0, 1.1f, 0), 0.15f, 2.2f, Palette.Wood);
        Parts.Box(s, sign, "Board", V(0.35f, 1.8f, 0), V(1.2f, 0.35f, 0.06f), Palette.WoodLight, texture: Surface.Wood);
        Parts.Box(s, sign, "Board2", V(-0.3f, 1.35f, 0), V(1.0f, 0.3f, 0.06f), Palette.WoodLight, V(0, 20, 0), Surface.Wood);
        sign.AddBehaviour<Kobble.Cameras.ObjectCameraLookAtInYdirection>(); // its boards turn to the passing camera
        // a medal hanging over the dog house of the mode screen, always showing its face to the camera
        var medal = Parts.Group(s, set, "ModeMedal", V(4.8f, 2.7f, 2f), 0f);
        Parts.Cylinder(s, medal, "Disc", Vector3.Zero, 0.7f, 0.06f, Palette.Gold, V(90, 0, 0));
        // The disc reaches 0.03 from its middle and this smaller plate reaches 0.045, so the plate
        // stands 0.015 proud on the +Z side and stays visible.
        Parts.Cylinder(s, medal, "Face", V(0, 0, 0.035f), 0.45f, 0.02f, Palette.Yellow, V(90, 0, 0));
        medal.AddBehaviour<Kobble.Cameras.ObjectCameraLookAt>();
        ParkProps.Bench(s, set, V(-3.6f, 0, 1.4f), 180f);
        // The fixed seed gives the same garden on every load. The draws are taken in sequence, so
        // one more or one fewer inside the loop changes the trees that follow.
        var rnd = new Random(3);
        for (int i = 0; i < 14; i++)
        {
            // Spreads 14 places evenly round an ellipse centred at z = 6, about 25.7 degrees
            // apart; i = 0 is the far end behind the stage and i = 7 the near end on the camera's
            // side.
            float a = i / 14f * MathF.PI * 2f;
            // Next leaves out its upper bound, so the half-width is 11 to 15 and the half-depth 9
            // to 12, in whole steps.
            var at = V(MathF.Sin(a) * (11 + rnd.Next(0, 5)), 0, 6 + MathF.Cos(a) * (9 + rnd.Next(0, 4)));
            // Keeps trees out of the cameras' view of the stage. Places 6, 7 and 8 always fall
            // here: at i = 6 the cosine is about -0.90, so z is at most 6 - 8.1 = -2.1. At i = 5 z
            // is at least about -1.5, so it stays, and 11 trees are planted.
            if (at.Z < -2) continue;
            // The size runs from 0.9 to just under 1.4. Of the places kept, 0, 3, 9 and 12 get
            // autumn leaves.
            ParkProps.RoundTree(s, set, at, 0.9f + (float)rnd.NextDouble() * 0.5f, i % 3 == 0 ? Palette.LeavesAutumn : Palette.Leaves);
        }
        ParkProps.FlowerBed(s, set, V(-2.2f, 0, -1.8f), 1.6f, 0.8f, Palette.Pink);
        ParkProps.FlowerBed(s, set, V(2.4f, 0, -1.8f), 1.6f, 0.8f, Palette.Purple);
        return set;
    }

    /// <summary>A pet standing on the stage, breathing and wagging (the rig with its idle, no controls).</summary>
    static void ShowPet(Scene s, SceneNode parent, PetLook look, Vector3 at, float heading)
    {
        var spot = Parts.Group(s, parent, look.Name, at, heading);
        // The look sits on the outer node and the rig on a child. BuildPanels later finds these
        // behaviours in the scene and gives them the store's turntable models, so the set must be
        // built before the panels.
        spot.AddBehaviour<StageExtraPet>(e => e.Look = look);
        var pet = s.CreateNode("Model", spot);
        Quadruped.Build(pet, look.Model);
        pet.AddBehaviour<Animator>(a => a.Controller = PetAnimations.Controller(s.Runtime, look));
    }

    // ---------------------------------------------------------------- panels

    static void BuildPanels(Scene s, SceneNode canvas, DS_MainMenuScript menu, SceneNode loading)
    {
        // the wallet the stores and the daily reward pay from; the stores show its balances
        var sounds = s.Runtime.GetService<GameSounds>();
        var walletNode = s.CreateNode("Wallet");
        SoundSettings.Listen(walletNode.AddBehaviour<AudioSource>(), GameSound.SoundManager);
        walletNode.AddBehaviour<CoinsManagerScript>(w =>
        {
            w.CoinSound = sounds.Coin;
            w.BoneSound = sounds.Bone;
            w.ButtonSound = sounds.ButtonClick;
        });

        // intro
        var intro = Fill(canvas, "IntroMenu");
        // Offsets count downwards from the anchor, so this title covers 90 to 350 and ends 20
        // above the intro's toast area at 370. Moving or enlarging it means checking that number
        // as well.
        var title = Label(intro, "Title", "Kobble", 200f, TopCenter, V2(0, 90), V2(1400, 260), color: Color.White, bold: true);
        title.Effect = TextEffect.Shadow;
        var tap = TextButton(intro, "PlayIntro", "Play", BottomCenter, V2(0, -110), V2(560, 140), Accept, SpriteIcon.Paw, 54f);
        // The listener receives the controller as its argument, which lets the lambda be static
        // and capture nothing; the other menu buttons are wired in the same way.
        tap.OnClick.AddListener(menu, static m => m.MainMenuFunction());
        FocusFirst(intro, tap, modal: false);

        // main
        var main = Fill(canvas, "MainMenu");
        Label(main, "Title", "Kobble", 120f, TopLeft, V2(60, 40), V2(700, 160), color: Color.White, align: TextAnchor.MiddleLeft, bold: true).Effect = TextEffect.Shadow;
        // the coins the player has, under the title
        var purse = Panel(main, "Coins", TopLeft, V2(70, 200), V2(300, 90), Cream.WithAlpha(0.92f), 45f);
        purse.RaycastTarget = false;
        Icon(purse.Node, "Coin", Sprite.Of(SpriteIcon.Coin, Gold), MiddleLeft, V2(16, 0), 64, new Vector2(0f, 0.5f));
        var coins = Label(purse.Node, "Balance", "0", 46f, MiddleLeft, V2(96, 0), V2(190, 80), color: Ink, align: TextAnchor.MiddleLeft, bold: true);
        coins.Node.AddBehaviour<coinTextManager>();
        // Play and Exit share one type size; Exit is the lower, shorter button
        const float menuType = 64f;
        // Bottom anchors take negative offsets to go up: Exit covers 70 to 180 above the edge and
        // Play 220 to 370, which leaves a gap of 40.
        var play = TextButton(main, "PlayButton", "Play", BottomRight, V2(-80, -220), V2(460, 150), Accept, SpriteIcon.Play, menuType);
        play.OnClick.AddListener(menu, static m => m.ModeSelect());
        FocusFirst(main, play, modal: false);
        var exit = TextButton(main, "ExitButton", "Exit", BottomRight, V2(-80, -70), V2(460, 110), Decline, SpriteIcon.Cross, menuType);
        exit.OnClick.AddListener(menu, static m => m.QuitGame());
        var side = Box(main, "Side", MiddleLeft, V2(60, 60), V2(140, 620));
        var pets = Tip(IconButton(side, "PetsButton", SpriteIcon.Paw, Warm, TopCenter, V2(0, 0), 120f), "Pet store");
        pets.OnClick.AddListener(menu, static m => m.DogSelect());
        var owners = Tip(IconButton(side, "OwnersButton", SpriteIcon.Shirt, Calm, TopCenter, V2(0, 140), 120f), "Owner store");
        owners.OnClick.AddListener(menu, static m => m.CharacterSelect());
        var ownersLock = LockMark(s, owners.Node, 56f);
        // The note line starts empty and shows the reason only when needed. No padlock is passed
        // here, because OwnersGate below is given the padlocks of both owner buttons.
        Locked(owners, LockNoteLine(main, BottomCenter, V2(0, -90), 800, ""), OwnersReason);
        var daily = Tip(IconButton(side, "DailyRewardButton", SpriteIcon.Gift, Color.FromHex("#E97A9A"), TopCenter, V2(0, 280), 120f), "Daily reward");
        daily.OnClick.AddListener(menu, static m => m.OpenDailyRewardMenu());
        var more = Tip(IconButton(side, "MoreGamesButton", SpriteIcon.Plus, Slate, TopCenter, V2(0, 420), 100f), "More games (opens your browser)");
        more.OnClick.AddListener(menu, static m => m.OpenMoreApp());
        var rate = Tip(IconButton(side, "RateButton", SpriteIcon.Star, Warm, TopCenter, V2(0, 530), 100f), "Rate Kobble (opens your browser)");
        rate.OnClick.AddListener(menu, static m => m.OpenRateUs());
        // The parent is the canvas and not the main panel, so this button stays when main is
        // switched off. It takes the corner from 40 to 140, and settings and gift on main start at
        // 170 and 300 to stand beside it.
        var policy = Tip(IconButton(canvas, "PrivacyPolicyButton", SpriteIcon.Info, Slate, TopRight, V2(-40, 40), 100f), "Privacy policy");
        policy.OnClick.AddListener(menu, static m => m.OpenPrivacyPolicy());
        main.SetActive(false);

        var settings = Tip(IconButton(main, "SettingsButton", SpriteIcon.Settings, Calm, TopRight, V2(-170, 40), 100f), "Settings");
        var giftButton = Tip(IconButton(main, "SurpriseGiftButton", SpriteIcon.Gift, Warm, TopRight, V2(-300, 40), 100f), "Surprise gift");
        main.SetActive(false);

        // the stores: the pet turntable in the middle of the stage, the owner's in front of the bench
        var petStore = StorePanels.PetStore(s, canvas, Preview(s, "PetStorePreview", V(0, 0.1f, 0), V(0, 0.8f, -5f)));
        // The anchor stands at z = 0.5, in front of the bench at z = 1.4, and is turned towards
        // the side where the character cameras are.
        var ownerStore = StorePanels.OwnerStore(s, canvas, Preview(s, "OwnerStorePreview", V(-3.6f, 0.02f, 0.5f), V(-3.2f, 0.8f, -3f)));
        ShowSelected(petStore.Models, s.Runtime.Prefs.GetInt(PrefKeys.PetSelect));
        // Gives the show pets the list of turntable models, which exists only now that the store
        // is built; the pets themselves were made with the set.
        foreach (var extra in s.FindBehaviours<StageExtraPet>()) extra.Shown = petStore.Models;
        ShowSelected(ownerStore.Models, s.Runtime.Prefs.GetInt(PrefKeys.OwnerSelect));
        var petAccessories = AccessoryPanels.PetAccessories(s, canvas, petStore.Models);
        var ownerAccessories = AccessoryPanels.OwnerAccessories(s, canvas, ownerStore.Models);
        petStore.AccessoriesButton.OnClick.AddListener(menu, static m => m.DogAccessoriesSelect());
        ownerStore.AccessoriesButton.OnClick.AddListener(menu, static m => m.CharacterAccessoriesSelect());
        // Back from the accessories leads to the store they belong to, one step up, and not to the
        // main screen.
        petAccessories.BackButton.OnClick.AddListener(menu, static m => m.DogSelect());
        ownerAccessories.BackButton.OnClick.AddListener(menu, static m => m.CharacterSelect());

        // The three buttons are 220 wide in a box of 700, which leaves 20 between them. One bar
        // serves both stores, so its Back button is also the Escape target of both.
        var charDog = Box(canvas, "CharDogSelectButtons", BottomCenter, V2(0, -60), V2(700, 130));
        var petsTab = TextButton(charDog, "Pets", "Pets", MiddleLeft, V2(0, 0), V2(220, 110), Warm);
        petsTab.OnClick.AddListener(menu, static m => m.DogSelect());
        var ownersTab = TextButton(charDog, "Owners", "Owners", Center, V2(0, 0), V2(220, 110), Calm);
        ownersTab.OnClick.AddListener(menu, static m => m.CharacterSelect());
        var ownersTabLock = LockMark(s, ownersTab.Node, 50f);
        Locked(ownersTab, LockNoteLine(canvas, TopCenter, V2(0, 170), 800, ""), OwnersReason); // under the store's title
        // Both tabs must exist before either can name the other, so the partners are set
        // afterwards. Pets starts pressed and Owners released, and exactly one should be pressed
        // at a time.
        var (petsPressed, ownersPressed) = (Tab(petsTab, pressed: true), Tab(ownersTab, pressed: false));
        petsPressed.OtherButtons = [ownersPressed];
        ownersPressed.OtherButtons = [petsPressed];
        // A store can also be opened from the main screen. Pressing the matching tab there too
        // keeps the pair in step with the store that is shown.
        pets.OnClick.AddListener(petsPressed, static t => t.EnableButtonCall());
        owners.OnClick.AddListener(ownersPressed, static t => t.EnableButtonCall());
        // the owners open once a level of the Park has been won
        s.CreateNode("OwnersGate").AddBehaviour<CharacterOpenHandler>(g =>
        {
            // Both ways into the owner store are listed, the side button and the tab, so they open
            // together. The gate has a node of its own, because the panels that hold these buttons
            // are switched off at times.
            g.LevelButton = [owners, ownersTab];
            g.Objects = [ownersLock, ownersTabLock];
        });
        var storeBack = TextButton(charDog, "Back", "Back", MiddleRight, V2(0, 0), V2(220, 110), Slate, SpriteIcon.ArrowLeft);
        storeBack.OnClick.AddListener(menu, static m => m.OriginalSelect());
        EscapePresses(charDog, storeBack);
        // the keys start on the arrow that shows the next pet, owner or accessory; Escape leaves as "Back" does
        foreach (var (screen, back) in new[] { (petStore.Root, storeBack), (ownerStore.Root, storeBack), (petAccessories.Root, petAccessories.BackButton), (ownerAccessories.Root, ownerAccessories.BackButton) })
        {
            // Each of the four screens must have a direct child named "Right" that carries a
            // Button; without it the build fails here.
            FocusFirst(screen, screen.FindChild("Right")!.GetBehaviour<Button>()!, modal: false);
            EscapePresses(screen, back);
        }
        charDog.SetActive(false);

        // mode
        var mode = Fill(canvas, "ModeMenu");
        Label(mode, "Title", "How do you want to play?", 80f, TopCenter, V2(0, 60), V2(1500, 120), color: Color.White, bold: true).Effect = TextEffect.Shadow;
        // Offsets of -420, 0 and 420 with a width of 380 leave 40 between the three buttons.
        // Missions gets no lock, so there is always a way to start playing.
        var missions = TextButton(mode, "Missions", "Missions", Center, V2(-420, 60), V2(380, 200), Accept, SpriteIcon.Star, 56f);
        missions.OnClick.AddListener(menu, static m => m.LevelSelect());
        FocusFirst(mode, missions, modal: false);
        var freeRoamButton = TextButton(mode, "FreeRoamButton", "Free roam", Center, V2(0, 60), V2(380, 200), Calm, SpriteIcon.Paw, 56f);
        freeRoamButton.OnClick.AddListener(menu, static m => m.FreeRoamSelect());
        var training = TextButton(mode, "Training", "Training", Center, V2(420, 60), V2(380, 200), Warm, SpriteIcon.Trophy, 56f);
        training.OnClick.AddListener(menu, static m => m.JumpToTraining());
        foreach (var b in new[] { missions, freeRoamButton, training }) b.Node.AddBehaviour<MenuButton>();
        // free roam and training open once a level of the Park has been won
        mode.AddBehaviour<ModeMenuHandler>(g => g.LevelButton = [freeRoamButton, training]);
        var modeNote = LockNoteLine(mode, Center, V2(0, 250), 1100, "Win a level of The Park to open free roam and training.");
        // Here the padlock goes to LockedEntry itself, unlike the owner buttons, whose padlocks
        // belong to a separate gate. Both buttons write to the same note line, each with its own
        // reason.
        Locked(freeRoamButton, modeNote, "Win a level of The Park to open free roam.", LockMark(s, freeRoamButton.Node, 72f));
        Locked(training, modeNote, "Win a level of The Park to open training.", LockMark(s, training.Node, 72f));
        BackButton(s, mode, menu, static m => m.OriginalSelect());
        mode.SetActive(false);

        // level selection
        var levelScreen = LevelSelectionPrefab.Build(canvas, loading);
        levelScreen.BackButton.OnClick.AddListener(menu, static m => m.ModeSelect());
        var levels = levelScreen.Root;
        levels.SetActive(false);

        // free roam
        var freeRoam = Fill(canvas, "FreeRoam");
        Label(freeRoam, "Title", "Free roam", 80f, TopCenter, V2(0, 60), V2(1200, 120), color: Color.White, bold: true).Effect = TextEffect.Shadow;
        var maps = new List<SceneNode>();
        var names = LevelSelectionPrefab.ChapterNames; // the same names as on the level screen
        var manager = freeRoam.AddBehaviour<FreeRoamMenuManager>(f => f.LoadingScreen = loading);
        var mapOffers = new List<RewardedVideoFreeRoamOpen>();
        var mapNote = LockNoteLine(freeRoam, BottomCenter, V2(0, -60), 1000, "Watch a video to open a locked map until the game is next started.");
        // The names and PrefKeys.Chapters are read with the same index, so both must keep one
        // order and Chapters must be at least as long.
        for (int i = 0; i < names.Length; i++)
        {
            // A step of 340 with a width of 300 leaves 40 between entries: map 0 sits at -680, map
            // 2 in the middle and map 4 at 680. A sixth entry would put the row off centre.
            var entry = Box(freeRoam, "Map" + i, Center, V2(-680 + i * 340, 40), V2(300, 300));
            // The button must stay the first child of its entry, because the focus set after the
            // loop reaches it with GetChild(0).
            var button = TextButton(entry, "Button", names[i], Center, Vector2.Zero, V2(300, 300), i == 0 ? Accept : Calm, SpriteIcon.None, 30f);
            RectTransform.Of(button.Node.FindChild("Label")!).SizeDelta = V2(284, 272); // "Neighbour's House" on one line
            // Each map starts closed, the first one included; the manager gets the entries through
            // ModeButtons after the loop.
            button.Interactable = false;
            // A copy made inside the loop body gives each listener its own scene. Capturing i
            // would not do: a for loop has a single variable, which equals names.Length by the
            // time of a click.
            int sceneIndex = PrefKeys.Chapters[i].BuildIndex;
            button.OnClick.AddListener(manager, m => m.PlayFreeRoam(sceneIndex));
            var lockMark = Box(entry, "Lock", Center, Vector2.Zero, V2(300, 300));
            // The shade is made after the button and so lies over it, but it takes no raycasts, so
            // a press still reaches the button below and LockedEntry can answer with the reason.
            lockMark.AddBehaviour<Image>(img => { img.Color = Ink.WithAlpha(0.55f); img.Rounded = 105f; img.RaycastTarget = false; });
            var padlock = Box(lockMark, "Padlock", TopRight, V2(-10, 10), V2(90, 90));
            padlock.AddBehaviour<Image>(img => { img.Sprite = Sprite.Of(SpriteIcon.Lock, Color.White, SpriteShape.Circle, Ink); img.RaycastTarget = false; });
            if (i >= 3)
            {
                Locked(button, mapNote, $"Watch a video to open the {names[i].ToLowerInvariant()} until the game is next started.");
                // the two far maps open with a video, until the game is next started
                var watch = TextButton(lockMark, "Watch video", "Unlock", BottomCenter, V2(0, -16), V2(260, 70), Warm, SpriteIcon.Video, 34f);
                watch.Interactable = false;
                // Copied for the same reason as sceneIndex; the offer keeps it in StateOfMode as
                // the index of the map it opens.
                int map = i;
                var offer = watch.Node.AddBehaviour<RewardedVideoFreeRoamOpen>(o => { o.rewardButton = watch; o.StateOfMode = map; });
                watch.OnClick.AddListener(offer, static o => o.ShowRewardedVideo());
                mapOffers.Add(offer);
            }
            maps.Add(entry);
        }
        manager.ModeButtons = maps;
        FocusFirst(freeRoam, maps[0].GetChild(0).GetBehaviour<Button>()!, modal: false);
        // A second pass is needed because each offer gets the full lists of maps and offers, which
        // are complete only after the loop. The spreads make a separate collection for each offer.
        foreach (var offer in mapOffers)
        {
            offer.ModeButtons = [.. maps];
            offer.RVLO = [.. mapOffers];
        }
        BackButton(s, freeRoam, menu, static m => m.ModeSelect());
        freeRoam.SetActive(false);

        // delivered notifications' toasts go where each screen leaves room, clear of its title and buttons
        foreach (var (screen, top) in new[] { (intro, 370f), (main, 40f), (mode, 200f), (freeRoam, 200f), (petStore.Root, 270f), (ownerStore.Root, 270f), (petAccessories.Root, 270f), (ownerAccessories.Root, 270f), (levels, 350f) })
            MessagePrefabs.AddToastArea(screen, top);

        // the overlays, over every screen: settings, the surprise gift and the daily calendar
        var settingsScreen = SettingsScreenPrefab.Build(canvas).Screen;
        settings.OnClick.AddListener(settingsScreen, static x => x.Open());
        var gift = RewardPanels.SurpriseGift(s, canvas, petStore.Root, open: false);
        // This listener captures the gift panel instead of taking the controller, since opening an
        // overlay changes no screen or camera. Switching the node on also runs the gift's
        // OnEnable, which reads its stored state again.
        giftButton.OnClick.AddListener(() => gift.Node.SetActive(true));
        var dailyReward = RewardPanels.DailyReward(s, canvas);

        // the second banner at the bottom right of the screens that leave it free; overlays keep it away while open
        foreach (var screen in new[] { intro, mode, levels, freeRoam })
            screen.AddBehaviour<Banner2EnableAndDisableScript>(b => b.ShowBigBanner = true);
        foreach (var overlay in new[] { settingsScreen.Node, dailyReward.MainDailyRewardHolder!, gift.Node })
            overlay.AddBehaviour<AdsActivatorDeActovatorScript>();

        // The buttons above were wired before these fields were filled. That works because a
        // listener reads them when it is clicked, not when it is added. A new screen needs its
        // root set here as well if the controller is to switch it.
        menu.IntroMenu = intro;
        menu.MainMenu = main;
        menu.ModeMenu = mode;
        menu.LevelMenu = levels;
        menu.FreeRoam = freeRoam;
        menu.DailyRewardMenu = dailyReward.MainDailyRewardHolder;
        menu.CharDogSelectButtons = charDog;
        menu.DogAssessories = petAccessories.Root;
        menu.CharacterAccessories = ownerAccessories.Root;
        menu.DogLeftRight = petStore.Root;
        menu.CharacterLeftRight = ownerStore.Root;
        menu.DogStats = petStore.Stats;
        menu.PlayButton = play.Node;
        menu.ExitButton = exit.Node;
    }

    /// <summary>A turntable's anchor at <paramref name="at"/>, turned towards <paramref name="facing"/> (where its camera stands).</summary>
    static SceneNode Preview(Scene s, string name, Vector3 at, Vector3 facing)
    {
        var anchor = s.CreateNode(name);
        anchor.Position = at;
        // The target is taken at the anchor's own height, so the anchor turns about the vertical
        // axis only and the model stands upright. The pet anchor at y = 0.1 looks at (0, 0.1, -5),
        // although the given point is at 0.8.
        anchor.LookAt(new Vector3(facing.X, at.Y, facing.Z));
        return anchor;
    }

    /// <summary>Puts the chosen pet or owner on its turntable before its store first opens (a bad index shows the first).</summary>
    static void ShowSelected(List<StoreCharactorCustomizationScript> models, int selected)
    {
        // Without this check an empty list would fail on the fallback index 0. With three models,
        // a stored 7 or -1 shows model 0 and a stored 2 shows the last.
        if (models.Count == 0) return;
        models[selected >= 0 && selected < models.Count ? selected : 0].Node.SetActive(true);
    }

    const string OwnersReason = "Win a level of The Park to open the owners.";

    /// <summary>Makes a locked button tell what opens it, on the screen's note line.</summary>
    static void Locked(Button button, LockNote note, string reason, SceneNode? padlock = null) =>
        button.Node.AddBehaviour<LockedEntry>(l => { l.Button = button; l.Note = note; l.Reason = reason; l.Padlock = padlock; });

    /// <summary>A padlock in the top right corner of a button, over it.</summary>
    static SceneNode LockMark(Scene s, SceneNode button, float size)
    {
        // The offset moves the mark a quarter of its size out over the corner: a mark of 56 goes
        // 14 to the right and 14 up. It takes no raycasts, so the whole button stays pressable.
        var mark = Box(button, "Lock", TopRight, V2(size * 0.25f, -size * 0.25f), V2(size, size));
        mark.AddBehaviour<Image>(img => { img.Sprite = Sprite.Of(SpriteIcon.Lock, Color.White, SpriteShape.Circle, Ink); img.RaycastTarget = false; });
        return mark;
    }

    /// <summary>A tab of the pets/owners pair: full colour while pressed, faded while released.</summary>
    static DS_ButtonBehaviour Tab(Button button, bool pressed)
    {
        // The button's own image is the one the tab changes, so the button's node must carry an
        // Image.
        var image = button.Node.GetBehaviour<Image>()!;
        var tab = button.Node.AddBehaviour<DS_ButtonBehaviour>(t =>
        {
            t.ButtonImageHolder = image;
            t.Click = Sprite.Panel(Color.White, name: "Tab pressed");
            t.UnclickImage = Sprite.Panel(Color.White.WithAlpha(0.45f), name: "Tab released");
            t.AwakeActiveCheck = pressed;
        });
        // Runs after the setup above, so the image and both sprites are already set when the tab
        // is released. Its partner is not known yet; the caller fills OtherButtons once both tabs
        // exist.
        if (!pressed) tab.DisableButtonCall();
        button.OnClick.AddListener(tab, static t => t.clickedBehaviour());
        return tab;
    }

    /// <summary>
    /// Puts the arrow in the same corner on each panel that uses it and makes Escape press it, so
    /// the key and the button cannot lead to different screens.
    /// </summary>
    static void BackButton(Scene s, SceneNode panel, DS_MainMenuScript menu, Action<DS_MainMenuScript> call)
    {
        var back = IconButton(panel, "BackButton", SpriteIcon.ArrowLeft, Slate, TopLeft, V2(40, 40), 110f);
        back.OnClick.AddListener(menu, call);
        EscapePresses(panel, back);
    }

    static Vector2 V2(float x, float y) => new(x, y);
}
