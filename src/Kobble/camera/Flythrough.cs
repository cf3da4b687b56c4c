using System.Numerics;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Rendering;
using Kobble.Platform.Services;

namespace Kobble.Cameras;

/// <summary>
/// A free-flying keyboard camera for looking round a scene on the desktop: W/S/A/D fly, Space and left Ctrl rise
/// and sink, left Shift flies faster; E/Q and Z/X turn the sun, T puts it back; V/B zoom, N resets the zoom.
/// Every amount is per frame. It moves its own node and holds the pointer hidden in the window.
/// </summary>
public sealed class Flythrough : Behaviour
{
    public const float SlowSpeed = 0.07f, FastSpeed = 0.3f;
    public const float SunStep = 0.1f, FovStep = 0.3f;

    /// <summary>Kept for the scene; the camera does not turn with the mouse.</summary>
    public float lookSpeed = 1f;

    /// <summary>The step per frame, chosen again each frame by left Shift.</summary>
    public float moveSpeed = SlowSpeed;

    /// <summary>Kept for the scene; not read.</summary>
    public float rotationX, rotationY;

    public SceneNode? sun;
    public Camera? mycamera;

    /// <summary>The sun's rotation when the camera started.</summary>
    public Quaternion baseSunTransform = Quaternion.Identity;

    /// <summary>The sun's angles (degrees) that T puts back.</summary>
    public float sunX, sunY, sunZ;

    public float defaultFov = 60f;

    protected override void Start()
    {
        if (mycamera.IsAlive()) mycamera.FieldOfView = defaultFov;
        Runtime.GetService<CursorState>().Capture(true);
        if (sun.IsAlive()) baseSunTransform = sun.Rotation;
    }

    protected override void OnDisable() => Runtime.GetService<CursorState>().Capture(false);

    protected override void Update()
    {
        var input = Runtime.Input;
        if (sun.IsAlive())
        {
            if (input.GetButton(Keys.E)) TurnSun(Vector3.UnitY, SunStep);
            if (input.GetButton(Keys.Q)) TurnSun(Vector3.UnitY, -SunStep);
            if (input.GetButton(Keys.Z)) TurnSun(Vector3.UnitX, -SunStep);
            if (input.GetButton(Keys.X)) TurnSun(Vector3.UnitX, SunStep);
            if (input.GetButtonDown(Keys.T)) sun.EulerAngles = new Vector3(sunX, sunY, sunZ);
        }
        if (mycamera.IsAlive())
        {
            if (input.GetButton(Keys.V)) mycamera.FieldOfView -= FovStep;
            if (input.GetButton(Keys.B)) mycamera.FieldOfView += FovStep;
            if (input.GetButtonDown(Keys.N)) mycamera.FieldOfView = defaultFov;
        }

        moveSpeed = input.GetButton(Keys.LeftShift) ? FastSpeed : SlowSpeed;

        float vertical = input.GetAxis(Keys.Vertical), horizontal = input.GetAxis(Keys.Horizontal);
        // Flying diagonally is no faster than flying straight on.
        float share = vertical != 0f && horizontal != 0f ? 1f / 1.5f : 1f;
        var node = Node;
        node.Position += node.Forward * (moveSpeed * vertical * share);
        node.Position += node.Right * (moveSpeed * horizontal * share);
        if (input.GetButton(Keys.Space)) node.Position += node.Up * (moveSpeed * 0.07f);
        if (input.GetButton(Keys.LeftControl)) node.Position += node.Up * (moveSpeed * -0.06f);
    }

    /// <summary>Turns the sun about a world axis.</summary>
    void TurnSun(Vector3 worldAxis, float degrees) =>
        sun!.Rotation = Quaternion.Concatenate(sun.Rotation, Quaternion.CreateFromAxisAngle(worldAxis, degrees * MathUtil.Deg2Rad));
}
