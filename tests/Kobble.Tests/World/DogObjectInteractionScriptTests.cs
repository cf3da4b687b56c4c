/*
 * Builds a small washer around a DogObjectInteractionScript in a headless WorldLevel and checks
 * its idle spin, timed wind-up, flashing lamp and reaction to being hidden. Make assembles the
 * nodes and runs one frame before handing back a Machine with the parts the tests inspect. A test
 * then usually presses the button, moves simulated time on and reads angles, materials and
 * recorded sounds. Tests share only the two audio clips, since each one builds its own level.
 */
using System.Numerics;
using Kobble.Platform.Audio;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.World;

namespace Kobble.Tests.World;

public class DogObjectInteractionScriptTests
{
    static readonly AudioClip Buzz = new("buzz", new float[64], 22050);
    static readonly AudioClip Yell = new("yell", new float[64], 22050);

    sealed class Machine
    {
        public required WorldLevel Level;
        public required DogObjectInteractionScript Script;
        public required SceneNode Drum, Sparks, Ready;
        public required BoxCollider Box;
        public required AudioSource Source;
        public required Material[] Lights;
    }

    static Machine Make(float speed = 2f, float full = 12f)
    {
        // With no HUD or wallet in the level, the recorded sounds come from the machine alone.
        var level = new WorldLevel(hud: false, wallet: false);
        var s = level.Scene;
        var root = s.CreateNode("Washer");
        root.Tag = Tags.InteractableObjects;
        var box = root.AddBehaviour<BoxCollider>();
        var source = root.AddBehaviour<AudioSource>();
        var drum = s.CreateNode("Drum", root);
        // The 20 degree tilt lets the idle test notice a spin that disturbs the other axes.
        drum.LocalEulerAngles = new Vector3(20f, 0f, 0f);
        var lamp = s.CreateNode("Lamp", root).AddBehaviour<MeshRenderer>();
        var sparks = s.CreateNode("Sparks", root);
        sparks.SetActive(false);
        var ready = s.CreateNode("Ready", root);
        Material[] lights = [new(Color.FromHex("#FF0000")), new(Color.FromHex("#00FF00")), new(Color.FromHex("#0000FF"))];
        var script = root.AddBehaviour<DogObjectInteractionScript>(m =>
        {
            m.speed = speed;
            m.AfterInteractionSpeed = full;
            m.InteractObject = drum;
            m.MS = lamp;
            m.ChangeMaterial = [.. lights];
            m.ActivateObjects = [sparks];
            m.DeactivateObjects = [ready];
            m.ElectricBox = Buzz;
            m.Scream = Yell;
            // Starts away from 0 so that the idle test can tell that the script's start reset it.
            m.materialcount = 2;
        });
        // Runs the script's start, so a test's first yaw reading already includes whatever this
        // frame turned.
        level.Rt.Step();
        return new Machine { Level = level, Script = script, Drum = drum, Sparks = sparks, Ready = ready, Box = box, Source = source, Lights = lights };
    }

