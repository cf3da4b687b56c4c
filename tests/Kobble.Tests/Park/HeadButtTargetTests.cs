/*
 * Checks that a head butt visibly brings a target down, both when the autopilot plays a level and
 * when a tyre is hit directly. The theory takes its levels from SmashLevels, measures the targets
 * before play, lets the pet butt one and compares it with those measurements a second later. Top
 * measures what is drawn and BoxTop what can be bumped into, so picture and collider are judged
 * separately.
 */
using Kobble.Platform.Audio;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Rendering;
using Kobble.Scenes.Chapters;
using Kobble.State;
using Kobble.World;

namespace Kobble.Tests.Park;

/// <summary>What a player sees of a head butt on a level's target: it goes over, pops, slumps or smashes, with a sound and a puff.</summary>
public class HeadButtTargetTests
{
    /// <summary>Every level with a head-butt objective: (chapter, level).</summary>
    public static TheoryData<int, int> SmashLevels
    {
        // Any adds a level once, however many smash objectives it holds, so new levels in
        // ChapterBook join the theory without an edit here.
        get
        {
            var data = new TheoryData<int, int>();
            foreach (var c in ChapterBook.All)
                for (int level = 0; level < c.Levels.Length; level++)
                    if (c.Levels[level].Objectives.Any(o => o.How == ObjectiveKind.Smash)) data.Add(c.Chapter, level);
            return data;
        }
    }

    /// <summary>The height of the highest part still drawn, or minus infinity when nothing is.</summary>
    static float Top(SceneNode target) =>
        target.GetBehavioursInChildren<MeshRenderer>().Where(r => r.Node.ActiveInHierarchy && r.Node.Name != "Shadow")
            .Select(r => r.Node.Position.Y).DefaultIfEmpty(float.NegativeInfinity).Max();

    /// <summary>
    /// Half the height is added in world units without rotation or scale: a centre at 0.5 with a
    /// height of 1 gives a top of 1.
    /// </summary>
    static float BoxTop(BoxCollider box) => box.Node.TransformPoint(box.Center).Y + box.Size.Y / 2f;

    [Theory]
    [MemberData(nameof(SmashLevels))]
    public void The_butt_that_counts_a_target_knocks_it_down_with_a_sound_and_a_puff(int chapter, int level)
    {
        var pilot = ParkAutopilot.StartLevel(level, buildIndex: PrefKeys.Chapters[chapter].BuildIndex);
        var audio = new RecordingAudioBackend();
        pilot.Runtime.GetService<AudioOutput>().Backend = audio;
        pilot.PressStart();
        // ToList fixes the set of targets now. The list of open ones shrinks during play, and a
        // butted target is recognised by its absence from it.
        var butts = pilot.OpenTargetsWithTags().Where(t => t.Tag == Tags.DogHeadAttack).Select(t => t.Node).ToList();
        Assert.NotEmpty(butts);
        var tops = butts.ToDictionary(t => t, Top);
        // Copied before the hit, because the collider may change with the reaction. A target
        // without a box gets a default entry, which is not read when it has no reaction either.
        var boxes = butts.ToDictionary(t => t, t => t.GetBehaviour<BoxCollider>() is { } b ? (Top: BoxTop(b), b.Size) : default);

        SceneNode? hit = null;
        // The condition also stores the first target that is no longer open in hit, which the rest
        // of the test examines. The pilot gets 9000 frames, 150 seconds of play.
        bool knocked = pilot.DriveUntil(() => (hit = butts.FirstOrDefault(t => !pilot.OpenTargets().Contains(t))) != null, 60 * 150);
        Assert.True(knocked, $"chapter {chapter} level {level}: no target was butted");
        var reaction = hit!.GetBehaviour<HitReactionBehaviour>();
        if (reaction is not null)
        {
            Assert.True(reaction.Knocked);
            Assert.NotEmpty(audio.PlaysOf(reaction.HitSound!));
            pilot.Runtime.RunFrames(3);
            Assert.True(reaction.Dust!.ParticleCount > 0, "a puff rises where it was hit");
            Assert.False(hit.GetBehaviour<Rigidbody>() is { Enabled: true }, "nothing loose for the pet to climb");
        }
        pilot.Runtime.RunFrames(60);

        string what = $"chapter {chapter} level {level}: {hit.Name}";
        // When nothing is drawn any more Top gives minus infinity, so a target that vanished
        // passes as well.
        Assert.True(Top(hit) < tops[hit] - 0.15f, $"{what} still stands {Top(hit):0.00} m high (was {tops[hit]:0.00})");
        if (reaction is null) return;
        var box = hit.GetBehaviour<BoxCollider>()!;
        if (reaction.Reaction == HitReactionBehaviour.ReactionKind.Shatter) Assert.False(box.Enabled, $"{what}: its bits leave nothing to bump into");
        else
        {
            Assert.True(box.Enabled);
            var (top, size) = boxes[hit];
            // Just the clearly upright boxes must get lower: 0.5 by 1 by 0.5 qualifies, since 1 is
            // more than 0.7, while a cube does not.
            if (size.Y > MathF.Max(size.X, size.Z) + 0.2f) Assert.True(BoxTop(box) < top - 0.15f, $"{what}: its collider lies down with it");
        }
        Assert.True(pilot.Pet.Position.Y < 0.3f, $"{what}: the pet stands on it");
    }

    [Fact]
    public void A_tyre_goes_over_onto_its_side_away_from_the_pet_once_however_often_it_is_butted()
    {
        var pilot = ParkAutopilot.StartLevel(2, buildIndex: BuildIndices.DogHouse);
        pilot.PressStart();
        var rt = pilot.Runtime;
        var tyre = rt.ActiveScene!.FindBehaviours<HitReactionBehaviour>().First();
        Assert.True(tyre.FallsSideways);
        var side = tyre.Node.TransformDirection(System.Numerics.Vector3.UnitX);
        // butted from its left side: it goes over to the right
        tyre.Hit(tyre.Node.Position - side);
        rt.RunFrames(60);
        var model = tyre.Model!;
        var hub = model.FindChild("Hub")!;
        Assert.InRange(hub.Position.Y - tyre.Node.Position.Y, -0.4f, -0.15f);
        Assert.True(System.Numerics.Vector3.Dot(hub.Position - tyre.Node.Position, side) > 0.2f, "it falls away from the pet");
        var rest = model.LocalRotation;
        var box = tyre.GetBehaviour<BoxCollider>()!;
        Assert.InRange(box.Size.Y, 0.25f, 0.35f);

        // The second hit comes from the opposite side, so a tyre that reacted again would end in
        // another rotation than the stored one.
        tyre.Hit(tyre.Node.Position + side);
        rt.RunFrames(60);
        Assert.Equal(rest, model.LocalRotation);
        Assert.InRange(box.Size.Y, 0.25f, 0.35f);
    }
}
