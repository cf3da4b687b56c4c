using System.Numerics;
using Kobble.Cameras;
using Kobble.Content;
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Pet;
using Kobble.Platform.Audio;
using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Scenes;
using Kobble.Prefabs;
using Kobble.State;
using static Kobble.Content.Parts;

namespace Kobble.Scenes.Chapters;

/// <summary>
/// A chapter scene built from its <see cref="ChapterDefinition"/>: the place with its food, coins, bones and
/// hazards, its people and animals, every pet of the catalogue waiting inactive, the HUD, controls and dialogs,
/// one <see cref="GameManagerScript"/> and the five levels. The definition is checked first; one that refers to
/// something missing is refused with a <see cref="ChapterDefinitionException"/>.
/// </summary>
public sealed class ChapterScene(ChapterDefinition chapter) : ISceneBuilder
{
    public ChapterDefinition Chapter { get; } = chapter;
    public int BuildIndex => PrefKeys.Chapters[Chapter.Chapter].BuildIndex;
    public string Name => Chapter.Name;

    public IEnumerable<float> Build(Scene scene)
    {
        ChapterCheck.Verify(Chapter);
        var c = Chapter;
        SoundSettings.AudioManager(scene);   // before the music and every sound that follows the player's levels
        Environment(scene, c);
        var world = scene.CreateNode("World");
        ChapterPlace.Ground(scene, world, c);
        yield return 0.15f;
        var props = ChapterPlace.Props(scene, world, c);
        yield return 0.3f;
        var food = BuildFood(scene, world, c);
        BuildPickups(scene, world, c);
        yield return 0.4f;

        var camera = scene.CreateNode("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Position = c.FreeRoamSpawn + new Vector3(0, 2.5f, -4f);
        camera.AddBehaviour<Camera>(cam => { cam.FieldOfView = 55f; cam.FarClip = 260f; });
        camera.AddBehaviour<AudioListener>();
        var follow = camera.AddBehaviour<ThirdPersonCamera>(t => { t.distance = 4.2f; t.height = 1.1f; t.pitchMin = -10f; t.pitchMax = 55f; });

        var ui = LevelUiPrefab.Build(scene);
        var hud = PetHudPrefab.Build(ui);
        var footprint = PetEffects.Footprint(scene, world);
        var wallet = scene.FindBehaviour<CoinsManagerScript>()!;
        wallet.CoinObject = SpillCoinPrefab.Build(scene, world, new Vector3(0, -60, 0)); // the breakables spill copies of it
        ChapterPlace.Hazards(scene, world, c);
        ChapterPlace.Life(scene, world, c, props);
        var quests = QuestPanelPrefab.Build(ui, PrefKeys.Chapters[c.Chapter].QuestPrefix, Tabs(c));
        MarkQuests(scene, c, world, quests.Manager);
        var tutorial = TutorialOverlayPrefab.Build(ui);
        yield return 0.55f;

        var holder = scene.CreateNode("Levels");
        holder.SetActive(false);
        var spawn = Group(scene, world, "DogModeSpawnPoint", c.FreeRoamSpawn, c.FreeRoamHeading);
        var pets = scene.CreateNode("Pets");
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
            if (i % 6 == 5) yield return 0.55f + 0.3f * i / dogs.Length;
        }

        var levelNodes = new SceneNode?[c.Levels.Length];
        for (int i = 0; i < levelNodes.Length; i++) levelNodes[i] = BuildLevel(scene, holder, i, c.Levels[i], gms, ui);
        foreach (var mission in holder.GetBehavioursInChildren<LevelObjectiveManager>(includeInactive: true)) tutorial.AddTo(mission);
        holder.AddBehaviour<LevelManagerGamePlayScript>(l => l.Levels = levelNodes);
        if (scene.Runtime.Prefs.GetInt(PrefKeys.GameModeSelect) == 0) IntroFlyIn(scene, c, gms, follow);
        yield return 1f;
    }

    /// <summary>The tag a target's reporter listens for: what the objective's text asks the pet to do.</summary>
    public static string DetectionTag(ObjectiveKind how) => how switch
    {
        ObjectiveKind.Smash => Tags.DogHeadAttack,
        ObjectiveKind.Catch => Tags.DogHead,
        ObjectiveKind.Carry => CarryToSpotBehaviour.DroppedTag,
        ObjectiveKind.JumpTo => JumpToReachBehaviour.JumpedTag,
        _ => Tags.Player,
    };

