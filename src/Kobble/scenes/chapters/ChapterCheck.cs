/*
 * Tests one chapter definition and throws ChapterDefinitionException at the first field that
 * fails, so a definition with several mistakes reports them one at a time. Verify makes the pass:
 * positions go through its local OnMap, and failures end in its local Fail, which does the
 * throwing. CrowdsStart is a pure geometric test that Verify runs for each level against the
 * coins, bones and flashes. The index tests matter to ChapterPlace.Life, which uses the bench and
 * prop numbers without checking them again.
 */
using System.Numerics;

namespace Kobble.Scenes.Chapters;

/// <summary>A chapter definition that refers to something missing; the message names the chapter, the place in it and the field.</summary>
public sealed class ChapterDefinitionException(ChapterDefinition chapter, string where, string field, string problem)
    : InvalidOperationException($"Chapter {chapter.Chapter} ({chapter.Name}), {where}, {field}: {problem}.")
{
    public string Where { get; } = where;
    public string Field { get; } = field;
}

/// <summary>Refuses a chapter definition that cannot be built as it says.</summary>
public static class ChapterCheck
{
    public const int LevelCount = State.PrefKeys.LevelsPerChapter;

    /// <summary>No pick-up this close to a level's start: the pet would start on it or have it in its face.</summary>
    public const float PickupClearance = 1.5f;

    /// <summary>How far behind the start, and to either side, the follow camera sits; a pick-up there fills the view.</summary>
    public const float CameraDepth = 4.5f, CameraHalfWidth = 3f;

    /// <summary>Whether <paramref name="at"/> is too near a start, or in the follow camera's place behind it.</summary>
    public static bool CrowdsStart(Vector3 start, float heading, Vector3 at)
    {
        var forward = ChapterScene.Forward(heading);
        // Height is dropped, so a pick-up hanging in the air above the start counts as being on
        // it.
        var d = (at - start) with { Y = 0 };
        if (d.Length() < PickupClearance) return true;
        // The dot product is the signed distance along the heading, and the flat cross product is
        // the distance to either side of it. With the start at the origin and heading 0 (forward
        // is +Z), a pick-up at (2, 0, -4) gives ahead -4 and side 2, so it crowds the start; at
        // (0, 0, -5) it is past the camera and passes.
        float ahead = Vector3.Dot(d, forward), side = MathF.Abs(d.X * forward.Z - d.Z * forward.X);
        return ahead <= 0 && ahead >= -CameraDepth && side <= CameraHalfWidth;
    }

