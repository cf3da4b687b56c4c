/*
 * Assembles the training yard and its command interface, reporting progress as Build is
 * enumerated. The pets and owners are built switched off, collected in catalogue order and handed
 * to a TrainingDogManager and a TrainingCharacterManager on their parent nodes. BuildUi then
 * creates the wallet, the eight command buttons and the pop-ups, and gives them with both stages
 * to a TrainingSceneManager, whose methods answer the clicks. The order matters: sound settings
 * before anything that listens to them, stages before the interface, and buttons before the
 * manager that refers to them.
 */
using System.Numerics;
using Kobble.Content;
using Kobble.Menu;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Scenes;
using Kobble.Platform.UI;
using Kobble.Prefabs;
using Kobble.State;
using static Kobble.Content.Palette.Ui;
using static Kobble.Content.Parts;
using static Kobble.Prefabs.UiKit;

namespace Kobble.Scenes;

/// <summary>
/// The training yard (build index 7): a fenced, sunny little arena with agility props, the chosen pet beside its
/// owner on a mat, and the eight command buttons under them. Every pet and owner of the catalogue waits inactive;
/// the stages bring out the chosen ones. The back button returns to the main menu through the loading screen.
/// </summary>
public sealed class TrainingScene : ISceneBuilder
{
    public const int Index = BuildIndices.Training;
    public int BuildIndex => Index;
    public string Name => "Training";

    /// <summary>The owner stands here, turned towards the pet; each pet stands a little to its right.</summary>
    public static readonly Vector3 OwnerSpot = new(-0.45f, 0, 0.05f);
    /// <summary>
    /// The two headings lie 90 degrees apart. The owner looks towards +X and +Z, the pet towards -X
    /// and +Z, so both are half turned to each other and half to the camera, which stands on the +Z
    /// side.
    /// </summary>
    public const float OwnerHeading = 55f, PetHeading = -35f;

    /// <summary>The command buttons, in the order they are laid out (two rows of four).</summary>
    public static readonly string[] CommandButtons = ["SitButton", "JumpButton", "RollOverButton", "PlayDeadButton", "BarkButton", "HitButton", "PetButton", "FeedButton"];

    /// <summary>Beside the owner, a tall pet a little further back so that it stays in the picture.</summary>
    public static Vector3 PetSpot(PetLook look) =>
        OwnerSpot + V(0.75f + look.BodyWidth * 0.5f, 0, -0.1f - MathF.Max(0f, look.BackHeight - 0.7f) * 1.4f);

    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static Vector2 V2(float x, float y) => new(x, y);