    /// <summary>
    /// A mission level opens with the camera sweeping down from high over the place to behind the pet at the
    /// level's start; free roam starts behind the pet at once.
    /// </summary>
    static void IntroFlyIn(Scene scene, ChapterDefinition c, GameManagerScript gms, ThirdPersonCamera follow)
    {
        int index = scene.Runtime.Prefs.GetInt(PrefKeys.LevelSelected);
        var level = c.Levels[index >= 0 && index < c.Levels.Length ? index : 0];
        var forward = Forward(level.StartHeading);
        var side = new Vector3(forward.Z, 0, -forward.X);
        var at = level.Start;
        float scale = c.Rooms.Length > 0 ? 0.5f : 1f; // indoors the sweep stays under the roofline
        LevelIntroCamera.Build(scene, gms, follow,
            origin: at - forward * 26f * scale + side * 10f * scale + new Vector3(0, 16f * scale, 0),
            point1: at - forward * 12f * scale + side * 6f * scale + new Vector3(0, 6f * scale, 0),
            point2: at - forward * 7f * scale + side * 2f * scale + new Vector3(0, 3.5f * scale, 0),
            point3: at - forward * 4.2f + new Vector3(0, 2.2f, 0));
    }

    static void Environment(Scene scene, ChapterDefinition c)
    {
        var look = scene.GetSystem<RenderSettings>();
        look.SkyColor = c.Look.Sky;
        look.AmbientColor = c.Look.Ambient;
        look.FogColor = c.Look.Fog;
        look.FogStart = c.Look.FogStart;
        look.FogEnd = c.Look.FogEnd;
        var sun = scene.CreateNode("Sun");
        sun.EulerAngles = new Vector3(c.Look.SunPitch, c.Look.SunHeading, 0f);
        sun.AddBehaviour<Light>(l => { l.Color = c.Look.Sun; l.Intensity = c.Look.SunIntensity; });
        var music = scene.CreateNode("Music");
        var musicSource = music.AddBehaviour<AudioSource>(a =>
        {
            a.Clip = scene.Runtime.GetService<GameSounds>().Music(c.Music);
            a.Loop = true;
            a.PlayOnAwake = true;
            a.Volume = 0.35f;
        });
        SoundSettings.Listen(musicSource, Kobble.Menu.GameSound.MusicManage);
    }

    /// <summary>The food sources: each is tagged "Food", marked for the pet, and gets a screen pointer from the controller.</summary>
    static SceneNode?[] BuildFood(Scene s, SceneNode world, ChapterDefinition c)
    {
        var node = s.CreateNode("Food", world);
        var bowls = new[] { Palette.Red, Palette.Blue, Palette.Yellow };
        var list = new List<SceneNode?>();
        int k = 0;
        foreach (var f in c.Food)
        {
            list.Add(f.Kind switch
            {
                FoodKind.PicnicHamper => ParkProps.PicnicBasket(s, node, f.At, Tags.Food),
                FoodKind.Trough => ChapterYardProps.Trough(s, node, f.At, Tags.Food),
                _ => ParkProps.DogBowl(s, node, f.At, Tags.Food, f.Colour ?? bowls[k++ % bowls.Length]),
            });
        }
        foreach (var food in list)
        {
            food!.AddBehaviour<DogFoodBehaviour>();
            food.AddBehaviour<FoodIndecatorsScript>(f => { f.objectPoolPos = new Vector3(0, -60, 0); f.Enabled = false; });
        }
        return [.. list];
    }

    static void BuildPickups(Scene s, SceneNode world, ChapterDefinition c)
    {
        var coins = s.CreateNode("Coins", world);
        foreach (var at in c.Coins)
        {
            var coin = ParkProps.Coin(s, coins, at, Tags.Coin);
            coin.GetChild(0).AddBehaviour<Rotate>();
            coin.GetChild(1).AddBehaviour<ParticleEmitter>(e =>
            {
                e.Bursts = [new ParticleBurst(0f, 12)]; e.Rate = 0f; e.Looping = false; e.Duration = 0.6f; e.Lifetime = 0.5f;
                e.StartSpeed = 2.5f; e.SpreadAngle = 80f; e.StartSize = 0.12f; e.EndSize = 0.02f;
                e.StartColor = Palette.Gold; e.EndColor = Palette.White.WithAlpha(0f); e.MaxParticles = 16;
            });
        }
        var bones = s.CreateNode("Bones", world);
        foreach (var at in c.Bones) ParkProps.Bone(s, bones, at, Tags.Bone);
        var flashes = s.CreateNode("Flashes", world);
        foreach (var at in c.Flashes) ParkProps.Flash(s, flashes, at, Tags.Flash);
    }

    static QuestTab[] Tabs(ChapterDefinition c) =>
        [.. c.Quests.Select(q => new QuestTab { QuestID = q.QuestID, QuestDetails = q.QuestDetails, Count = q.Count })];

