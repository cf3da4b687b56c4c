/*
 * Builds a small test scene and then plays it without input. Build lays out the lawn, the
 * managers, two rows of props and a camera, and collects the props in one list, front row first.
 * It gives that list to ShowcaseKnocker, which sits on a tagged trigger sphere. Once started, its
 * routine walks the list a single time: machines are started through their own script, and other
 * props are hit by moving the sphere onto them.
 */
using System.Collections;
using System.Numerics;
using Kobble.Content;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Platform.Scenes;
using Kobble.Platform.Time;
using Kobble.Prefabs;
using Kobble.State;
using Kobble.World;

namespace Kobble.Scenes;

/// <summary>
/// A lawn with every breakable and interactive prop in two rows, facing the camera, and an unseen pet that head-butts each in turn
/// and starts the machines, so the props can be watched and tuned (<c>--scene 120</c>).
/// </summary>
public sealed class BreakablesShowcase : ISceneBuilder
{
    public const int Index = BuildIndices.BreakablesShowcase;

    public int BuildIndex => Index;
    public string Name => "Breakables showcase";

    public IEnumerable<float> Build(Scene scene)
    {
        var settings = scene.GetSystem<RenderSettings>();
        settings.FogStart = 30f;
        settings.FogEnd = 90f;

        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathUtil.FromEulerDegrees(new Vector3(50f, -30f, 0f));
        sun.AddBehaviour<Light>(l => l.Color = Palette.Sunlight);

        var ground = scene.CreateNode("Ground");
        ground.AddBehaviour<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Plane;
            r.Size = new Vector3(60f, 1f, 60f);
            r.Material = new Material(Palette.Grass) { Texture = Surface.Grass };
        });
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0, the height at
        // which the props are placed.
        ground.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(60f, 1f, 60f); b.Center = new Vector3(0f, -0.5f, 0f); });

        var sounds = scene.Runtime.GetService<GameSounds>();
        var hud = scene.CreateNode("Item Interact Manager");
        hud.AddBehaviour<AudioSource>();
        hud.AddBehaviour<ItemInteractManager>();
        var wallet = scene.CreateNode("Wallet");
        wallet.AddBehaviour<CoinsManagerScript>(w => w.CoinObject = SpillCoinPrefab.Build(scene, null, Vector3.Zero));

        var targets = new List<SceneNode>();
        SceneNode[] front =
        [
            TrashCanPrefab.Build(scene, null, new Vector3(8f, 0f, 4f)),
            PicnicBasketPrefab.Build(scene, null, new Vector3(6f, 0f, 4f)),
            BalloonPrefab.Build(scene, null, new Vector3(4.5f, 0f, 4f)),
            FlowerPotPrefab.Build(scene, null, new Vector3(3f, 0f, 4f)),
            HotDogCartPrefab.Build(scene, null, new Vector3(0f, 0f, 4f)),
            VasePrefab.Build(scene, null, new Vector3(-3f, 0f, 4f)),
            LampPrefab.Build(scene, null, new Vector3(-4.5f, 0f, 4f)),
            PlatePrefab.Build(scene, null, new Vector3(-6f, 0f, 4f)),
        ];
        SceneNode[] back =
        [
            CratePrefab.Build(scene, null, new Vector3(6f, 0f, 0f)),
            HayBalePrefab.Build(scene, null, new Vector3(3f, 0f, 0f)),
            BucketPrefab.Build(scene, null, new Vector3(0f, 0f, 0f)),
            WashingMachinePrefab.Build(scene, null, new Vector3(-3f, 0f, 0f)),
            BallLauncherPrefab.Build(scene, null, new Vector3(-6f, 0f, 0f)),
        ];
        // List order is knocking order: the front row from x = 8 down to -6, then the back row
        // from x = 6 down to -6.
        targets.AddRange(front);
        targets.AddRange(back);
        yield return 0.7f;

        var head = scene.CreateNode("Head Attack");
        head.Tag = Tags.DogHeadAttack;
        // The sphere waits 10 below the lawn, out of reach of the props; Knock returns it to the
        // same height after each hit.
        head.LocalPosition = new Vector3(0f, -10f, 0f);
        // Kinematic, so gravity does not pull the sphere away and only Knock moves it.
        head.AddBehaviour<Rigidbody>(b => b.IsKinematic = true);
        head.AddBehaviour<SphereCollider>(c => { c.Radius = 0.35f; c.IsTrigger = true; });
        head.AddBehaviour<ShowcaseKnocker>(k => k.Targets = targets);

        var cam = scene.CreateNode("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Position = new Vector3(0f, 6f, 14f);
        cam.LookAt(new Vector3(0f, 0.5f, 2f));
        cam.AddBehaviour<Camera>(c => c.FieldOfView = 55f);
        cam.AddBehaviour<AudioListener>();
        yield return 1f;
    }
}

/// <summary>The showcase's unseen pet: every few seconds its head attack lands on the next prop, or it starts the next machine.</summary>
public sealed class ShowcaseKnocker : Behaviour
{
    public List<SceneNode> Targets = [];
    public float Every = 1.5f;

    protected override void Start() => StartRoutine(Knock());

    IEnumerator Knock()
    {
        yield return Wait.Seconds(1f);
        for (int n = 0; n < Targets.Count; n++)
        {
            var target = Targets[n];
            // A prop that is already gone is skipped without the pause, so the next one follows at
            // once.
            if (!target) continue;
            var machine = target.GetBehaviour<DogObjectInteractionScript>();
            // A machine needs no hit, so its step lasts 1.5 s; a prop that is hit takes 0.2 + 1.5
            // = 1.7 s.
            if (machine.IsAlive()) machine.ButtonInteraction();
            else
            {
                // With its 0.35 radius the sphere spans 0.05 to 0.75 above the prop's origin, so
                // it clears the lawn.
                Node.Position = target.Position + new Vector3(0f, 0.4f, 0f);
                // Physics needs time to notice the overlap; moving away in the same frame could
                // miss the prop altogether.
                yield return Wait.Seconds(0.2f);
                Node.Position = new Vector3(0f, -10f, 0f);
            }
            yield return Wait.Seconds(Every);
        }
    }
}
