namespace Kobble;

/// <summary>
/// Every tag by which the pet, the world's objects and the levels recognise each other: scenes, prefabs and
/// behaviours all name their tags from here. The values are stored in no save but must match across scenes.
/// </summary>
public static class Tags
{
    /// <summary>The pet's body.</summary>
    public const string Player = "Player";

    /// <summary>The pet's head catch trigger, live while its tongue is out.</summary>
    public const string DogHead = "DogHead";

    /// <summary>The pet's head-attack collider, live only during an attack.</summary>
    public const string DogHeadAttack = "DogHeadAttack";

    /// <summary>The pet's tongue: its touch catches a person.</summary>
    public const string TongueAttack = "TongueAttack";

    /// <summary>Something that knocks a person over.</summary>
    public const string HitAttack = "HitAttack";

    /// <summary>A living thing the pet's tongue catches and carries (held at its centre): an animal's or a limp person's body.</summary>
    public const string AnimalTonguePoint = "AnimalTonguePoint";

    /// <summary>A spot where people stop and do something (sit, clap, cheer).</summary>
    public const string BehaviourNode = "BehaviourNode";

    /// <summary>A raised floor people walk on a little lower, and the ground that takes them back.</summary>
    public const string TopSurface = "TopSurface", GroundSurface = "GroundSurface";

    /// <summary>A machine the pet starts with the interaction button.</summary>
    public const string InteractableObjects = "Interactable Objects";

    /// <summary>A thing the pet's tongue catches and carries (held at the first contact point).</summary>
    public const string PushObjects = "PushObjects";

    /// <summary>A round thing the pet's tongue catches and carries (held at its centre).</summary>
    public const string PushObjectsCircle = "PushObjectsCircle";

    /// <summary>A fire that sets the pet alight.</summary>
    public const string PickObjectsFire = "PickObjectsFire";

    /// <summary>Something that knocks a running pet over.</summary>
    public const string ObjectHitBack = "ObjectHitBack";

    /// <summary>Pick-ups the pet collects by touching them: a coin, a bone, a camera flash, a speed boost.</summary>
    public const string Coin = "Coin", Bone = "Bone", Flash = "flash", PowerUpSpeed = "powerupspeed";

    /// <summary>A food source the pet eats from.</summary>
    public const string Food = "Food";
}
