using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Nodes;
using Kobble.World;
using static Kobble.World.DGS_BehaviourNode;

namespace Kobble.Prefabs;

/// <summary>
/// A behaviour spot: an invisible trigger tagged "BehaviourNode" where a person walking in stops and plays
/// <c>behaviour</c>. Seated behaviours settle the person onto the spot node, facing its forward.
/// </summary>
public static class BehaviourSpotPrefab
{
    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position, Behaviours behaviour, Vector3 size,
        SceneNode? stareObject = null, float heading = 0f, Vector3 triggerCenter = default)
    {
        var spot = Parts.Group(scene, parent, behaviour + " spot", position, heading);
        spot.Tag = Tags.BehaviourNode;
        Parts.Trigger(spot, size, triggerCenter == default ? new Vector3(0f, size.Y * 0.5f, 0f) : triggerCenter);
        spot.AddBehaviour<DGS_BehaviourNode>(b =>
        {
            b.Behav = behaviour;
            b.StareObject = stareObject;
        });
        return spot;
    }
}

/// <summary>
/// A park bench people sit on: whoever walks along its front (within about 1.4 m of the seat) sits down on it.
/// The seat spot is the child named "Seat spot"; one person sits on it at a time, so send one person past each.
/// </summary>
public static class BenchSpotPrefab
{
    public const string SpotName = "Seat spot";

    /// <summary>A bench with its seat spot; returns the bench.</summary>
    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position, float heading = 0f,
        Behaviours behaviour = Behaviours.Sitting, SceneNode? stareObject = null)
    {
        var bench = ParkProps.Bench(scene, parent!, position, heading); // a null parent makes it a scene root
        AddSeat(bench, behaviour, stareObject);
        return bench;
    }

    /// <summary>Makes a bench already in the scene (the park's, facing its +Z) one people sit on; returns the seat spot.</summary>
    public static SceneNode AddSeat(SceneNode bench, Behaviours behaviour = Behaviours.Sitting, SceneNode? stareObject = null)
    {
        // the area covers the path along the front and the seated person, who stays inside it until walking off
        var spot = BehaviourSpotPrefab.Build(bench.Scene, bench, new Vector3(0f, 0f, 0.08f), behaviour, new Vector3(1.6f, 2f, 1.8f),
            stareObject, triggerCenter: new Vector3(0f, 1f, 0.62f));
        spot.Name = SpotName;
        return spot;
    }

    /// <summary>A point in front of the bench, along its seat line, <paramref name="along"/> metres to its side: walk people between two such points to pass the seat.</summary>
    public static Vector3 Approach(SceneNode bench, float along) => bench.TransformPoint(new Vector3(along, 0f, 0.9f));
}

/// <summary>A crowd spot: people walking into the area stop and cheer (or clap...) at <c>stareObject</c>.</summary>
public static class CrowdSpotPrefab
{
    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position, float width, float depth,
        SceneNode? stareObject = null, Behaviours behaviour = Behaviours.Cheering, float heading = 0f) =>
        BehaviourSpotPrefab.Build(scene, parent, position, behaviour, new Vector3(width, 2f, depth), stareObject, heading);
}
