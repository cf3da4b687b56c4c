using System.Collections;
using System.Numerics;
using Kobble.Level;
using Kobble.Platform.Characters;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Time;
using Kobble.Platform.Tweening;

namespace Kobble.Cameras;

/// <summary>
/// The camera fly-in at the start of a level: the intro camera glides from <see cref="Origin"/> through three
/// way points while it keeps looking at the chosen pet, then hands over to the level's cameras and switches
/// itself off. It runs on game time, so a paused game holds it. The glide to <see cref="Point1"/> is waited out
/// and held; the later glides overlap the next step, and the last one runs on briefly after the hand-over.
/// </summary>
public sealed class DogIntroCameraHandler : Behaviour
{
    public const float ToPoint1Seconds = 2f, HoldAtPoint1Seconds = 3f;
    public const float ToPoint2Seconds = 1f, BeforePoint3Seconds = 0.9f;
    public const float ToPoint3Seconds = 1f, BeforeHandOverSeconds = 0.5f;

    /// <summary>Game time from the level's start to the hand-over.</summary>
    public const float HandOverSeconds = ToPoint1Seconds + HoldAtPoint1Seconds + BeforePoint3Seconds + BeforeHandOverSeconds;

    /// <summary>The intro camera's node, moved and turned.</summary>
    public SceneNode? CameraHolder;

    /// <summary>The pet looked at; the level controller's chosen pet on start.</summary>
    public SceneNode? Dog;

    /// <summary>The level's cameras, switched on at the end of the intro.</summary>
    public ThirdPersonCamera?[] GameCamera = [];

    public SceneNode? Origin, Point1, Point2, Point3;

    public GameManagerScript? GMS;

    protected override void Start()
    {
        if (GMS.IsAlive()) Dog = GMS.GetPlayerDogSelected();
        if (CameraHolder.IsAlive() && Origin.IsAlive()) CameraHolder.Position = Origin.Position;
        StartRoutine(Intro());
    }

    IEnumerator Intro()
    {
        GlideTo(Point1, ToPoint1Seconds);
        yield return Wait.Seconds(ToPoint1Seconds + HoldAtPoint1Seconds);
        GlideTo(Point2, ToPoint2Seconds);
        yield return Wait.Seconds(BeforePoint3Seconds);
        GlideTo(Point3, ToPoint3Seconds);
        yield return Wait.Seconds(BeforeHandOverSeconds);
        HandOver();
        Enabled = false;
    }

    [NonSerialized] bool _handedOver;

    /// <summary>The follow cameras take over, once.</summary>
    void HandOver()
    {
        if (_handedOver) return;
        _handedOver = true;
        foreach (var cam in GameCamera)
            if (cam.IsAlive()) cam.Enabled = true;
    }

    // Switched off before the end (the skip button): the camera goes behind the pet at once.
    protected override void OnDisable()
    {
        if (_handedOver || IsDestroyed || Scene.IsUnloading) return;
        if (CameraHolder.IsAlive())
        {
            Tween.Kill(CameraHolder!);
            if (Point3.IsAlive()) CameraHolder.Position = Point3.Position;
            if (Dog.IsAlive()) CameraHolder.LookAt(Dog.Position);
        }
        HandOver();
    }

    void GlideTo(SceneNode? point, float seconds)
    {
        if (CameraHolder.IsAlive() && point.IsAlive()) Tween.Move(CameraHolder!, point.Position, seconds);
    }

    // After the glides have moved the camera this frame.
    protected override void LateUpdate()
    {
        if (!CameraHolder.IsAlive() || !Dog.IsAlive()) return;
        KeepClearOfProps();
        CameraHolder.LookAt(Dog.Position);
    }

    /// <summary>A glide that passes behind a tree or a wall comes in front of it, so the pet stays in view.</summary>
    void KeepClearOfProps()
    {
        var world = Scene.FindSystem<PhysicsWorld>();
        if (world is null) return;
        var follow = GameCamera.Length > 0 ? GameCamera[0] : null;
        float radius = follow.IsAlive() ? follow.collisionRadius : 0.25f;
        var focus = Dog!.Position + Vector3.UnitY * (follow.IsAlive() ? follow.height : 1f);
        var away = CameraHolder!.Position - focus;
        float length = away.Length();
        if (length < 0.5f) return;
        _blocks ??= c => !c.Node.IsChildOf(Dog!) && (c.AttachedRigidbody is not { } b || b.IsKinematic);
        if (world.SphereCast(focus, radius, away, length, out var hit, _blocks))
            CameraHolder.Position = focus + away / length * MathF.Max(0.4f, hit.Distance - 0.05f);
    }

    [NonSerialized] Func<Collider, bool>? _blocks;
}
