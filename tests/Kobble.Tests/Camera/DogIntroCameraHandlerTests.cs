/*
 * Flies the level intro in a headless game and checks its timetable: where the camera is at given
 * game times, what it looks at and when the level cameras take over. Make builds the pets,
 * controller, way points and switched-off cameras, and RunTo then advances to absolute game times,
 * so the checks within a test have to go forward in time. The results are read from the holder's
 * position and the cameras' Enabled flags. The last test leaves Make aside and goes through the
 * prefab's builder.
 */
using System.Numerics;
using Kobble.Cameras;
using Kobble.Level;
using Kobble.Platform;
using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.Camera;

public class DogIntroCameraHandlerTests
{
    /// <summary>
    /// The points differ from one another and from the holder's starting place at (50, 50, 50), so
    /// a position alone tells which stage the flight has reached.
    /// </summary>
    static readonly Vector3 OriginAt = new(0, 5, -20), P1 = new(10, 5, -10), P2 = new(10, 3, 0), P3 = new(4, 2, 6);

    sealed class Level
    {
        public required GameRuntime Rt;
        public required DogIntroCameraHandler Intro;
        public required SceneNode Holder, ChosenPet;
        public required ThirdPersonCamera[] Cameras;
        public Vector3 At => Holder.Position;
        /// <summary>
        /// True only once every camera is on; false can also mean that just some of them are.
        /// </summary>
        public bool HandedOver => Cameras.All(c => c.Enabled);

        /// <summary>Runs until this much game time has passed since the level started.</summary>
        public void RunTo(double gameSeconds) => Rt.RunUntil(() => Rt.Time.Time >= gameSeconds - 1e-6, 2000, $"game time {gameSeconds}");
    }

    /// <summary>The level cameras wait switched off on their own node, or (<paramref name="flyTheFollowCamera"/>) the intro flies the follow camera's node.</summary>
    static Level Make(bool withController = true, bool withPoints = true, bool flyTheFollowCamera = false)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        // The stored choice is a zero-based index, so 1 picks "Pet 2", which Make returns as
        // ChosenPet.
        rt.Prefs.SetInt(PrefKeys.PetSelect, 1);
        var scene = rt.CreateScene(2);
        SceneNode Point(string name, Vector3 at)
        {
            var n = scene.CreateNode(name);
            n.Position = at;
            return n;
        }
        var pets = new[] { Point("Pet 1", new Vector3(-5, 0, 0)), Point("Pet 2", new Vector3(3, 0, 2)) };
        foreach (var p in pets) p.SetActive(false);
        GameManagerScript? gms = withController ? scene.CreateNode("Controller").AddBehaviour<GameManagerScript>(g => g.Dogs = pets) : null;
        var holder = Point("Intro Camera", new Vector3(50, 50, 50));
        // When the nodes are shared, the intro and the follow camera move the same node, so the
        // follow camera must stay off until the intro has finished with it.
        var followNode = flyTheFollowCamera ? holder : scene.CreateNode("Level Camera");
        var cams = new[]
        {
            followNode.AddBehaviour<ThirdPersonCamera>(c => c.Enabled = false),
            scene.CreateNode("Second Camera").AddBehaviour<ThirdPersonCamera>(c => c.Enabled = false),
        };
        // The controller is created before the cameras exist, so its camera is filled in here,
        // still ahead of the first frame.
        if (gms) gms!.Cam = cams[0];
        var intro = scene.CreateNode("Intro").AddBehaviour<DogIntroCameraHandler>(d =>
        {
            d.CameraHolder = holder;
            d.GMS = gms;
            d.GameCamera = cams;
            // Leaves all four way points unset, for the test of missing references.
            if (!withPoints) return;
            d.Origin = Point("Origin", OriginAt);
            d.Point1 = Point("Point 1", P1);
            d.Point2 = Point("Point 2", P2);
            d.Point3 = Point("Point 3", P3);
        });
        return new Level { Rt = rt, Intro = intro, Holder = holder, ChosenPet = pets[1], Cameras = cams };
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void GlidesThroughTheWayPointsAndHandsOverAfterSixPointFourSeconds()
    {
        var l = Make();
        l.Rt.Step();
        // One frame has taken the holder from (50, 50, 50) to the origin; the 0.2 leaves room for
        // the first small step of the glide.
        Assert.True(Vector3.Distance(OriginAt, l.At) < 0.2f, $"starts at the origin, was {l.At}");

        l.RunTo(2.0);
        Near(P1, l.At);
        l.RunTo(4.95);
        Near(P1, l.At);                                  // held at the first point until 5 s
        Assert.False(l.HandedOver);

        l.RunTo(5.85);                                   // the second glide is under way
        // P1 and P2 are about 10.2 apart (the root of 104), so the camera must be within about 5.1
        // of P2 but not yet there.
        Assert.InRange(Vector3.Distance(P2, l.At), 0.01f, Vector3.Distance(P2, P1) * 0.5f);

        // 6.38 and 6.42 bracket the hand-over at 6.4 s.
        l.RunTo(6.38);
        Assert.False(l.HandedOver);
        Assert.True(l.Intro.Enabled);
        l.RunTo(6.42);
        Assert.True(l.HandedOver);
        Assert.False(l.Intro.Enabled);
        Assert.NotEqual(P3, l.At);                       // the last glide runs on after the hand-over

        // The intro is already disabled, yet the holder still arrives. Switching the intro off
        // must not cut the last glide short.
        l.RunTo(7.0);
        Near(P3, l.At);
    }

