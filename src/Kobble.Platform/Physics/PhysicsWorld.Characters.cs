using System.Numerics;
using Jitter2.Dynamics;

namespace Kobble.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // a contact that pushes up at least this much, on a body that is not falling, holds it up
    const float PropNormalY = 0.05f, PropFallSpeed = 0.05f;

    /// <summary>
    /// Takes the friction off a character's steep contacts with what cannot move (walls, furniture, a standing
    /// person's animated body). Two immovable sides (a person's capsule and a table's edge) that both overlap a
    /// body push it apart every step without ever freeing it, and the friction of those pushes outweighs gravity:
    /// the body would hang there, out of reach of its motor.
    /// </summary>
    void UnstickCharacters()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsCharacter || rb.IsKinematic || !(rb.SlidesOnWalls || rb.Slid)) continue;
            var body = rb.Body!;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // only what cannot give way wedges: a loose prop keeps its grip, so the pet still shoves it ahead
                var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                bool wall = rb.SlidesOnWalls && other.MotionType != MotionType.Dynamic && !Walkable(ref cd, body, rb.WalkableNormalY, out _);
                // Jitter's own pairing otherwise
                cd.Friction = wall ? 0f : MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
            }
            rb.Slid = rb.SlidesOnWalls;
        }
    }

    /// <summary>After the step: whether each character's body rests on something it can stand on.</summary>
    void FindCharacterGround()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsCharacter) continue;
            bool ground = false, propped = false;
            if (!rb.IsKinematic)
            {
                var body = rb.Body!;
                foreach (var arbiter in body.Contacts)
                {
                    ref var cd = ref arbiter.Handle.Data;
                    if (Walkable(ref cd, body, rb.WalkableNormalY, out _)) { ground = true; break; }
                    propped |= Walkable(ref cd, body, PropNormalY, out _);
                }
                // held up between steep sides (a ball in a groove) is standing too: it has to be able to jump out
                ground |= propped && body.Velocity.Y > -PropFallSpeed;
            }
            rb.TouchesGround = ground;
        }
    }

    /// <summary>Whether one of the contact's points pushes <paramref name="body"/> up at least <paramref name="minY"/>.</summary>
    static bool Walkable(ref ContactData cd, RigidBody body, float minY, out Vector3 normal)
    {
        normal = Vector3.Zero;
        uint used = cd.UsageMask & ContactData.MaskContactAll;
        // the normal points along the push on the pair's second body
        float sign = cd.Body2 == body.Handle ? 1f : -1f;
        for (int k = 0; k < 4; k++)
        {
            if ((used & (1u << k)) == 0) continue;
            Vector3 n = k switch { 0 => cd.Contact0.Normal, 1 => cd.Contact1.Normal, 2 => cd.Contact2.Normal, _ => cd.Contact3.Normal };
            n *= sign;
            if (n.Y >= minY) { normal = n; return true; }
        }
        return false;
    }
}