    /// <summary>
    /// Wraps any angle into 0 to 360. The remainder keeps its sign in C#, hence the added turn: -30
    /// gives 330, and 390 gives 30.
    /// </summary>
    static float Yaw(SceneNode n) => (n.EulerAngles.Y % 360f + 360f) % 360f;

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 120f)]
    public void TheIdleSpinIsSoManyDegreesAFrameWhateverTheFrameRate(float frameSeconds)
    {
        var m = Make(speed: 2f);
        float before = Yaw(m.Drum);

        m.Level.Rt.RunFrames(30, frameSeconds);

        // 30 frames at 2 degrees make 60, whether they last 1 s or 0.25 s. The sum needs no
        // wrapping because the drum has barely turned yet.
        Assert.Equal(before + 60f, Yaw(m.Drum), 0.05f);
        Assert.Equal(20f, m.Drum.EulerAngles.X, 0.05f);   // the tilt stays
        Assert.Equal(0f, m.Drum.EulerAngles.Z, 0.05f);
        Assert.Equal(0, m.Script.materialcount);            // reset on start, and no flashing while idle
    }

    [Fact]
    public void StartingWindsUpOverTwoRealSecondsEvenInSlowMotion()
    {
        var m = Make(full: 12f);
        var rt = m.Level.Rt;
        var audio = m.Level.Audio;
        // At half speed, 0.55 real seconds are only 0.275 game seconds, so a wind-up on game time
        // would miss the rows below.
        rt.Time.TimeScale = 0.5f;

        m.Script.ButtonInteraction();
        Assert.True(rt.Log.Contains("Activated", LogLevel.Error));

        (float at, bool switchOn, float temp, int buzzes, int yells)[] timeline =
        [
            (0.45f, true, 0f, 0, 0),
            (0.55f, false, 3f, 1, 0),
            (1.05f, false, 4f, 1, 0),
            (1.55f, false, 6f, 1, 1),
            (2.05f, false, 12f, 1, 1),
            (5f, false, 12f, 1, 1),
        ];
        float elapsed = 0f;
        foreach (var (at, switchOn, temp, buzzes, yells) in timeline)
        {
            // Row times count from the button press, so only the difference is advanced: 0.45 s,
            // then 0.1 s, then 0.5 s. Rows sit 0.05 s off the half-second changes, so frame
            // rounding can't decide the result. The expected speeds equal 12/4, 12/3, 12/2 and
            // 12/1.
            rt.Advance(at - elapsed);
            elapsed = at;
            Assert.Equal(switchOn, m.Script.SwitchOn);
            Assert.Equal(temp, m.Script.temp, 0.001f);
            Assert.Equal(buzzes, audio.PlaysOf(Buzz).Count);
            Assert.Equal(yells, audio.PlaysOf(Yell).Count);
            Assert.Equal(switchOn, m.Box.Enabled);
            Assert.Equal(!switchOn, m.Sparks.ActiveSelf);
            Assert.Equal(switchOn, m.Ready.ActiveSelf);
        }

        float yaw = Yaw(m.Drum);
        rt.Step();
        // One frame adds the full 12 degrees despite the halved time scale.
        Assert.Equal((yaw + 12f) % 360f, Yaw(m.Drum), 0.05f);
    }

    [Fact]
    public void ARunningMachineFlashesItsMaterialsInTurnEveryThreeTenthsOfASecond()
    {
        var m = Make();
        var rt = m.Level.Rt;
        var lamp = m.Script.MS!;
        m.Script.ButtonInteraction();
        rt.Advance(0.5f);
        var before = lamp.Material;

        var seen = new List<Material>();
        for (int frame = 0; frame < 30; frame++)
        {
            rt.Step(0.07f);
            // Notes a material only when it differs by reference from the last one noted, or from
            // the starting one while the list is empty.
            if (!ReferenceEquals(lamp.Material, seen.Count == 0 ? before : seen[^1])) seen.Add(lamp.Material);
        }

        // a change each time the timer passes 0.3 s (at the fifth frame of 0.07 s), cycling through the list
        Assert.Equal(6, seen.Count);
        Assert.Equal([m.Lights[1], m.Lights[2], m.Lights[0], m.Lights[1], m.Lights[2], m.Lights[0]], seen);
    }

    [Fact]
    public void HidingTheMachineStopsItAndItStaysStopped()
    {
        var m = Make(full: 12f);
        var rt = m.Level.Rt;
        m.Script.ButtonInteraction();
        // Lands between the first speed change at 0.5 s (12/4 = 3) and the second at 1 s.
        rt.Advance(0.6f);
        Assert.Equal(3f, m.Script.temp);

        m.Script.Node.SetActive(false);
        float yaw = Yaw(m.Drum);
        rt.Advance(3f);
        Assert.Equal(yaw, Yaw(m.Drum), 0.001f);

        m.Script.Node.SetActive(true);
        rt.Advance(3f);
        Assert.Equal(3f, m.Script.temp);                 // the wind-up ended with the hiding
        // The scream belongs to the 1.5 s stage, so its absence shows that the later stages never
        // ran.
        Assert.Empty(m.Level.Audio.PlaysOf(Yell));
    }

    [Fact]
    public void AMachineWithoutItsOptionalPartsStillStarts()
    {
        var level = new WorldLevel(hud: false, wallet: false);
        var script = level.Scene.CreateNode("Bare").AddBehaviour<DogObjectInteractionScript>(m =>
        {
            m.speed = 1f;
            m.AfterInteractionSpeed = 6f;
            // A null entry must be passed over without stopping the start.
            m.ActivateObjects = [null!];
            m.ElectricBox = Buzz;
        });
        level.Rt.Step();

        script.ButtonInteraction();
        level.Advance(3f);

        Assert.False(script.SwitchOn);
        Assert.Equal(6f, script.temp);
        // A buzz clip is set, but the node has no AudioSource to play it.
        Assert.Empty(level.Audio.Plays);
        Assert.Single(level.Rt.Log.Entries, e => e.Level == LogLevel.Error);   // "Activated" and nothing else
    }
}
