/*
 * Builds the park as a node tree in code, step by step, while handing progress figures to whoever
 * enumerates Build. Grounds, furniture, food and pickups come first, and the nodes needed later
 * travel through locals, since the helpers keep no state. The pets follow the interface and the
 * game manager because they take references to both, and the levels come last under a switched-off
 * holder. BuildLevel turns one ParkLevel into targets, a start point and a time coin, then wraps
 * them as a timed or a mission level. IntroFlyIn adds an opening camera path when the stored game
 * mode is 0.
 */
using System.Numerics;
using Kobble.Cameras;
using Kobble.Content;
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Pet;
using Kobble.Platform.Audio;
using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Platform.Scenes;
using Kobble.Scenes.Prefabs;
using Kobble.State;
using static Kobble.Content.Parts;

namespace Kobble.Scenes;

/// <summary>
/// Chapter 0, the Park (build index 2): the park of <see cref="ParkLayout"/> with its food, coins, bones and hazards,
/// every pet of the catalogue waiting inactive, the HUD, controls and dialogs, and the five levels of
/// <see cref="ParkLevels"/>.
/// </summary>
public sealed class ParkScene : ISceneBuilder
{
    public const int Index = 2;
    public int BuildIndex => Index;
    public string Name => "Park";


    /// <summary>
    /// Being an iterator, it does nothing until it is enumerated, and the scene is complete only
    /// once the enumeration has run to its end. Each yielded number is the share of the work done,
    /// so the values must keep rising towards 1 when a step is added or moved.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        SoundSettings.AudioManager(scene);   // before the music and every sound that follows the player's levels
        Environment(scene);
        var world = scene.CreateNode("World");
        var fountain = BuildGrounds(scene, world);
        yield return 0.15f;
        var benches = BuildFurniture(scene, world);
        yield return 0.3f;
        var food = BuildFood(scene, world);
        BuildPickups(scene, world);
        yield return 0.4f;

