using System.Diagnostics.CodeAnalysis;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;

namespace Kobble.Platform.Characters;

/// <summary>
/// The character's input component. Every frame it calls its hooks in this order: move, camera, sprint, strafe,
/// jump. A game overrides the hooks to read its own controls; the defaults read the named controls below.
/// It holds the motor (on its own node unless set), the follow camera (the scene's unless set) and the main
/// camera, bound when one exists.
/// </summary>
public class ThirdPersonInput : Behaviour
{
    public const string MissingCameraMessage = "Missing a Camera with the tag MainCamera, please add one.";

    public ThirdPersonMotor? motor;
    public ThirdPersonCamera? tpCamera;
    public Camera? cameraMain;

    // the named controls the default hooks read; an empty name turns that input off
    public string horizontalInput = Controls.HorizontalMove;
    public string verticalInput = Controls.VerticleMove;
    public string cameraXInput = Controls.HorizontalTouch;
    public string cameraYInput = Controls.VerticleTouch;
    public string sprintInput = Controls.Run;
    public string strafeInput = "";
    public string jumpInput = Controls.Jump;

    [NonSerialized] bool _reportedMissingCamera;

    protected internal override void Awake()
    {
        if (motor == null) motor = Node.GetBehaviour<ThirdPersonMotor>();
        if (tpCamera == null) tpCamera = Scene.FindBehaviour<ThirdPersonCamera>();
    }

    protected internal override void Start()
    {
        if (tpCamera != null && tpCamera!.target == null) tpCamera.SetTarget(Node);
    }

    protected internal override void Update() => InputHandle();

    /// <summary>The frame's input: the hooks in their order.</summary>
    protected virtual void InputHandle()
    {
        MoveInput();
        CameraInput();
        SprintInput();
        StrafeInput();
        JumpInput();
    }

    protected virtual void MoveInput()
    {
        if (motor == null) return;
        motor!.input = new System.Numerics.Vector2(Axis(horizontalInput), Axis(verticalInput));
    }

    protected virtual void CameraInput()
    {
        if (BindMainCamera() && motor != null) motor!.UpdateMoveDirection(cameraMain!.Node);
        if (tpCamera == null) return;
        tpCamera!.RotateCamera(Axis(cameraXInput), Axis(cameraYInput));
    }

    protected virtual void SprintInput()
    {
        if (motor == null || sprintInput.Length == 0) return;
        if (Runtime.Input.GetButtonDown(sprintInput)) motor!.Sprint(true);
        else if (Runtime.Input.GetButtonUp(sprintInput)) motor!.Sprint(false);
    }

    protected virtual void StrafeInput()
    {
        if (motor == null || strafeInput.Length == 0) return;
        if (Runtime.Input.GetButtonDown(strafeInput)) motor!.isStrafing = !motor.isStrafing;
    }

    protected virtual void JumpInput()
    {
        if (motor == null || jumpInput.Length == 0) return;
        if (Runtime.Input.GetButtonDown(jumpInput) && JumpConditions()) motor!.Jump();
    }

    /// <summary>The controller's conditions for starting a jump.</summary>
    [MemberNotNullWhen(true, nameof(motor))]
    protected bool JumpConditions() => motor.IsAlive() && motor.JumpConditions;

    /// <summary>
    /// Binds the scene's main camera when none is bound and makes its node the motor's rotation reference;
    /// logs <see cref="MissingCameraMessage"/> once while there is none. True when a camera is bound.
    /// </summary>
    [MemberNotNullWhen(true, nameof(cameraMain))]
    protected bool BindMainCamera()
    {
        if (cameraMain.IsAlive()) return true;
        cameraMain = Camera.Main(Scene);
        if (!cameraMain.IsAlive())
        {
            cameraMain = null;
            if (!_reportedMissingCamera) Runtime.Log.Warning(MissingCameraMessage);
            _reportedMissingCamera = true;
            return false;
        }
        _reportedMissingCamera = false;
        if (motor.IsAlive()) motor.rotationReference = cameraMain.Node;
        return true;
    }

    float Axis(string name) => name.Length == 0 ? 0f : Runtime.Input.GetAxis(name);
}