    public IEnumerable<float> Build(Scene scene)
    {
        // Has to precede Environment and BuildUi, as both register their audio sources with
        // SoundSettings.Listen.
        SoundSettings.AudioManager(scene);
        scene.CreateNode("Notifications").AddBehaviour<Kobble.Rewards.AndroidNotificationHandler>();
        Environment(scene);
        BuildYard(scene);
        yield return 0.2f;

        var camera = scene.CreateNode("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Position = V(0.05f, 1.45f, 3.8f);
        camera.LookAt(V(0.05f, 0.6f, 0));
        camera.AddBehaviour<Camera>(c => c.FieldOfView = 48f);
        camera.AddBehaviour<AudioListener>();

        var pets = scene.CreateNode("DogStage");
        var dogs = new List<SceneNode>(GameConstantsPicker.PetCount);
        for (int i = 0; i < GameConstantsPicker.PetCount; i++)
        {
            var pet = PetPerformerPrefab.Build(scene, pets, i);
            // Expects each performer to have the mover node with the model as its first child; if
            // either is missing, this line throws.
            Outfits.DressPet(pet, pet.FindChild(PetPerformerPrefab.MoverNode)!.GetChild(0));
            // The spot depends on the pet's build. A body width of 0.4 and a back height of 0.9
            // give x = -0.45 + 0.75 + 0.2 = 0.5 and z = 0.05 - 0.1 - 0.2 * 1.4 = -0.33. Backs of
            // 0.7 or lower aren't moved back and stay at z = -0.05.
            pet.LocalPosition = PetSpot(PetLooks.ForIndex(i));
            pet.LocalEulerAngles = V(0, PetHeading, 0);
            pet.SetActive(false);
            dogs.Add(pet);
            // Pauses after each sixth pet. With twelve pets, i = 5 reports about 0.37 and i = 11
            // about 0.57; the value stays below 0.6 and so under the 0.75 that follows the owners.
            if (i % 6 == 5) yield return 0.2f + 0.4f * i / GameConstantsPicker.PetCount;
        }
        // Added once the list is full. A pet's place in it equals its catalogue index, because the
        // loop neither skips nor reorders. The manager sits on the parent, which stays active
        // while its children are off.
        var dogStage = pets.AddBehaviour<TrainingDogManager>(m => m.CharactersDog = dogs);

        var owners = scene.CreateNode("CharacterStage");
        var people = new List<SceneNode>(GameConstantsPicker.OwnerCount);
        for (int i = 0; i < GameConstantsPicker.OwnerCount; i++)
        {
            var owner = OwnerPrefab.Build(scene, owners, i);
            Outfits.DressOwner(owner, i);
            owner.LocalPosition = OwnerSpot;
            owner.LocalEulerAngles = V(0, OwnerHeading, 0);
            owner.SetActive(false);
            people.Add(owner);
        }
        var ownerStage = owners.AddBehaviour<TrainingCharacterManager>(m => m.Characters = people);
        yield return 0.75f;

        BuildUi(scene, dogStage, ownerStage);
        yield return 1f;
    }

    // ---------------------------------------------------------------- the yard

    static void Environment(Scene s)
    {
        var look = s.GetSystem<RenderSettings>();
        look.SkyColor = Palette.Sky;
        look.AmbientColor = new Color(0.56f, 0.55f, 0.6f);
        look.FogColor = new Color(0.76f, 0.88f, 0.96f);
        look.FogStart = 20f;
        look.FogEnd = 70f;
        var sun = s.CreateNode("Sun");
        sun.EulerAngles = V(50f, -30f, 0f);
        sun.AddBehaviour<Light>(l => { l.Color = Palette.Sunlight; l.Intensity = 1.1f; });
        var music = s.CreateNode("Music");
        var source = music.AddBehaviour<AudioSource>(a =>
        {
            a.Clip = s.Runtime.GetService<GameSounds>().Music(MusicKind.Training);
            a.Loop = true;
            a.PlayOnAwake = true;
            a.Volume = 0.35f;
        });
        SoundSettings.Listen(source, GameSound.MusicManage);
    }

    /// <summary>A round lawn inside a picket fence, a sandy ring with a mat in the middle, agility props, trees beyond.</summary>
    static void BuildYard(Scene s)
    {
        const float radius = 7.5f;
        var yard = s.CreateNode("Yard");
        var ground = Box(s, yard, "Lawn", V(0, -0.5f, 0), V(70, 1, 70), Palette.Grass, texture: Surface.Grass);
        ground.Tag = Tags.GroundSurface;
        Solid(ground, V(70, 1, 70));
        // The discs lie on top of each other, so their tops are stepped: the ring's edge at 0.01,
        // the ring at 0.02, the mat at 0.035 and its inner disc at 0.04. Each wider disc shows
        // only as a rim, 0.25 wide round the ring and 0.2 round the mat.
        Cylinder(s, yard, "Ring", V(0, 0.01f, 0), 10f, 0.02f, Palette.Sand);
        Cylinder(s, yard, "RingEdge", V(0, 0.005f, 0), 10.5f, 0.01f, Palette.Path);
        Cylinder(s, yard, "Mat", V(0, 0.025f, 0), 2.6f, 0.02f, Palette.Terracotta);
        Cylinder(s, yard, "MatInner", V(0, 0.03f, 0), 2.2f, 0.02f, Palette.Orange);

        var fence = s.CreateNode("Fence", yard);
        const int sides = 14;
        for (int i = 0; i < sides; i++)
        {
            // Each panel joins two neighbouring corners of a 14-sided figure, about 25.7 degrees
            // apart on the circle of 7.5, which makes it roughly 3.3 long. For the last one b is a
            // full turn, which closes the fence at the first corner.
            float a = i * MathF.PI * 2f / sides, b = (i + 1) * MathF.PI * 2f / sides;
            ParkProps.Fence(s, fence, V(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), V(MathF.Sin(b) * radius, 0, MathF.Cos(b) * radius));
        }

        var props = s.CreateNode("Props", yard);
        Hoop(s, props, V(3.2f, 0, -2.6f), -30f);
        JumpBar(s, props, V(-1.2f, 0, -3.8f), 10f);
        // The cones run diagonally from (2.3, -0.9) to (5.1, -2.9) on the ground. Their centres
        // are at 0.2, half of their height, so they stand on the lawn.
        for (int i = 0; i < 5; i++) Cone(s, props, "AgilityCone", V(2.3f + i * 0.7f, 0.2f, -0.9f - i * 0.5f), 0.3f, 0.4f, i % 2 == 0 ? Palette.Orange : Palette.White);
        DogHouse(s, props, V(-4f, 0, -3.2f), 35f);
        ParkProps.Bench(s, props, V(-5.2f, 0, 0.8f), 95f);
        ParkProps.DogBowl(s, props, V(-2.2f, 0, -1.4f), SceneNode.Untagged, Palette.Blue);
        ParkProps.FlowerBed(s, props, V(4.8f, 0, -4.4f), 1.8f, 0.8f, Palette.Pink);
        ParkProps.FlowerBed(s, props, V(-2.6f, 0, -6.2f), 2.2f, 0.8f, Palette.Purple);

        var trees = s.CreateNode("Trees", yard);
        // The fixed seed gives the same trees each time the yard is built. Each pass draws two
        // numbers, one for the distance and one for the size, so an extra draw would shift the
        // trees after it.
        var rnd = new Random(7);
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.PI * 2f + 0.2f;
            // The upper bound of Next is exclusive, so the whole-number extra is 0 to 4 and the
            // trees stand 10.5 to 14.5 from the centre, outside the fence.
            float r = radius + 3f + rnd.Next(0, 5);
            var at = V(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            // Pines fall on i = 1, 5, 9 and 13. Among the others, multiples of three turn
            // autumnal; 9 is one too, but is already a pine.
            if (i % 4 == 1) ParkProps.PineTree(s, trees, at, 0.9f + (float)rnd.NextDouble() * 0.4f);
            else ParkProps.RoundTree(s, trees, at, 0.9f + (float)rnd.NextDouble() * 0.5f, i % 3 == 0 ? Palette.LeavesAutumn : Palette.Leaves);
        }
    }

    static void Hoop(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var h = Group(s, parent, "AgilityHoop", at, heading);
        foreach (float x in new[] { -0.65f, 0.65f }) Cylinder(s, h, "Post", V(x, 0.6f, 0), 0.08f, 1.2f, Palette.White);
        // Sixteen balls form the ring, starting at the top. With a radius of 0.45 around a height
        // of 0.75, their centres run from 0.3 up to 1.2, level with the tops of the posts.
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.PI * 2f;
            Ball(s, h, "Ring", V(MathF.Sin(a) * 0.45f, 0.75f + MathF.Cos(a) * 0.45f, 0), 0.1f, i % 2 == 0 ? Palette.Red : Palette.Yellow);
        }
    }

