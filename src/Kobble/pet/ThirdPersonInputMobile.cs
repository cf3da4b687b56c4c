using System.Numerics;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;

namespace Kobble.Pet;

/// <summary>
/// The pet's controls for the third-person motor: the joystick moves it (unless movement is locked), the touch
/// area and sideways steering turn the camera, "Jump" sprints while held and jumps on the press, and the time
/// button toggles slow motion.
/// </summary>
public sealed class ThirdPersonInputMobile : ThirdPersonInput
{
    public const float SlowMotionScale = 0.5f;

    /// <summary>How much faster steering sideways turns the camera than dragging does.</summary>
    public const float SteerTurnFactor = 2.5f;

    /// <summary>Movement lock: while false the motor gets no move input.</summary>
    public bool MoveCheck = true;

    public float SensitivityVerticleCamera = 1f;
    public float SensitivityHorizontalCamera = 1f;
    public float SensitivityHorizontalMove = 1f;
    public float SensitivityVerticleMove = 1f;

    /// <summary>The camera input of the last frame.</summary>
    public float camX, CamY;

    /// <summary>True while slow motion is on.</summary>
    public bool Timecheck;

    protected override void MoveInput()
    {
        if (motor != null)
        {
            var input = Runtime.Input;
            // A limp pet (its body held kinematic by the ragdoll) is not driven.
            motor!.input = MoveCheck && !motor.Body.IsKinematic
                ? new Vector2(input.GetAxis(Controls.HorizontalMove) * SensitivityHorizontalMove,
                    input.GetAxis(Controls.VerticleMove) * SensitivityVerticleMove)
                : Vector2.Zero;
        }
        Timecontrol();
    }

    protected override void CameraInput()
    {
        if (BindMainCamera() && motor != null) motor!.UpdateMoveDirection(cameraMain!.Node);
        if (tpCamera == null) return;
        var input = Runtime.Input;
        float touchX = input.GetAxis(Controls.HorizontalTouch);
        float steer = input.GetAxis(Controls.HorizontalMove);
        CamY = input.GetAxis(Controls.VerticleTouch) * SensitivityVerticleCamera;
        camX = touchX * SensitivityHorizontalCamera;
        if (steer != 0f && touchX == 0f) camX = steer * SensitivityHorizontalCamera * SteerTurnFactor;
        tpCamera!.RotateCamera(camX, CamY);
    }

    protected override void SprintInput()
    {
        if (motor == null) return;
        if (Runtime.Input.GetButtonDown(Controls.Jump)) motor!.Sprint(true);
        else if (Runtime.Input.GetButtonUp(Controls.Jump)) motor!.Sprint(false);
    }

    protected override void JumpInput()
    {
        if (Runtime.Input.GetButtonDown(Controls.Jump) && JumpConditions()) motor!.Jump();
    }

    /// <summary>Asks the motor for a jump; the motor starts one only when its conditions hold.</summary>
    public void AskControllerToJump()
    {
        if (motor != null) motor!.Jump();
    }

    public void Timecontrol()
    {
        if (!Runtime.Input.GetButtonDown(Controls.TimeButton)) return;
        Timecheck = !Timecheck;
        Runtime.Time.TimeScale = Timecheck ? SlowMotionScale : 1f;
    }
}
