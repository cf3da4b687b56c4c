using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kobble.Platform.Physics;

// The solver's first large sort, run at the first load rather than at the first break.
public sealed partial class PhysicsWorld
{
    static bool s_solverRehearsed;

    /// <summary>
    /// The deterministic solve sorts each step's contacts; the first sort of more than a few runs code that is not
    /// compiled ahead of time (generic over Jitter's own contact record), and compiling it took 1-2 ms of the first
    /// frame a breakable's pieces fell on each other. A throwaway world with a pile of boxes sorts once, at the
    /// process's first scene load; the scene's own world is not touched.
    /// </summary>
    static void RehearseSolverOnce()
    {
        if (s_solverRehearsed) return;
        s_solverRehearsed = true;
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        for (int x = 0; x < 5; x++)
        {
            for (int z = 0; z < 5; z++)
            {
                var box = world.CreateRigidBody();
                box.AddShape(new BoxShape(1f));
                box.Position = new JVector(x * 0.99f, 0.49f, z * 0.99f);
            }
        }
        for (int i = 0; i < 3; i++) world.Step(1f / 60f, false);
    }
}