    static void JumpBar(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var j = Group(s, parent, "JumpBar", at, heading);
        foreach (float x in new[] { -0.8f, 0.8f }) Box(s, j, "Stand", V(x, 0.45f, 0), V(0.1f, 0.9f, 0.1f), Palette.Blue);
        // A cylinder stands upright by default, so the quarter turn about Z lays it along X, where
        // its 1.6 reaches from one stand to the other. The stripe is slightly thicker than the
        // bar, otherwise it would be hidden inside it.
        Cylinder(s, j, "Bar", V(0, 0.5f, 0), 0.06f, 1.6f, Palette.White, V(0, 0, 90));
        Cylinder(s, j, "Stripe", V(0, 0.5f, 0), 0.065f, 0.3f, Palette.Red, V(0, 0, 90));
    }

    static void DogHouse(Scene s, SceneNode parent, Vector3 at, float heading)
    {
        var house = Group(s, parent, "DogHouse", at, heading);
        Box(s, house, "Walls", V(0, 0.6f, 0), V(1.5f, 1.2f, 1.4f), Palette.Red, texture: Surface.Wood);
        Box(s, house, "RoofL", V(-0.42f, 1.4f, 0), V(1.0f, 0.08f, 1.6f), Palette.WoodDark, V(0, 0, 35));
        Box(s, house, "RoofR", V(0.42f, 1.4f, 0), V(1.0f, 0.08f, 1.6f), Palette.WoodDark, V(0, 0, -35));
        // The front wall ends at z = 0.7, so a door 0.02 thick centred at 0.71 lies just on its
        // outside.
        Box(s, house, "Door", V(0, 0.4f, 0.71f), V(0.6f, 0.7f, 0.02f), Palette.WoodDark);
        // One block stands in for the whole house. It reaches from the ground to 1.4, covering the
        // walls and the lower part of the roof.
        Solid(house, V(1.5f, 1.4f, 1.4f), V(0, 0.7f, 0));
    }

