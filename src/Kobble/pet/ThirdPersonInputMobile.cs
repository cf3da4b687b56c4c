using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Characters;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.State;

namespace Kobble.Pet;

/// <summary>
/// The pet's controls for the third-person motor. Forward and back move the pet relative to the camera; sideways
/// steers: the camera and the pet turn together at <see cref="SteerTurnRate"/>, reached over
/// <see cref="SteerRampSeconds"/>, so a tap nudges and holding turns steadily. A drag (mouse or touch pad) turns
/// the camera by <see cref="MouseDegreesPerPixel"/>, a pad stick at <see cref="PadYawRate"/> and
/// <see cref="PadPitchRate"/>, both by the player's sensitivity and invert settings; the wheel zooms. "Jump"
/// sprints while held and jumps on the press, and the time button toggles slow motion. While the world stands still
/// (time scale 0: the pause) the pet takes no input at all.
/// </summary>
public sealed class ThirdPersonInputMobile : ThirdPersonInput
{
    public const float SlowMotionScale = 0.5f;

    /// <summary>Degrees a second the heading turns with the stick or a steering key held fully.</summary>
    public const float SteerTurnRate = 120f;

    /// <summary>Seconds from rest to the full turn rate, and from the full rate back to rest.</summary>
    public const float SteerRampSeconds = 0.15f;

    /// <summary>Camera turn per pixel dragged at sensitivity 1, degrees.</summary>
    public const float MouseDegreesPerPixel = 0.2f;

    /// <summary>Camera turn with a pad stick pushed fully at sensitivity 1, degrees a second.</summary>
    public const float PadYawRate = 150f, PadPitchRate = 90f;

    /// <summary>Metres one wheel notch moves the camera in or out.</summary>
    public const float ZoomPerNotch = 0.5f;

    /// <summary>Movement lock: while false the motor gets no move input.</summary>
    public bool MoveCheck = true;

    public float SensitivityVerticleCamera = 1f;
    public float SensitivityHorizontalCamera = 1f;
    public float SensitivityHorizontalMove = 1f;
    public float SensitivityVerticleMove = 1f;

    /// <summary>The camera turn of the last frame from the look input, degrees (yaw right, pitch up).</summary>
    public float camX, CamY;

    /// <summary>True while slow motion is on.</summary>
    public bool Timecheck;

    [NonSerialized] float _steer, _frameSteer;
    [NonSerialized] GameSettings? _settings;
    [NonSerialized] DogCollisionDetectionScript? _body;

    /// <summary>The steering in use, -1..1: the sideways input followed at a limited rate.</summary>
    public float Steer => _steer;

    GameSettings Settings => _settings ??= GameSettings.Of(Runtime);

    /// <summary>The pet lies limp (its ragdoll on, or its body held kinematic): it is not driven and cannot jump.</summary>
    public bool Limp => (motor.IsAlive() && motor.Body.IsKinematic) || (_body ??= GetBehaviour<DogCollisionDetectionScript>()) is { IsLimp: true };

    protected override void InputHandle()
    {
        if (Runtime.Time.TimeScale <= 0f)
        {
            // The world stands still: nothing is read, and no steering carries over into the resume.
            _steer = _frameSteer = 0f;
            if (motor.IsAlive()) motor.input = Vector2.Zero;
            return;
        }
        base.InputHandle();
    }

    protected override void MoveInput()
    {
        var input = Runtime.Input;
        float wanted = Math.Clamp(input.GetAxis(Controls.HorizontalMove) * SensitivityHorizontalMove, -1f, 1f);
        float before = _steer;
        _steer = MathUtil.MoveTowards(_steer, wanted, Runtime.Time.DeltaTime / SteerRampSeconds);
        // the rate at the steering's mean value over the frame
        _frameSteer = (before + _steer) * 0.5f * SteerTurnRate * Runtime.Time.DeltaTime;
        if (motor.IsAlive())
        {
            bool free = MoveCheck && !Limp;
            motor.input = free ? new Vector2(0f, input.GetAxis(Controls.VerticleMove) * SensitivityVerticleMove) : Vector2.Zero;
            if (free) motor.TurnBy(_frameSteer);
        }
        Timecontrol();
    }

    protected override void CameraInput()
    {
        if (BindMainCamera() && motor.IsAlive()) motor.UpdateMoveDirection(cameraMain.Node);
        if (!tpCamera.IsAlive()) return;
        var input = Runtime.Input;
        var settings = Settings;
        float yaw, pitch;
        var drag = input.LookDelta;
        if (drag != Vector2.Zero)
        {
            float k = MouseDegreesPerPixel * settings.MouseSensitivity;
            (yaw, pitch) = (drag.X * k, drag.Y * k);
        }
        else
        {
            float k = settings.PadSensitivity * Runtime.Time.UnscaledDeltaTime;
            yaw = input.GetAxis(Controls.HorizontalTouch) * PadYawRate * k;
            pitch = input.GetAxis(Controls.VerticleTouch) * PadPitchRate * k;
        }
        if (settings.InvertX) yaw = -yaw;
        if (settings.InvertY) pitch = -pitch;
        camX = yaw * SensitivityHorizontalCamera;
        CamY = pitch * SensitivityVerticleCamera;
        tpCamera.TurnBy(camX + _frameSteer, CamY);
        if (input.Scroll != 0f && float.IsFinite(input.Scroll)) tpCamera.Zoom(-input.Scroll * ZoomPerNotch);
    }

    protected override void SprintInput()
    {
        if (!motor.IsAlive()) return;
        if (Runtime.Input.GetButtonDown(Controls.Jump)) motor.Sprint(true);
        else if (Runtime.Input.GetButtonUp(Controls.Jump)) motor.Sprint(false);
    }

    protected override void JumpInput()
    {
        if (Runtime.Input.GetButtonDown(Controls.Jump) && JumpConditions() && !Limp) motor.Jump();
    }

    /// <summary>
    /// Asks the motor for a jump; the motor starts one only when its conditions hold. A limp pet asks nothing: the
    /// jump would wait in the motor and throw the pet up the moment it gets up.
    /// </summary>
    public void AskControllerToJump()
    {
        if (motor.IsAlive() && !Limp) motor.Jump();
    }

    public void Timecontrol()
    {
        if (!Runtime.Input.GetButtonDown(Controls.TimeButton)) return;
        Timecheck = !Timecheck;
        Runtime.Time.TimeScale = Timecheck ? SlowMotionScale : 1f;
    }
}