    public static void Verify(ChapterDefinition c)
    {
        void Fail(string where, string field, string problem) => throw new ChapterDefinitionException(c, where, field, problem);
        void OnMap(string where, string field, Vector3 at)
        {
            // A NaN or infinite coordinate makes the sum non-finite; without that test NaN would
            // pass, since its comparisons are false. A spot exactly on the edge is allowed, and Y
            // has no limit of its own.
            if (!float.IsFinite(at.X + at.Y + at.Z) || MathF.Abs(at.X) > c.HalfSize || MathF.Abs(at.Z) > c.HalfSize)
                Fail(where, field, $"{at} is off the map (half size {c.HalfSize})");
        }

        if (c.Chapter < 0 || c.Chapter >= State.PrefKeys.Chapters.Count) Fail("the chapter", nameof(c.Chapter), "no such chapter");
        if (c.Levels.Length != LevelCount) Fail("the chapter", nameof(c.Levels), $"{c.Levels.Length} levels instead of {LevelCount}");
        OnMap("the chapter", nameof(c.FreeRoamSpawn), c.FreeRoamSpawn);
        OnMap("the chapter", nameof(c.Owner), c.Owner);
        for (int i = 0; i < c.Levels.Length; i++)
        {
            var level = c.Levels[i];
            string where = "level " + i;
            if (string.IsNullOrWhiteSpace(level.ObjectiveDetail)) Fail(where, nameof(level.ObjectiveDetail), "no objective text");
            if (level.Objectives.Length == 0) Fail(where, nameof(level.Objectives), "no objectives");
            if (level.IsTimed && level.Objectives.Length != 1) Fail(where, nameof(level.Objectives), "a timed level has exactly one objective");
            OnMap(where, nameof(level.Start), level.Start);
            // Pick-ups belong to the chapter and not to a level, so each one must keep clear of
            // the start of all the levels.
            foreach (var (name, list) in new[] { (nameof(c.Coins), c.Coins), (nameof(c.Bones), c.Bones), (nameof(c.Flashes), c.Flashes) })
                foreach (var at in list)
                    if (CrowdsStart(level.Start, level.StartHeading, at))
                        Fail(where, name, $"{at} is on the start or behind it where the camera sits (start {level.Start}, heading {level.StartHeading})");
            foreach (var o in level.Objectives)
            {
                string field = $"{nameof(level.Objectives)} '{o.Name}'";
                // Catches a number cast to the enum that matches none of its names.
                if (!Enum.IsDefined(o.Target)) Fail(where, field, $"unknown target {o.Target}");
                if (!Enum.IsDefined(o.How)) Fail(where, field, $"unknown objective kind {o.How}");
                if (o.Places.Length == 0) Fail(where, field, "no targets placed");
                // With 5 places, 1 to 5 are accepted; 0 would ask for nothing and 6 could never be
                // reached.
                if (o.TargetNumber < 1 || o.TargetNumber > o.Places.Length)
                    Fail(where, field, $"needs {o.TargetNumber} of {o.Places.Length} targets");
                foreach (var at in o.Places) OnMap(where, field, at);
                if (o.How == ObjectiveKind.Carry)
                {
                    // The else is needed by the compiler: it does not know that Fail throws, and
                    // drop is assigned only when the pattern matches.
                    if (o.DropAt is not Vector3 drop) Fail(where, field, "a carry objective without a drop spot");
                    else OnMap(where, field + " drop spot", drop);
                    // Written as a negated comparison so that NaN is refused too; exactly 0.3 also
                    // fails.
                    if (!(o.DropRadius > 0.3f)) Fail(where, field, $"drop spot radius {o.DropRadius}");
                }
            }
        }

        // A person's bench number counts the bench props alone, not all props. With 3 benches, 0
        // to 2 pass and 3 fails; the default -1 passes and means no bench.
        int benches = c.Props.Count(p => p.Kind == PropKind.Bench);
        foreach (var p in c.People)
        {
            if (p.Bench >= benches) Fail($"person '{p.Look.Name}'", nameof(p.Bench), $"bench {p.Bench} of {benches}");
            OnMap($"person '{p.Look.Name}'", nameof(p.At), p.At);
            if (p.WalkTo is Vector3 to) OnMap($"person '{p.Look.Name}'", nameof(p.WalkTo), to);
        }
        foreach (var crowd in c.Crowds)
            if (crowd.StareAtProp >= c.Props.Length) Fail("a crowd", nameof(crowd.StareAtProp), $"prop {crowd.StareAtProp} of {c.Props.Length}");
        foreach (var a in c.Animals) OnMap($"animal {a.Kind}", nameof(a.At), a.At);
        foreach (var p in c.Props) OnMap($"prop {p.Kind}", nameof(p.At), p.At);
        foreach (var b in c.Breakables) OnMap($"breakable {b.Kind}", nameof(b.At), b.At);
        foreach (var m in c.Machines) OnMap($"machine {m.Kind}", nameof(m.At), m.At);
        foreach (var f in c.Food) OnMap($"food {f.Kind}", nameof(f.At), f.At);
        if (c.Food.Length == 0) Fail("the chapter", nameof(c.Food), "no food for a hungry pet");
        foreach (var (name, list) in new[] { (nameof(c.Coins), c.Coins), (nameof(c.Bones), c.Bones), (nameof(c.Flashes), c.Flashes), (nameof(c.Explosives), c.Explosives) })
            foreach (var at in list) OnMap("the chapter", name, at);
        // Add returns false for an id already in the set, so the second quest to use it is the one
        // reported. The comparison is case-sensitive.
        var ids = new HashSet<string>();
        foreach (var q in c.Quests)
            if (!ids.Add(q.QuestID)) Fail($"quest '{q.QuestID}'", nameof(q.QuestID), "used twice");
    }
}