    // ---------------------------------------------------------------- the interface

    static void BuildUi(Scene s, TrainingDogManager dogStage, TrainingCharacterManager ownerStage)
    {
        var sounds = s.Runtime.GetService<GameSounds>();
        var canvas = UiKit.Canvas(s, "TrainingCanvas");
        var hud = Fill(canvas, "Hud");
        var title = Label(hud, "Title", "Training", 84f, TopCenter, V2(0, 34), V2(900, 120), color: Color.White, bold: true);
        title.Effect = TextEffect.Shadow;
        var back = IconButton(hud, "BackButton", SpriteIcon.ArrowLeft, Slate, TopLeft, V2(40, 40), 120f);

        // the wallet: a coin and a bone counter at the top right
        var walletNode = Box(hud, "Wallet", TopRight, V2(-40, 40), V2(330, 230));
        // The last argument is the pill's offset from the top: at 0 and 120, two pills of height
        // 100 leave a gap of 20.
        var coinText = Counter(s, walletNode, "Coins", SpriteIcon.Coin, Palette.Gold, 0f);
        var boneText = Counter(s, walletNode, "Bones", SpriteIcon.Bone, Palette.Bone, 120f);
        var walletSource = walletNode.AddBehaviour<AudioSource>();
        SoundSettings.Listen(walletSource, GameSound.SoundManager);
        var wallet = walletNode.AddBehaviour<CoinsManagerScript>(w =>
        {
            w.CoinTextObjects = [coinText];
            w.BoneTextObjects = [boneText];
            w.CoinSound = sounds.Coin;
            w.BoneSound = sounds.Bone;
            w.ButtonSound = sounds.ButtonClick;
        });

        // the eight commands
        var commands = Box(canvas, "Commands", BottomCenter, V2(0, -36), V2(1380, 270));
        // The backing must not catch the pointer; it only darkens the area behind the buttons.
        Panel(commands, "Back", Center, Vector2.Zero, V2(1380, 270), Shade.WithAlpha(0.35f), 36f).RaycastTarget = false;
        Button Command(int slot, string name, string label, SpriteIcon icon, Color colour)
        {
            // Slots 0 to 3 fill the upper row and 4 to 7 the lower one, as y grows downwards. Slot
            // 5 lands at x = -495 + 330 = -165, y = 62. With buttons of 310 by 112, that leaves
            // gaps of 20 between columns and 12 between rows.
            float x = -495f + (slot % 4) * 330f, y = slot < 4 ? -62f : 62f;
            var b = TextButton(commands, name, label, Center, V2(x, y), V2(310, 112), colour, icon, 36f); // "Play dead" and "Roll over" fit
            b.OnClick.AddListener(wallet, static w => w.ButtonClick());
            return b;
        }
        // The slot number also indexes CommandButtons, so the order of that array and of these
        // calls must stay in step.
        var sit = Command(0, CommandButtons[0], "Sit", SpriteIcon.ArrowDown, Calm);
        var jump = Command(1, CommandButtons[1], "Jump", SpriteIcon.Jump, Calm);
        var roll = Command(2, CommandButtons[2], "Roll over", SpriteIcon.Restart, Calm);
        var dead = Command(3, CommandButtons[3], "Play dead", SpriteIcon.Star, Calm);
        var bark = Command(4, CommandButtons[4], "Bark", SpriteIcon.Bark, Warm);
        var hit = Command(5, CommandButtons[5], "Bad dog", SpriteIcon.Attack, Decline);
        var pet = Command(6, CommandButtons[6], "Pet", SpriteIcon.Hand, Accept);
        var feed = Command(7, CommandButtons[7], "Feed", SpriteIcon.Bone, Accept);
        var cost = Box(feed.Node, "Cost", TopRight, V2(16, -22), V2(96, 52));
        // The badge hangs on the feed button's node and ignores the pointer, so a press on it
        // still counts for the button.
        cost.AddBehaviour<Image>(i => { i.Color = Cream; i.Rounded = 26f; i.RaycastTarget = false; });
        var costIcon = Box(cost, "Icon", MiddleLeft, V2(8, 0), V2(40, 40));
        costIcon.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(SpriteIcon.Bone, Ink); i.RaycastTarget = false; });
        // The number follows BoneCost, but the card in NotEnoughBones spells out "one bone" in
        // words, so a new cost means changing that sentence too.
        Label(cost, "Amount", TrainingSceneManager.BoneCost.ToString(System.Globalization.CultureInfo.InvariantCulture), 34f,
            MiddleRight, V2(-14, 0), V2(40, 48), color: Ink, bold: true);

        // the command words, the pop-ups and the loading screen, in front of everything
        MessagePrefabs.Build(canvas);
        var popups = Fill(canvas, "Popups");
        var noBones = NotEnoughBones(s, popups);
        var loading = LoadingScreenPrefab.Build(s);

        var manager = s.CreateNode("TrainingSceneManager").AddBehaviour<TrainingSceneManager>(m =>
        {
            m.JumpButton = jump;
            m.playDeadButton = dead;
            m.RollOverButton = roll;
            m.HitButton = hit;
            m.BarkButton = bark;
            m.FeedButton = feed;
            m.PetButton = pet;
            m.button1 = sit;
            m.DogAnim = dogStage;
            m.CharacterAnim = ownerStage;
            m.LoadingScreen = loading;
            m.NotEnoughBonesDIalog = noBones;
        });
        // The manager can take its buttons only after they exist, and the clicks can be bound only
        // after the manager exists, so the wiring forms a separate last step. The command buttons
        // already carry the wallet's click handler from Command.
        sit.OnClick.AddListener(manager, static m => m.PlaySit());
        jump.OnClick.AddListener(manager, static m => m.PlayJump());
        roll.OnClick.AddListener(manager, static m => m.PlayRollOver());
        dead.OnClick.AddListener(manager, static m => m.PlayDead());
        bark.OnClick.AddListener(manager, static m => m.BarkButtonCheck());
        hit.OnClick.AddListener(manager, static m => m.AttackButtonCheck());
        pet.OnClick.AddListener(manager, static m => m.PetButtonCheck());
        feed.OnClick.AddListener(manager, static m => m.FeedButtonCheck());
        back.OnClick.AddListener(wallet, static w => w.ButtonClick());
        back.OnClick.AddListener(manager, static m => m.JumpToMainMenu());
        // Escape acts through the back button, so it takes the same route as a click on it.
        EscapePresses(hud, back);
    }

    /// <summary>A balance: a dark pill with the currency's icon and its count.</summary>
    static Text Counter(Scene s, SceneNode parent, string name, SpriteIcon icon, Color colour, float y)
    {
        var pill = Panel(parent, name, TopRight, V2(0, y), V2(330, 100), Shade, 50f);
        pill.RaycastTarget = false;
        var iconNode = Box(pill.Node, "Icon", MiddleLeft, V2(14, 0), V2(76, 76));
        iconNode.AddBehaviour<Image>(i => { i.Sprite = Sprite.Of(icon, colour); i.RaycastTarget = false; });
        // The text starts as "0" and is returned so that the wallet can be given it as a coin or
        // bone display.
        return Label(pill.Node, "Value", "0", 58f, MiddleRight, V2(-28, 0), V2(210, 90), color: Color.White, align: TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>The template of the not-enough-bones card, the store's own; each copy closes itself with its button or Escape.</summary>
    static SceneNode NotEnoughBones(Scene s, SceneNode parent) =>
        StorePanels.NotEnoughDialog(parent, "Not enough bones", "A treat costs one bone. Win levels to earn more bones!", SpriteIcon.Bone, Warm);
}
