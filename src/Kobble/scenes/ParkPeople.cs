using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Models;
using Kobble.Platform.Nodes;
using Kobble.Scenes.Prefabs;

namespace Kobble.Scenes;

/// <summary>
/// Who is out in the Park: people strolling the avenues who sit down on the benches they pass, a jogger on the
/// loop path, visitors watching the fountain, ducks by the pond, pigeons on the plaza, squirrels under the trees,
/// and the player's owner, who joins once the pet is in.
/// </summary>
static class ParkPeople
{
    static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>The benches people sit on, as indices into <see cref="ParkLayout.Benches"/>, and who comes past each.</summary>
    static readonly (int Bench, BipedParams Look)[] Sitters =
        [(5, PeopleLooks.Gardener), (4, PeopleLooks.Neighbour), (1, PeopleLooks.Visitor)];

    static readonly Vector3[] DuckShore = [P(-13.5f, 25f), P(-25f, 27f)];
    static readonly Vector3[] PigeonSpots = [P(5.5f, -5.5f), P(-5f, 5.5f)];
    static readonly Vector3[] SquirrelSpots = [P(-26f, 30f), P(28f, -28f)];

    public static void Build(Scene s, SceneNode world, IReadOnlyList<SceneNode> benches, SceneNode fountain, Vector3 ownerSpawn)
    {
        var people = s.CreateNode("People", world);
        foreach (var (index, look) in Sitters)
        {
            var bench = benches[index];
            BenchSpotPrefab.AddSeat(bench);
            var target = Parts.Group(s, people, "Stroll target", BenchSpotPrefab.Approach(bench, 12f));
            PersonPrefab.Build(s, people, BenchSpotPrefab.Approach(bench, -6f), look, target, bench.EulerAngles.Y + 90f);
        }

        // the jogger runs the north loop path; the watchers stop in front of the fountain
        var jogTarget = Parts.Group(s, people, "Jog target", P(-18f, 20f));
        PersonPrefab.Build(s, people, P(18f, 20f), PeopleLooks.Jogger, jogTarget, -90f);
        CrowdSpotPrefab.Build(s, people, P(0f, -6.2f), 4f, 1.6f, stareObject: fountain);
        var watchTarget = Parts.Group(s, people, "Watch target", P(0f, 6f));
        PersonPrefab.Build(s, people, P(0.8f, -16f), PeopleLooks.PicnicParent, watchTarget);
        PersonPrefab.Build(s, people, P(-0.8f, -18f), PeopleLooks.Child, watchTarget);

        var animals = AnimalPrefab.Group(s, world);
        foreach (var at in DuckShore) AnimalPrefab.Build(s, animals, at, AnimalKind.Duck, areaRadius: 3f);
        foreach (var at in PigeonSpots) AnimalPrefab.Build(s, animals, at, AnimalKind.Pigeon, areaRadius: 2.5f);
        foreach (var at in SquirrelSpots) AnimalPrefab.Build(s, animals, at, AnimalKind.Squirrel, areaRadius: 3f);

        OwnerBystanderPrefab.Build(s, world, ownerSpawn);
    }
}