    /// <summary>
    /// Marks the chapter's things under <paramref name="world"/> for their quests; a quest with nothing to count is
    /// refused. Each quest's things also count once each towards a group scorer, which pays a bonus when the
    /// pet has done every one of them.
    /// </summary>
    static void MarkQuests(Scene s, ChapterDefinition c, SceneNode world, LevelQuestManager manager)
    {
        var scorers = s.CreateNode("Quest groups", world);
        foreach (var quest in c.Quests)
        {
            var things = world.FindChild(quest.Group)?.Children.Where(t => t.Name == quest.Thing).ToList() ?? [];
            if (things.Count == 0)
                throw new ChapterDefinitionException(c, $"quest '{quest.QuestID}'", nameof(ChapterQuest.Thing),
                    $"nothing named '{quest.Thing}' in the group '{quest.Group}'");
            var scorer = s.CreateNode(quest.QuestID, scorers).AddBehaviour<ObjectCompleteBehaviour>(o =>
            {
                o.NameOfObject = GroupDone(quest);
                o.ItemPoint = quest.ItemPoint * things.Count;
                o.NumberOfTotalObjects = things.Count;
            });
            foreach (var thing in things)
            {
                var feeler = Feeler(thing);
                LevelQuestMarkers.Add(feeler, quest.How, quest.QuestID, quest.NameOfObject, quest.ItemPoint, manager);
                feeler.AddBehaviour<LevelQuestTagBehaviour>(t =>
                {
                    t.tagCheck = LevelQuestMarkers.TagOf(quest.How);
                    t.LQMReference = manager;
                    t.OCB = scorer;
                    t.HitEffect = false; // the quest marker beside it already shows the hit
                });
            }
        }
    }

    /// <summary>
    /// The node of a thing that hears the pet's touches: an animal's body bone (where its collider is, so the tongue
    /// and the body meet it there), a child made to hear them, otherwise the thing itself.
    /// </summary>
    static SceneNode Feeler(SceneNode thing) => Tagged(thing, Tags.AnimalTonguePoint) ?? thing.FindChild(QuestFeelerName) ?? thing;

    /// <summary>A thing's child that hears a quest's touches in its place (the top of a haystack to climb).</summary>
    public const string QuestFeelerName = "QuestFeeler";

    static SceneNode? Tagged(SceneNode node, string tag)
    {
        if (node.CompareTag(tag)) return node;
        foreach (var child in node.Children)
            if (Tagged(child, tag) is SceneNode found) return found;
        return null;
    }

    /// <summary>What the player reads when every thing of a quest's group is done, in the quest's own verb: "Every pigeon licked!".</summary>
    public static string GroupDone(ChapterQuest quest) => $"Every {quest.NameOfObject.ToLowerInvariant()} " + (quest.QuestDetails.Split(' ')[0] switch
    {
        "Collect" => "collected!",
        "Dig" => "dug up!",
        "Visit" => "visited!",
        "Sniff" => "sniffed!",
        "Chase" => "chased!",
        "Catch" => "caught!",
        "Climb" => "climbed!",
        "Pop" => "popped!",
        "Break" => "broken!",
        _ => quest.How switch
        {
            QuestMarkerKind.Lick => "licked!",
            QuestMarkerKind.HeadAttack => "smashed!",
            _ => "found!",
        },
    });

    /// <summary>A level: its targets, start point and time coin under the level's node.</summary>
    static SceneNode BuildLevel(Scene s, SceneNode holder, int index, ChapterLevel level, GameManagerScript gms, LevelUiPrefab ui)
    {
        var pointerOffset = new Vector3(0, -70, 0);
        var staging = Group(s, holder, "Level" + index + " objects", Vector3.Zero);
        var start = Group(s, staging, "PlayerDogPoint", level.Start, level.StartHeading);
        var timeCoin = ChapterTargets.TimeCoin(s, staging, level.Start + Forward(level.StartHeading) * 3f, Tags.Coin);
        var targets = new SceneNode?[level.Objectives.Length][];
        for (int o = 0; o < level.Objectives.Length; o++)
        {
            var objective = level.Objectives[o];
            targets[o] = new SceneNode?[objective.Places.Length];
            for (int p = 0; p < objective.Places.Length; p++)
            {
                targets[o][p] = ChapterTargets.Build(s, staging, objective.Target, objective.Places[p], p);
                if (objective.How == ObjectiveKind.Smash) ChapterTargets.MakeKnockable(s, targets[o][p]!, objective.Target);
                if (objective.How == ObjectiveKind.JumpTo) targets[o][p]!.AddBehaviour<JumpToReachBehaviour>();
            }
            if (objective is { How: ObjectiveKind.Carry, DropAt: Vector3 drop })
            {
                ChapterTargets.DropSpot(s, staging, drop, objective.DropRadius);
                foreach (var target in targets[o]) ChapterTargets.MakeCarriable(target!, drop, objective.DropRadius);
            }
        }

        SceneNode node;
        if (level.IsTimed)
        {
            var objective = level.Objectives[0];
            var handler = ui.TimedLevel(holder, "Level" + index, gms, level.ObjectiveDetail, start, DetectionTag(objective.How), targets[0],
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
                    DetectionTag = DetectionTag(objective.How),
                    InteractItems = targets[o],
                    TargetNumber = objective.TargetNumber,
                };
            }
            var manager = ui.MissionLevel(holder, "Level" + index, gms, level.ObjectiveDetail, start, items, pointerOffset);
            manager.TimeCoin = timeCoin;
            node = manager.Node;
        }
        staging.SetParent(node, worldPositionStays: false); // the level's things come and go with it
        return node;
    }

    internal static Vector3 Forward(float heading)
    {
        float r = heading * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }
}
