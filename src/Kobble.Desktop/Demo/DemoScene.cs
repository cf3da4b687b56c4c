/*
 * Fills a scene with the demo's world and holds the small behaviours that animate it.
 * DemoScene.Build is an iterator that sets the light and fog, lays out a square grid of meshes,
 * then adds particles, camera, sound, the interface from DemoHud and an input logger, yielding its
 * progress on the way. Nothing is built until the caller enumerates it, and the camera and
 * interface exist only once it has run to the end. After that the behaviours work on their own
 * each frame: spinners turn meshes, DemoOrbit moves the camera and DemoChime rings over the pad
 * clip it also synthesises.
 */
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Audio;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Scenes;

namespace Kobble.Desktop.Demo;

/// <summary>
/// The host's own scene: a lawn with rows of lit primitives, a few see-through and glowing ones, a sun, fog
/// and a slowly circling camera. It shows that the host draws before the game's scenes exist, and it is the
/// scene the render benchmark and the host's tests use.
/// </summary>
public sealed class DemoScene : ISceneBuilder
{
    /// <summary>
    /// GameSession registers the demo under this index if the catalogue has no scene there, and
    /// falls back to it as the start scene when there is no scene 0 and no lower index.
    /// </summary>
    public const int Index = 100;

    public DemoScene(int meshes = 240, int extraWidgets = 0)
    {
        Meshes = meshes;
        ExtraWidgets = extraWidgets;
    }

    public int BuildIndex => Index;
    public string Name => "Demo";
    public int Meshes { get; }
    public int ExtraWidgets { get; }

    static readonly Color[] Palette =
    [
        Color.FromHex("#F2A65A"), Color.FromHex("#E4572E"), Color.FromHex("#F3C677"), Color.FromHex("#7FB069"),
        Color.FromHex("#4EA5D9"), Color.FromHex("#B388EB"), Color.FromHex("#F7F7F2"), Color.FromHex("#8C5E3C"),
    ];

    static readonly MeshShape[] Shapes = [MeshShape.Box, MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Cone];