        var camera = scene.CreateNode("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Position = ParkLayout.FreeRoamSpawn + new Vector3(0, 2.5f, -4f);
        camera.AddBehaviour<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 260f; });
        camera.AddBehaviour<AudioListener>();
        var follow = camera.AddBehaviour<ThirdPersonCamera>(c => { c.distance = 4.2f; c.height = 1.1f; c.pitchMin = -10f; c.pitchMax = 55f; });

        var ui = LevelUiPrefab.Build(scene);
        var hud = PetHudPrefab.Build(ui);
        var quests = QuestPanelPrefab.Build(ui, PrefKeys.Chapters[0].QuestPrefix, ParkQuests.Tabs());
        // At this moment the world node holds the grounds, furniture, food and pickups, but not
        // yet the footprint, the breakables or the people. Moving the call changes what is in the
        // tree when the quests are marked.
        ParkQuests.Mark(world, quests.Manager);
        var tutorial = TutorialOverlayPrefab.Build(ui);
        var footprint = PetEffects.Footprint(scene, world);
        // Nothing in this method adds a CoinsManagerScript directly, so one of the builders called
        // earlier has to bring it. The exclamation mark only quiets the compiler: without a wallet
        // in the scene, the next assignment throws.
        var wallet = scene.FindBehaviour<CoinsManagerScript>()!;
        wallet.CoinObject = SpillCoinPrefab.Build(scene, world, new Vector3(0, -60, 0)); // the breakables spill copies of it
        BuildBreakables(scene, world);
        ParkPeople.Build(scene, world, benches, fountain, ParkLayout.FreeRoamSpawn + new Vector3(2.5f, 0, -1.5f));
        yield return 0.55f;

        var holder = scene.CreateNode("Levels");
        // Switched off before a level is added, so the levels are assembled beneath an inactive
        // parent. The game manager receives this node as LevelHolder, and nothing further down in
        // this method switches it on.
        holder.SetActive(false);
        var spawn = Group(scene, world, "DogModeSpawnPoint", ParkLayout.FreeRoamSpawn, ParkLayout.FreeRoamHeading);
        var pets = scene.CreateNode("Pets");
        // The array goes to the game manager while its slots are still null, because the pets need
        // the manager in their references and so can't be built before it. The loop below fills
        // the slots, which means the manager must hold this very array and not read it too early.
        var dogs = new SceneNode?[GameConstantsPicker.PetCount];
        var gms = scene.CreateNode("GameManager").AddBehaviour<GameManagerScript>(g =>
        {
            ui.ApplyTo(g);
            g.Dogs = dogs;
            g.Cam = follow;
            g.LevelHolder = holder;
            g.DogModeSpawnPoint = spawn;
            g.FoodObjects = food;
        });
        // Connecting takes the finished manager, whereas ApplyTo ran inside its set-up to fill in
        // its fields. The two calls can't be merged, since gms isn't assigned until AddBehaviour
        // returns.
        ui.Connect(gms);

        var refs = new PetSceneRefs
        {
            GMS = gms,
            EnergyBar = hud.EnergyBar,
            HungerHint = hud.HungerHint,
            RefillOffer = hud.RefillOffer,
            FeedButton = hud.FeedButton,
            InteractionButton = hud.InteractionButton,
            AttackButton = hud.AttackButton,
            StickButton = hud.StickButton,
            UnstickButton = hud.UnstickButton,
            Footprint = footprint,
        };
        for (int i = 0; i < dogs.Length; i++)
        {
            dogs[i] = PetPrefab.Build(scene, pets, i, PetLooks.ForIndex(i), refs);
            // Pauses after every sixth pet, so a long catalogue doesn't hold up one single step.
            // With twelve pets, i = 5 reports 0.55 + 0.3 * 5 / 12 = 0.675 and i = 11 reports
            // 0.825. As i stays below the length, the figure can't reach 0.85, which leaves room
            // for the levels.
            if (i % 6 == 5) yield return 0.55f + 0.3f * i / dogs.Length;
        }

        var levelNodes = new SceneNode?[ParkLevels.All.Length];
        // The slot in levelNodes equals the level's index in ParkLevels.All, the same index that
        // IntroFlyIn reads from the LevelSelected preference. Reordering the levels therefore
        // changes what a stored selection means.
        for (int i = 0; i < levelNodes.Length; i++) levelNodes[i] = BuildLevel(scene, holder, i, ParkLevels.All[i], gms, ui);
        // The holder is still inactive here, so the search has to include inactive nodes to find
        // the missions beneath it.
        foreach (var mission in holder.GetBehavioursInChildren<LevelObjectiveManager>(includeInactive: true)) tutorial.AddTo(mission);
        holder.AddBehaviour<LevelManagerGamePlayScript>(l => l.Levels = levelNodes);
        if (scene.Runtime.Prefs.GetInt(PrefKeys.GameModeSelect) == 0) IntroFlyIn(scene, gms, follow);
        yield return 1f;
    }

    /// <summary>
    /// A mission level opens with the camera sweeping down from high over the park to behind the pet at the level's
    /// start; free roam starts behind the pet at once.
    /// </summary>
    static void IntroFlyIn(Scene scene, GameManagerScript gms, ThirdPersonCamera follow)
    {
        int index = scene.Runtime.Prefs.GetInt(PrefKeys.LevelSelected);
        // A stored index outside the table falls back to the first level: with five levels, both
        // -1 and 5 give level 0.
        var level = ParkLevels.All[index >= 0 && index < ParkLevels.All.Length ? index : 0];
        var forward = Forward(level.StartHeading);
        // This is the forward direction turned a quarter about the vertical axis. Heading 0 has
        // forward (0, 0, 1) and side (1, 0, 0); heading 90 has forward (1, 0, 0) and side (0, 0,
        // -1).
        var side = new Vector3(forward.Z, 0, -forward.X);
        var at = level.Start;
        // The four points close in on the start from behind, above and one side. For a start at
        // the origin with heading 0 they run from (10, 16, -26) to (0, 2.2, -4.2). The last one
        // has no sideways part, and its 4.2 equals the follow camera's distance set in Build, so
        // change the two together.
        LevelIntroCamera.Build(scene, gms, follow,
            origin: at - forward * 26f + side * 10f + new Vector3(0, 16f, 0),
            point1: at - forward * 12f + side * 6f + new Vector3(0, 6f, 0),
            point2: at - forward * 7f + side * 2f + new Vector3(0, 3.5f, 0),
            point3: at - forward * 4.2f + new Vector3(0, 2.2f, 0));
    }

    /// <summary>Props that break when the pet runs or jumps into them, spilling coins and adding to the score.</summary>
    static void BuildBreakables(Scene s, SceneNode world)
    {
        var node = s.CreateNode("Breakables", world);
        foreach (var at in ParkLayout.TrashCans) TrashCanPrefab.Build(s, node, at);
        foreach (var at in ParkLayout.PicnicBaskets) PicnicBasketPrefab.Build(s, node, at);
        var balloons = new[] { Palette.Red, Palette.Blue, Palette.Yellow };
        // The remainder makes the colours repeat along the layout: balloons 0, 1 and 2 are red,
        // blue and yellow, and balloon 3 is red again. The flower pots alternate in the same way
        // between two blooms.
        for (int i = 0; i < ParkLayout.Balloons.Length; i++) BalloonPrefab.Build(s, node, ParkLayout.Balloons[i], balloons[i % balloons.Length]);
        var blooms = new[] { Palette.Pink, Palette.Purple };
        for (int i = 0; i < ParkLayout.FlowerPots.Length; i++) FlowerPotPrefab.Build(s, node, ParkLayout.FlowerPots[i], blooms[i % blooms.Length]);
        HotDogCartPrefab.Build(s, node, ParkLayout.BreakableCart);
    }

    // ---------------------------------------------------------------- the park

    static void Environment(Scene scene)
    {
        var look = scene.GetSystem<RenderSettings>();
        look.SkyColor = Palette.Sky;
        look.AmbientColor = new Color(0.55f, 0.55f, 0.6f);
        look.FogColor = new Color(0.75f, 0.87f, 0.95f);
        look.FogStart = 45f;
        // The fog ends at 140, well short of the camera's far clip of 260, so distant things have
        // faded into the fog colour before they would be cut off. Keep that order when changing
        // either distance.
        look.FogEnd = 140f;
        var sun = scene.CreateNode("Sun");
        sun.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddBehaviour<Light>(l => { l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1.1f; });
        var music = scene.CreateNode("Music");
        var musicSource = music.AddBehaviour<AudioSource>(a =>
        {
            a.Clip = scene.Runtime.GetService<GameSounds>().Music(MusicKind.Park);
            a.Loop = true;
            a.PlayOnAwake = true;
            a.Volume = 0.35f;
        });
        SoundSettings.Listen(musicSource, Kobble.Menu.GameSound.MusicManage);
    }

    /// <summary>The ground, paths, water and fences; returns the fountain.</summary>
    static SceneNode BuildGrounds(Scene s, SceneNode world)
    {
        float size = ParkLayout.HalfSize * 2f;
        // Centred at -0.5 and 1 thick, the lawn has its top at y = 0, the height on which the
        // layout stands. The extra 40 carries the grass 20 units past the fence on each side, and
        // the solid volume gets the same size as the visible box.
        var ground = Box(s, world, "Lawn", new Vector3(0, -0.5f, 0), new Vector3(size + 40, 1f, size + 40), Palette.Grass, texture: "grass");
        ground.Tag = Tags.GroundSurface;
        Solid(ground, new Vector3(size + 40, 1f, size + 40));
        float w = ParkLayout.AvenueHalfWidth * 2f;
        // The flat strips overlap, so each kind tops out at a slightly different height to keep
        // their surfaces from flickering: 0.02 for this avenue, 0.021 for the loop path, 0.022 for
        // the other avenue and 0.03 for the plaza.
        Box(s, world, "AvenueNorthSouth", new Vector3(0, 0.01f, 0), new Vector3(w, 0.02f, size), Palette.Path);
        Box(s, world, "AvenueEastWest", new Vector3(0, 0.012f, 0), new Vector3(size, 0.02f, w), Palette.Path);
        Cylinder(s, world, "Plaza", new Vector3(0, 0.015f, 0), ParkLayout.PlazaRadius * 2f, 0.03f, Palette.Paving, texture: "tiles");
        // Note that z comes before x in these tuples. The first, (20, 0, 40, false), is a strip
        // centred on x = 0, z = 20 and reaching from x = -20 to 20; the four together form a
        // square around the plaza.
        foreach (var (z, x, len, alongZ) in new[] { (20f, 0f, 40f, false), (-20f, 0f, 40f, false), (0f, 20f, 40f, true), (0f, -20f, 40f, true) })
            Box(s, world, "LoopPath", new Vector3(x, 0.011f, z), alongZ ? new Vector3(2.4f, 0.02f, len) : new Vector3(len, 0.02f, 2.4f), Palette.Path);

        var fountain = ParkProps.Fountain(s, world, Vector3.Zero, ParkLayout.FountainRadius);
        ParkProps.Pond(s, world, ParkLayout.PondCentre, ParkLayout.PondRadius);
        ParkProps.Sandbox(s, world, ParkLayout.SandboxCentre, ParkLayout.SandboxSize);

        // the fence all round, with the gate closed at the south
        float h = ParkLayout.HalfSize;
        var fence = s.CreateNode("Fence", world);
        ParkProps.Fence(s, fence, new Vector3(-h, 0, -h), new Vector3(-h, 0, h));
        ParkProps.Fence(s, fence, new Vector3(h, 0, -h), new Vector3(h, 0, h));
        ParkProps.Fence(s, fence, new Vector3(-h, 0, h), new Vector3(h, 0, h));
        // The south side is fenced in two pieces that stop at x = -3 and x = 3, leaving exactly
        // the 6 units that the gate fills.
        ParkProps.Fence(s, fence, new Vector3(-h, 0, -h), new Vector3(-3, 0, -h));
        ParkProps.Fence(s, fence, new Vector3(3, 0, -h), new Vector3(h, 0, -h));
        var gate = Box(s, fence, "Gate", new Vector3(0, 0.9f, -h), new Vector3(6, 1.8f, 0.15f), Palette.WoodDark, texture: "wood");
        // The solid volume is taller and thicker than the visible gate. Its centre lies 0.3 above
        // the gate's own 0.9, so with a height of 2.4 it reaches from the ground to 2.4, while the
        // wood ends at 1.8.
        Solid(gate, new Vector3(6, 2.4f, 0.3f), new Vector3(0, 0.3f, 0));
        // With a radius of 0.2, posts centred at 3.2 have their inner edges at 3.0, flush with the
        // ends of the gate.
        foreach (float x in new[] { -3.2f, 3.2f })
            Cylinder(s, fence, "GatePost", new Vector3(x, 1.3f, -h), 0.4f, 2.6f, Palette.Stone);

        var hedges = s.CreateNode("Hedges", world);
        foreach (var (a, b) in ParkLayout.Hedges) ParkProps.Hedge(s, hedges, a, b);
        var beds = s.CreateNode("FlowerBeds", world);
        int k = 0;
        foreach (var (at, size3) in ParkLayout.FlowerBeds)
            ParkProps.FlowerBed(s, beds, at, size3.X, size3.Z, (k++ % 2) == 0 ? Palette.Pink : Palette.Purple);
        return fountain;
    }

    /// <summary>Trees, benches, lamps, picnic things and the playground; returns the benches in layout order.</summary>
    static List<SceneNode> BuildFurniture(Scene s, SceneNode world)
    {
        var trees = s.CreateNode("Trees", world);
        int k = 0;
        foreach (var (at, scale, pine) in ParkLayout.Trees)
        {
            // The counter moves on only in the round-tree branch, so pines don't disturb the
            // pattern: the fourth, eighth and twelfth round trees are autumn ones, however many
            // pines stand between them.
            if (pine) ParkProps.PineTree(s, trees, at, scale);
            else ParkProps.RoundTree(s, trees, at, scale, (k++ % 4) == 3 ? Palette.LeavesAutumn : Palette.Leaves);
        }
        var furniture = s.CreateNode("Furniture", world);
        var benches = new List<SceneNode>(ParkLayout.Benches.Length);
        foreach (var (at, heading) in ParkLayout.Benches) benches.Add(ParkProps.Bench(s, furniture, at, heading));
        foreach (var at in ParkLayout.Lamps) ParkProps.LampPost(s, furniture, at);
        var colours = new[] { (Palette.Red, Palette.White), (Palette.Blue, Palette.White), (Palette.Yellow, Palette.Orange), (Palette.Pink, Palette.White) };
        for (int i = 0; i < ParkLayout.PicnicBlankets.Length; i++)
        {
            var (at, heading) = ParkLayout.PicnicBlankets[i];
            ParkProps.PicnicBlanket(s, furniture, at, heading, colours[i % colours.Length].Item1, colours[i % colours.Length].Item2);
        }
        foreach (var (at, heading) in ParkLayout.PicnicTables) ParkProps.PicnicTable(s, furniture, at, heading);

        // the playground: swings that knock a running pet over, a slide, and beach balls to chase
        string hitBack = Tags.ObjectHitBack;
        ParkProps.SwingSet(s, furniture, ParkLayout.SwingSet.At, ParkLayout.SwingSet.Heading, hitBack);
        ParkProps.Slide(s, furniture, ParkLayout.Slide.At, ParkLayout.Slide.Heading);
        foreach (var at in ParkLayout.BeachBalls) ParkProps.BeachBall(s, furniture, at, hitBack);
        ParkProps.Wheelbarrow(s, furniture, ParkLayout.Wheelbarrow.At, ParkLayout.Wheelbarrow.Heading, hitBack);

        // the hot-dog cart: its body knocks a running pet over, its grill sets it alight
        var cart = ParkProps.HotDogCart(s, furniture, ParkLayout.HotDogCart.At, ParkLayout.HotDogCart.Heading, Tags.PickObjectsFire, out var grill);
        cart.Tag = hitBack;
        var flames = s.CreateNode("GrillFlames", grill);
        flames.LocalPosition = new Vector3(0, 0.8f, 0);
        // At 40 particles a second living half a second each, about 20 are alive at once, which
        // stays under the cap of 40. The upward gravity makes the flames rise, and the end
        // colour's zero alpha fades them out.
        flames.AddBehaviour<ParticleEmitter>(e =>
        {
            e.Rate = 40f; e.Lifetime = 0.5f; e.StartSpeed = 1.2f; e.SpreadAngle = 15f; e.Radius = 0.4f;
            e.StartSize = 0.22f; e.EndSize = 0.04f; e.StartColor = Palette.Fire; e.EndColor = new Color(0.9f, 0.2f, 0.05f, 0f);
            e.Gravity = new Vector3(0, 1.2f, 0); e.MaxParticles = 40;
        });

        // The last argument comes from the duck's own X, so ducks at different X differ from each
        // other, yet each build of the scene gives the same result.
        foreach (var at in ParkLayout.PondDucks)
            ParkProps.Duck(s, furniture, at + new Vector3(0, 0.02f, 0), at.X * 37f);
        return benches;
    }

    /// <summary>The food sources: each is tagged "Food", marked for the pet, and gets a screen pointer from the controller.</summary>
    static SceneNode?[] BuildFood(Scene s, SceneNode world)
    {
        var node = s.CreateNode("Food", world);
        // The hamper takes slot 0 and the bowls follow in layout order; the array returned from
        // this list becomes the game manager's FoodObjects.
        var list = new List<SceneNode?> { ParkProps.PicnicBasket(s, node, ParkLayout.PicnicHamper, Tags.Food) };
        var bowls = new[] { Palette.Red, Palette.Blue, Palette.Yellow };
        for (int i = 0; i < ParkLayout.DogBowls.Length; i++)
            list.Add(ParkProps.DogBowl(s, node, ParkLayout.DogBowls[i], Tags.Food, bowls[i % bowls.Length]));
        foreach (var food in list)
        {
            food!.AddBehaviour<DogFoodBehaviour>();
            // The pointer behaviour starts disabled, and nothing in this class enables it. Its
            // pool position lies 60 below the lawn, out of sight.
            food.AddBehaviour<FoodIndecatorsScript>(f => { f.objectPoolPos = new Vector3(0, -60, 0); f.Enabled = false; });
        }
        return [.. list];
    }

    static void BuildPickups(Scene s, SceneNode world)
    {
        var coins = s.CreateNode("Coins", world);
        foreach (var at in ParkLayout.Coins)
        {
            var coin = ParkProps.Coin(s, coins, at, Tags.Coin);
            // Relies on the order of the coin's children: the first is the part that spins, the
            // second carries the burst. A coin model with fewer than two children, or with them
            // swapped, breaks this loop.
            coin.GetChild(0).AddBehaviour<Rotate>();
            coin.GetChild(1).AddBehaviour<ParticleEmitter>(e =>
            {
                // A rate of 0 with a single burst at time 0 and no looping gives one puff of 12
                // particles per play, within the limit of 16.
                e.Bursts = [new ParticleBurst(0f, 12)]; e.Rate = 0f; e.Looping = false; e.Duration = 0.6f; e.Lifetime = 0.5f;
                e.StartSpeed = 2.5f; e.SpreadAngle = 80f; e.StartSize = 0.12f; e.EndSize = 0.02f;
                e.StartColor = Palette.Gold; e.EndColor = Palette.White.WithAlpha(0f); e.MaxParticles = 16;
            });
        }
        var bones = s.CreateNode("Bones", world);
        foreach (var at in ParkLayout.Bones) ParkProps.Bone(s, bones, at, Tags.Bone);
        var flashes = s.CreateNode("Flashes", world);
        foreach (var at in ParkLayout.Flashes) ParkProps.Flash(s, flashes, at, Tags.Flash);
    }

    // ---------------------------------------------------------------- levels

    /// <summary>A level of <see cref="ParkLevels"/>: its targets, start point and time coin under the level's node.</summary>
    static SceneNode BuildLevel(Scene s, SceneNode holder, int index, ParkLevel level, GameManagerScript gms, LevelUiPrefab ui)
    {
        var pointerOffset = new Vector3(0, -70, 0);
        // The level's own node is created by the interface builders further down, and they need
        // the start and the targets as arguments. The things are therefore gathered under this
        // temporary child of the holder first.
        var staging = Group(s, holder, "Level" + index + " objects", Vector3.Zero);
        var start = Group(s, staging, "PlayerDogPoint", level.Start, level.StartHeading);
        // Three units straight ahead of the pet's start: from (0, 0, 0) with heading 90 the coin's
        // place is (3, 0, 0), before TimeCoin lifts it.
        var timeCoin = ParkTargets.TimeCoin(s, staging, level.Start + Forward(level.StartHeading) * 3f, Tags.Coin);
        // The outer index is the objective and the inner one the place, and p restarts at 0 for
        // each objective, so names and colours start over as well.
        var targets = new SceneNode?[level.Objectives.Length][];
        for (int o = 0; o < level.Objectives.Length; o++)
        {
            var objective = level.Objectives[o];
            targets[o] = new SceneNode?[objective.Places.Length];
            for (int p = 0; p < objective.Places.Length; p++)
                targets[o][p] = ParkTargets.Build(s, staging, objective.Kind, objective.Places[p], p);
        }

        SceneNode node;
        if (level.IsTimed)
        {
            // A timed level hands over its first objective alone, so its list must have at least
            // one entry; an empty one throws here.
            var objective = level.Objectives[0];
            var handler = ui.TimedLevel(holder, "Level" + index, gms, level.ObjectiveDetail, start, objective.DetectionTag, targets[0],
                objective.TargetNumber, level.TimeinSeconds, pointerOffset);
            handler.TimeCoin = timeCoin;
            node = handler.Node;
        }
        else
        {
            var items = new InteractionItems[level.Objectives.Length];
            for (int o = 0; o < items.Length; o++)
            {
                var objective = level.Objectives[o];
                items[o] = new InteractionItems
                {
                    Name = objective.Name,
                    TaskDetail = objective.TaskDetail,
                    DetectionTag = objective.DetectionTag,
                    InteractItems = targets[o],
                    TargetNumber = objective.TargetNumber,
                };
            }
            var manager = ui.MissionLevel(holder, "Level" + index, gms, level.ObjectiveDetail, start, items, pointerOffset);
            manager.TimeCoin = timeCoin;
            node = manager.Node;
        }
        // Passing false keeps the local position and turn, so the places are now read relative to
        // the level node. That node has to sit at the origin, unturned and unscaled, for the
        // targets to stand where ParkLevels puts them.
        staging.SetParent(node, worldPositionStays: false); // the level's things come and go with it
        return node;
    }

    /// <summary>
    /// Turns a heading in degrees into a unit vector on the ground: 0 gives +Z and 90 gives +X.
    /// </summary>
    static Vector3 Forward(float heading)
    {
        float r = heading * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }
}
