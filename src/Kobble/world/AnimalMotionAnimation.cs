using System.Numerics;
using Kobble.Platform.Animation;
using Kobble.Platform.Nodes;

namespace Kobble.World;

/// <summary>Tells an animal's animator how fast it moved over the ground in the last frame ("Speed", metres a second), for its gait.</summary>
public sealed class AnimalMotionAnimation : Behaviour
{
    public const string SpeedParam = "Speed";

    public Animator? Anim;

    [NonSerialized] Vector3 _last;
    [NonSerialized] bool _hasLast;

    protected override void Start()
    {
        if (!Anim) Anim = GetBehaviour<Animator>();
    }

    protected override void OnEnable() => _hasLast = false;

    protected override void Update()
    {
        var here = Node.Position;
        float dt = Runtime.Time.DeltaTime;
        if (_hasLast && dt > 0f && Anim.IsAlive())
        {
            var moved = here - _last;
            Anim.SetFloat(SpeedParam, MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z) / dt);
        }
        _last = here;
        _hasLast = true;
    }
}
