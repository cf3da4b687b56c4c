using System.Numerics;
using Kobble.Content;
using Kobble.Platform.Nodes;
using Kobble.World;

namespace Kobble.Prefabs;

/// <summary>
/// The owner in a level: one inactive character per catalogue owner under the scene's
/// <see cref="GameCharacterManager"/>, and the spawn point where the owner the player chose joins the level as
/// soon as the pet is there, to follow it and react to achieved objectives.
/// </summary>
public static class OwnerBystanderPrefab
{
    public const string SpawnName = "Owner spawn";

    /// <summary>Builds the owners and their spawn point at <paramref name="position"/>; returns the manager's node.</summary>
    public static SceneNode Build(Scene scene, SceneNode? parent, Vector3 position, float heading = 0f)
    {
        var owners = Parts.Group(scene, parent, "Owners", Vector3.Zero);
        var characters = new List<SceneNode>(PeopleLooks.Owners.Count);
        foreach (var look in PeopleLooks.Owners)
        {
            var owner = PersonPrefab.Build(scene, owners, position, look, target: null, heading, active: false);
            owner.Name = "Owner " + look.Name;
            Outfits.DressOwner(owner, characters.Count);
            owner.AddBehaviour<GameCharacterFollow>();
            characters.Add(owner);
        }
        owners.AddBehaviour<GameCharacterManager>(m => m.Characters = characters);
        var spawn = Parts.Group(scene, owners, SpawnName, position, heading);
        spawn.AddBehaviour<GameCharacterSpawn>();
        return owners;
    }
}
