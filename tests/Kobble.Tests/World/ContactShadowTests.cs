/*
 * Checks the shadow spots that ContactShadowRays.Compute finds on the surface below each node with
 * a ContactShadow. One theory loads real chapters and watches the pet's spot through a jump; the
 * other builds a box, a ball and a trigger by hand to fix heights and opacities exactly. Compute
 * is called afresh at each check and gives the spots for the scene as it then stands.
 */
using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Platform.Storage;
using Kobble.State;

namespace Kobble.Tests.World;

public sealed class ContactShadowTests
{
    /// <summary>
    /// Mode 1 and the tutorial flag are set before the load, so the pet is free to move at once.
    /// The second of play lets it come to rest on the ground.
    /// </summary>
    static GameRuntime FreeRoam(int chapter)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed: 1);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 1);
        rt.LoadScene(chapter);
        rt.Advance(1f);
        return rt;
    }

    /// <summary>
    /// Matches on X and Z only, within 0.05, so the pet's spot is still found while the pet is in
    /// the air above it. Returns null when no spot lies there.
    /// </summary>
    static ShadowSpot? SpotUnder(Scene scene, SceneNode node)
    {
        foreach (var s in ContactShadowRays.Compute(scene))
            if (Vector2.Distance(new(s.Point.X, s.Point.Z), new(node.Position.X, node.Position.Z)) < 0.05f) return s;
        return null;
    }

    [Theory]
    [InlineData(BuildIndices.Park)]
    [InlineData(BuildIndices.OwnersHouse)]
    public void The_pet_and_people_cast_a_shadow_at_their_feet_and_the_pets_fades_as_it_jumps(int chapter)
    {
        var rt = FreeRoam(chapter);
        var scene = rt.ActiveScene!;
        var pet = scene.FindWithTag(Tags.Player)!;
        var casters = scene.FindBehaviours<ContactShadow>().Where(s => s.IsActiveAndEnabled).Select(s => s.Node.Name).ToList();
        Assert.Contains(pet.Name, casters);
        Assert.Contains(casters, n => n.StartsWith("Person ", StringComparison.Ordinal));
        if (chapter == BuildIndices.Park) Assert.Contains("BeachBall", casters);

        var standing = SpotUnder(scene, pet);
        Assert.NotNull(standing);
        Assert.Equal(pet.Position.Y, standing.Value.Point.Y, 1);
        // A normal with Y above 0.9 leans less than about 26 degrees from upright, so the spot
        // lies on a floor and not on a wall.
        Assert.True(standing.Value.Normal.Y > 0.9f);

        // In the air the shadow stays on the ground under the pet, smaller and fainter.
        rt.Input.Press(Kobble.Platform.Input.Controls.Jump);
        float lowest = standing.Value.Opacity;
        // Keeps the faintest opacity over 30 steps, so the test need not know when the jump peaks.
        // Steps without a spot are skipped, which means that a vanished shadow cannot pass for a
        // faded one.
        for (int i = 0; i < 30; i++)
        {
            rt.Step();
            if (SpotUnder(scene, pet) is { } s) lowest = Math.Min(lowest, s.Opacity);
        }
        Assert.True(lowest < standing.Value.Opacity * 0.95f, $"opacity {lowest} of {standing.Value.Opacity}");
    }

    /// <summary>
    /// The box top is at y = 1 and the ball's lowest point is its node's origin, so above is the
    /// exact gap between them.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]    // standing on the box
    [InlineData(2f, true)]    // jumping above it: on the box's top, fainter
    [InlineData(5f, false)]   // too high: none
    public void A_shadow_lies_on_the_top_of_what_is_under_it(float above, bool seen)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore());
        var scene = rt.CreateScene(9);
        var box = scene.CreateNode("Box");
        box.LocalPosition = new Vector3(0f, 0.5f, 0f);
        box.AddBehaviour<BoxCollider>(b => b.Size = Vector3.One);
        var ball = scene.CreateNode("Ball");
        ball.LocalPosition = new Vector3(0f, 1f + above, 0f);
        ball.AddBehaviour<SphereCollider>(c => { c.Radius = 0.3f; c.Center = new Vector3(0f, 0.3f, 0f); });
        ContactShadow.Add(ball, 0.4f);
        // Lies halfway between box top and ball: with above = 2 it is at y = 2. A ray that stopped
        // at triggers would put the spot there, and the check for y = 1 would fail.
        var trigger = scene.CreateNode("Trigger above the box");
        trigger.LocalPosition = new Vector3(0f, 1.0f + above * 0.5f, 0f);
        trigger.AddBehaviour<BoxCollider>(b => { b.Size = new Vector3(2f, 0.1f, 2f); b.IsTrigger = true; });
        rt.Step();

        var spots = ContactShadowRays.Compute(scene);
        Assert.Equal(seen ? 1 : 0, spots.Length);
        if (!seen) return;
        Assert.Equal(1f, spots[0].Point.Y, 3);
        float rest = ball.GetBehaviour<ContactShadow>()!.Opacity;
        if (above == 0f) Assert.Equal(rest, spots[0].Opacity);
        else Assert.InRange(spots[0].Opacity, 0.01f, rest * 0.6f);

        // Switching the ball off or on shows in the next Compute without a step, while the check
        // after Destroy is made only once a step has run.
        ball.SetActive(false);
        Assert.Equal(0, ContactShadowRays.Compute(scene).Length);
        ball.SetActive(true);
        Assert.Equal(1, ContactShadowRays.Compute(scene).Length);
        ball.Destroy();
        rt.Step();
        Assert.Equal(0, ContactShadowRays.Compute(scene).Length);
    }
}