    [Fact]
    public void AfterTheHandOverTheFollowCameraOrbitsTheChosenPet()
    {
        var l = Make(flyTheFollowCamera: true);
        l.RunTo(6.3);
        Assert.Same(l.ChosenPet, l.Cameras[0].target);          // told its target at the start, but it waits
        Assert.False(l.Cameras[0].Enabled);
        // Late enough for the last glide, over by 7 s, to have stopped moving the node it shares
        // with the follow camera.
        l.RunTo(7.5);
        var follow = l.Cameras[0];
        Assert.Same(l.ChosenPet, follow.target);
        // The camera circles a point raised above the pet by height, so the distance is measured
        // from there and not from the pet's own position.
        var focus = l.ChosenPet.Position + Vector3.UnitY * follow.height;
        Assert.Equal(follow.distance, Vector3.Distance(focus, l.At), 2);
    }

    [Fact]
    public void KeepsLookingAtTheChosenPetWhileItFlies()
    {
        var l = Make();
        // One moment each in the first glide, the hold at the first point and the second glide,
        // and one shortly before the hand-over.
        foreach (var t in new[] { 0.5, 3.0, 5.5, 6.2 })
        {
            l.RunTo(t);
            var toPet = Vector3.Normalize(l.ChosenPet.Position - l.Holder.Position);
            // For unit vectors a dot product above 0.9999 means less than about 0.8 degrees
            // between them.
            Assert.True(Vector3.Dot(toPet, l.Holder.Forward) > 0.9999f, $"at {t} s the camera looks along {l.Holder.Forward}, the pet is along {toPet}");
        }
        Assert.Same(l.ChosenPet, l.Intro.Dog);
    }

    [Fact]
    public void AWallBetweenTheGlideAndThePetBringsTheCameraInFrontOfIt()
    {
        var l = Make();
        // a wall across the way from the first way point (10, 5, -10) to the pet at (3, 0, 2)
        var wall = l.Rt.ActiveScene!.CreateNode("Wall");
        // This is the midpoint of P1 and the pet, (13/2, 5/2, -8/2), so the straight line between
        // them runs through the middle of the wall.
        wall.Position = new Vector3(6.5f, 2.5f, -4f);
        wall.EulerAngles = new Vector3(0f, 30f, 0f);
        wall.AddBehaviour<Kobble.Platform.Physics.BoxCollider>(b => b.Size = new Vector3(8f, 5f, 0.3f));
        l.RunTo(4.0); // held at the first point, behind the wall
        var world = l.Rt.ActiveScene.GetSystem<Kobble.Platform.Physics.PhysicsWorld>();
        var focus = l.ChosenPet.Position + Vector3.UnitY * l.Cameras[0].height;
        var toPet = focus - l.At;
        // The ray is only as long as the distance to the focus point, so something behind the pet
        // does not count as hiding it.
        bool hidden = world.Raycast(l.At, toPet, toPet.Length(), out var hit);
        Assert.False(hidden, $"{(hidden ? hit.Node.Path : "")} hides the pet from {l.At}");
        // A clear ray alone is not enough: the camera must also have left the place where the
        // glide would have held it.
        Assert.True(Vector3.Distance(P1, l.At) > 1f, $"the camera stayed behind the wall at {l.At}");
    }

    [Fact]
    public void APausedGameHoldsTheIntro()
    {
        var l = Make();
        l.RunTo(3.0);
        var held = l.At;
        l.Rt.Time.TimeScale = 0f;
        // Frames go on for 20 s while game time stands still at 3 s. RunTo could not be used here,
        // since its target time would never come.
        l.Rt.Advance(20f);
        Assert.Equal(held, l.At);
        Assert.False(l.HandedOver);

        l.Rt.Time.TimeScale = 1f;
        l.RunTo(6.45);
        Assert.True(l.HandedOver);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void MissingReferencesSkipTheirStepsAndTheHandOverStillHappens(bool withController, bool withPoints)
    {
        var l = Make(withController, withPoints);
        l.RunTo(6.42);
        Assert.True(l.HandedOver);
        Assert.False(l.Intro.Enabled);
        // With no way points to fly to, the holder has to stay exactly where Make put it.
        if (!withPoints) Assert.Equal(new Vector3(50, 50, 50), l.At);
        // The hand-over alone would not reveal an exception that was logged on the way.
        Assert.False(l.Rt.Log.Contains("Exception"));
    }

    [Fact]
    public void TheLevelIntroPrefabFliesTheFollowCameraAndThenHandsItThePet()
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var scene = rt.CreateScene(2);
        var pet = scene.CreateNode("Pet");
        pet.Position = new Vector3(3, 0, 2);
        var cam = scene.CreateNode("Main Camera");
        var follow = cam.AddBehaviour<ThirdPersonCamera>();
        // The empty store reads 0 for the chosen pet, which is the only index this one-element
        // list has.
        var gms = scene.CreateNode("Controller").AddBehaviour<GameManagerScript>(g => { g.Dogs = [pet]; g.Cam = follow; });
        Kobble.Prefabs.LevelIntroCamera.Build(scene, gms, follow, OriginAt, P1, P2, P3);

        rt.Advance(2.1f);
        Near(P1, cam.Position);
        // The follow camera was not switched off by this test, so the prefab or its intro has to
        // do it.
        Assert.False(follow.Enabled);
        // Brings the total to 6.5 s, just past the hand-over at 6.4 s.
        rt.Advance(4.4f);
        Assert.True(follow.Enabled);
        Assert.Same(pet, follow.target);
    }
}