    public IEnumerable<float> Build(Scene scene)
    {
        var settings = scene.GetSystem<RenderSettings>();
        settings.SkyColor = Color.FromHex("#9FD3F5");
        settings.FogColor = Color.FromHex("#CFE8F7");
        settings.AmbientColor = new Color(0.42f, 0.44f, 0.50f);
        settings.FogStart = 25f;
        settings.FogEnd = 90f;

        var sun = scene.CreateNode("Sun");
        sun.Rotation = MathUtil.FromEulerDegrees(new Vector3(50f, -30f, 0f));
        sun.AddBehaviour<Light>(l => { l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1f; });

        var ground = scene.CreateNode("Ground");
        ground.LocalScale = new Vector3(200f, 1f, 200f);
        ground.AddBehaviour<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Plane;
            r.Material = new Material(Color.FromHex("#8BC34A")) { Texture = Surface.Grass };
        });

        var path = scene.CreateNode("Path");
        // Raised a hair above the ground, since two planes at the same height would flicker
        // through each other.
        path.LocalPosition = new Vector3(0f, 0.01f, 0f);
        path.LocalScale = new Vector3(3f, 1f, 60f);
        path.AddBehaviour<MeshRenderer>(r => { r.Shape = MeshShape.Plane; r.Material = new Material(Color.FromHex("#D9C6A5")) { Texture = Surface.Tiles }; });

        var things = scene.CreateNode("Things");
        // The smallest square that holds all the meshes: 240 gives a side of 16, with the last row
        // left empty. The lower bound of 1 keeps the side positive when there are no meshes.
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(Meshes)));
        float spacing = 1.6f;
        for (int i = 0; i < Meshes; i++)
        {
            int x = i % side, z = i / side;
            var node = scene.CreateNode("Thing " + i, things);
            // Subtracting half of side - 1 centres the grid on the origin: with a side of 16, x
            // runs from -12 to 12.
            node.LocalPosition = new Vector3((x - (side - 1) * 0.5f) * spacing, 0.6f, (z - (side - 1) * 0.5f) * spacing);
            node.LocalScale = new Vector3(0.8f);
            var shape = Shapes[i % Shapes.Length];
            // Seven is one less than the palette's eight colours, so the colour steps back by one
            // along a row. Adding z shifts each row: with a side of 16, Thing 16 gets colour 113 %
            // 8 = 1, where without z each row would start with colour 0.
            var colour = Palette[(i * 7 + z) % Palette.Length];
            var material = new Material(colour);
            // The three variations are tested separately and can meet on one mesh: Thing 166 is
            // both see-through and glowing. Each mesh has its own Material, so these changes touch
            // no other.
            if (i % 23 == 5) material.Color = colour.WithAlpha(0.5f);
            if (i % 31 == 11) material.Emission = colour * 0.6f;
            if (i % 17 == 3) material.Texture = Surface.Wood;
            node.AddBehaviour<MeshRenderer>(r =>
            {
                r.Shape = shape;
                r.Material = material;
                if (shape is MeshShape.Capsule or MeshShape.Cylinder) r.Size = new Vector3(1f, 0.5f, 1f);
            });
            // The step of 5 equals the number of shapes, so the spinners are all boxes. Speeds run
            // from 40 to 100 degrees a second; Thing 15 turns at 50.
            if (i % 5 == 0) node.AddBehaviour<DemoSpinner>(s => s.DegreesPerSecond = 40f + i % 7 * 10f);
            // Hands control back after every 64 meshes, with the share done: for 240 meshes at i =
            // 63, 127 and 191, the first being about 0.26. Smaller scenes yield just the final 1.
            if (i % 64 == 63) yield return (float)i / Meshes;
        }

        // A fountain of sparks in the middle and a puff of confetti every second and a half.
        var fountain = scene.CreateNode("Fountain");
        fountain.LocalPosition = new Vector3(0f, 1.2f, 0f);
        fountain.AddBehaviour<ParticleEmitter>(e =>
        {
            // About 60 × 1.6 = 96 sparks are alive at once, well under the cap of 200; raising the
            // rate or the lifetime must keep that product below the cap.
            e.Rate = 60f; e.Lifetime = 1.6f; e.StartSpeed = 6f; e.SpreadAngle = 12f; e.Gravity = new Vector3(0f, -9.81f, 0f);
            e.StartSize = 0.35f; e.EndSize = 0.1f; e.MaxParticles = 200;
            e.StartColor = Color.FromHex("#BFE6FF"); e.EndColor = Color.FromHex("#4EA5D9").WithAlpha(0f);
        });
        var confetti = scene.CreateNode("Confetti");
        confetti.LocalPosition = new Vector3(4f, 1f, 4f);
        confetti.AddBehaviour<ParticleEmitter>(e =>
        {
            // With a rate of 0 the particles come from the burst alone. A lifetime of 1.2 is
            // shorter than the 1.5 duration, so one puff is gone before the next.
            e.Rate = 0f; e.Bursts = [new ParticleBurst(0f, 40)]; e.Duration = 1.5f; e.Lifetime = 1.2f; e.StartSpeed = 4f;
            e.SpreadAngle = 60f; e.Gravity = new Vector3(0f, -6f, 0f); e.StartSize = 0.25f; e.EndSize = 0.2f;
            e.StartColor = Color.FromHex("#F6C945"); e.EndColor = Color.FromHex("#E4572E").WithAlpha(0.2f);
        });

        var rig = scene.CreateNode("Camera Rig");
        // Must stay the rig's first child, because DemoOrbit moves child 0.
        var cam = scene.CreateNode("Main Camera", rig);
        cam.Tag = Camera.MainCameraTag;
        cam.AddBehaviour<Camera>(c => { c.FieldOfView = 55f; c.NearClip = 0.1f; c.FarClip = 200f; });
        // Grows with the grid: a side of 16 gives 14.08 + 6 = 20.08, outside the grid's corners,
        // which lie about 17 from the centre.
        float radius = side * spacing * 0.55f + 6f;
        rig.AddBehaviour<DemoOrbit>(o => { o.Radius = radius; o.Height = radius * 0.45f; o.DegreesPerSecond = 6f; });
        cam.AddBehaviour<AudioListener>();

        var sound = scene.CreateNode("Sound");
        sound.AddBehaviour<AudioSource>(a => { a.Clip = DemoChime.Pad(); a.Loop = true; a.PlayOnAwake = true; a.Volume = 0.25f; });
        // Shares the node with the AudioSource, which DemoChime looks up on its own node to play
        // the bell.
        sound.AddBehaviour<DemoChime>(c => c.Chime = DemoChime.Bell());

        DemoHud.Build(scene, ExtraWidgets);
        scene.CreateNode("Input Echo").AddBehaviour<DemoInputEcho>();
        yield return 1f;
    }
}

