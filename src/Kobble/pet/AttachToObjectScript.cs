using System.Collections;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Time;

namespace Kobble.Pet;

/// <summary>
/// The tongue tip: a shot flies it out towards <see cref="TempTransform"/> and back after 1.3 s; while stuck it
/// stays on the marker of the caught object.
/// </summary>
public sealed class AttachToObjectScript : Behaviour
{
    public const float ShotSeconds = 1.3f;

    /// <summary>The marker the tip follows while stuck.</summary>
    public SceneNode? target;
    /// <summary>The tip's rest position (local), taken on enable.</summary>
    public Vector3 StartPos;
    public bool Activatecheck;
    /// <summary>The point the tip flies towards during a shot.</summary>
    public SceneNode? TempTransform;
    /// <summary>A shot is in flight.</summary>
    public bool tempcheck;
    public int interpolationFramesCount = 10;
    public int elapsedFrames;

    protected override void OnEnable() => StartPos = Node.LocalPosition;

    protected override void LateUpdate()
    {
        if (target.IsAlive() && Activatecheck)
        {
            Node.Position = target.Position;
            return;
        }
        if (!tempcheck) return;
        if (TempTransform.IsAlive())
        {
            // The step towards the aim grows each frame from 0 to the whole way, then starts again.
            float t = interpolationFramesCount > 0 ? (float)elapsedFrames / interpolationFramesCount : 1f;
            Node.Position = Vector3.Lerp(Node.Position, TempTransform.Position, t);
        }
        elapsedFrames = (elapsedFrames + 1) % (interpolationFramesCount + 1);
    }

    public void ActivateStick() => Activatecheck = true;

    public void DeActivateStick()
    {
        Activatecheck = false;
        Node.LocalPosition = StartPos;
    }

    /// <summary>A shot of the tongue.</summary>
    public void ActivateDummyTongue()
    {
        tempcheck = true;
        StartRoutine(EndShot());
    }

    IEnumerator EndShot()
    {
        yield return Wait.Seconds(ShotSeconds);
        tempcheck = false;
        if (!(TempTransform.IsAlive() && Activatecheck)) Node.LocalPosition = StartPos;
    }
}