/// <summary>Logs each control as it goes down, to check the keyboard, mouse, gamepad and touch controls by hand.</summary>
public sealed class DemoInputEcho : Behaviour
{
    protected override void Update()
    {
        var input = Runtime.Input;
        foreach (var name in Controls.Buttons)
            if (input.GetButtonDown(name)) Runtime.Log.Info($"Demo: {name} pressed");
    }
}

/// <summary>Turns its node about the vertical axis.</summary>
public sealed class DemoSpinner : Behaviour
{
    public float DegreesPerSecond = 45f;

    protected override void Update() =>
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathUtil.Deg2Rad * Runtime.Time.DeltaTime) * Node.LocalRotation;
}

/// <summary>Circles its first child (the camera) around the origin, looking at it.</summary>
public sealed class DemoOrbit : Behaviour
{
    public float Radius = 20f;
    public float Height = 8f;
    public float DegreesPerSecond = 6f;
    float _angle = 210f;

    /// <summary>
    /// Runs in LateUpdate, after the frame's Update calls, and sets the child's world position, so
    /// the rig's own transform does not shift the orbit. At 6 degrees a second a round takes a
    /// minute; the start at 210 degrees puts the camera at negative x and z.
    /// </summary>
    protected override void LateUpdate()
    {
        _angle += DegreesPerSecond * Runtime.Time.DeltaTime;
        if (Node.ChildCount == 0) return;
        float a = _angle * MathUtil.Deg2Rad;
        var child = Node.GetChild(0);
        child.Position = new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        child.LookAt(new Vector3(0f, 0.5f, 0f));
    }
}

/// <summary>Rings a soft bell every couple of seconds over the scene's looping pad.</summary>
public sealed class DemoChime : Behaviour
{
    public AudioClip? Chime;
    public float Every = 2f;
    float _next = 1f;

    protected override void Update()
    {
        if (Runtime.Time.Time < _next) return;
        // Counts from the time the ring was due, not from the present time, so a late frame does
        // not shift the beat: 1, 3, 5 seconds and so on.
        _next += Every;
        GetBehaviour<AudioSource>()?.PlayOneShot(Chime, 0.6f);
    }

    /// <summary>
    /// Samples per second for both clips; it sets the array lengths and the time of each sample as
    /// well as the rate given to the clip, so pitch and length stay right if it changes.
    /// </summary>
    const int Rate = 22050;

    /// <summary>A bell: two sine partials dying away over half a second.</summary>
    public static AudioClip Bell()
    {
        var s = new float[Rate / 2];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            // The weights 0.5 and 0.2 keep the peak within 0.7. By the last sample the decay has
            // reached exp(-3.5), about 3 %, so the cut at the end is hardly heard.
            s[i] = MathF.Exp(-t * 7f) * (0.5f * MathF.Sin(2f * MathF.PI * 880f * t) + 0.2f * MathF.Sin(2f * MathF.PI * 1320f * t));
        }
        return new AudioClip("demo bell", s, Rate);
    }

    /// <summary>Two seconds of a quiet chord whose ends meet, so it loops without a click.</summary>
    public static AudioClip Pad()
    {
        var s = new float[Rate * 2];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            // The loop is seamless because each tone completes whole cycles in two seconds: 440,
            // 555 and 660. A new frequency must be a multiple of 0.5 Hz, or the length must change
            // with it. Dividing by 3 keeps the sum within 0.15.
            s[i] = 0.15f * (MathF.Sin(2f * MathF.PI * 220f * t) + MathF.Sin(2f * MathF.PI * 277.5f * t) + MathF.Sin(2f * MathF.PI * 330f * t)) / 3f;
        }
        return new AudioClip("demo pad", s, Rate);
    }
}
