using System.Globalization;
using System.Numerics;
using Kobble.Level;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Nodes;
using Kobble.Platform.Physics;
using Kobble.Platform.Services;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Cameras;

/// <summary>
/// Photo mode of a level, entered from the pause dialog or with the photo key: the world stands still, the
/// interface hides and the free camera flies round the pet (the keys, the mouse while the right button is held,
/// or the sticks), never under the ground nor further than <see cref="MaxDistance"/> from the pet. The photo key
/// saves the view, without the interface, under the pictures folder's "Kobble"; Escape (or the pad's B) goes back
/// to where photo mode was entered.
/// </summary>
public sealed class PhotoModeScript : Behaviour
{
    public const float MaxDistance = 30f, GroundClearance = 0.25f, ToastSeconds = 3f;
    public const float LookDegreesPerPixel = 0.15f, PadLookRate = 90f, PadMoveRate = 4f;

    /// <summary>The hint, the toast and the back button; shown while in photo mode.</summary>
    public SceneNode? Root;
    public SceneNode? FlyingCamera;
    public SceneNode? LevelUi;
    public GameManagerScript? GMS;
    /// <summary>Names the saved file for a few seconds, on its parent bar.</summary>
    public Text? Toast;

    /// <summary>The controls of photo mode, in the words of the device last used and the keys bound now.</summary>
    public Text? Hint;

    /// <summary>Where pictures go; the user's pictures folder unless set.</summary>
    public string? PicturesFolder;

    /// <summary>True when photo mode was entered from play (the key), false from the pause dialog.</summary>
    public bool FromPlay;

    public bool On => Root.IsAlive() && Root.ActiveSelf;

    readonly List<SceneNode> _hidden = [];
    float _toastLeft;
    long _enteredOnFrame = -1;
    float _yaw, _pitch;
    Vector3 _last;
    InputDevice _hintDevice;

    /// <summary>The hint for <paramref name="device"/>, naming the photo key or pad button bound now.</summary>
    public static string HintFor(InputDevice device, InputBindings bindings)
    {
        if (device == InputDevice.Gamepad)
        {
            string save = BoundControls.Pad(bindings, Controls.PhotoMode) is string b
                ? "Press " + b + " to save a picture." : "Give Photo mode a pad button in the settings to save pictures.";
            return save + " The left stick flies, the right stick looks. B goes back.";
        }
        string keys = BoundControls.Keys(bindings, Controls.PhotoMode) is string k
            ? "Press " + k + " to save a picture." : "Give Photo mode a key in the settings to save pictures.";
        return keys + " W A S D fly, hold the right button to look, Space and Ctrl rise and sink, Shift faster, V and B zoom, E and Q turn the sun. Esc goes back.";
    }

    void ShowHint()
    {
        _hintDevice = Runtime.Input.LastDevice;
        if (Hint) Hint!.Content = HintFor(_hintDevice, GameSettings.Of(Runtime).Bindings);
    }

    protected override void Start() => GMS ??= Scene.FindBehaviour<GameManagerScript>();

    protected override void Update()
    {
        if (!On && Runtime.Input.GetButtonDown(Controls.PhotoMode) && LevelUi.IsAlive() && LevelUi.ActiveSelf && GMS.IsAlive()) Enter(fromPlay: !GMS.IsPaused);
        if (_toastLeft > 0f && (_toastLeft -= Runtime.Time.UnscaledDeltaTime) <= 0f) ShowToast(false);
    }

    /// <summary>Enters photo mode from play (stopping the world first) or from the open pause dialog.</summary>
    public void Enter(bool fromPlay)
    {
        if (On || !Root.IsAlive() || !FlyingCamera.IsAlive()) return;
        FromPlay = fromPlay;
        if (fromPlay && GMS.IsAlive()) GMS.Pause();
        if (GMS.IsAlive()) GMS.PhotoModeOn = true;
        if (Platform.Rendering.Camera.Main(Scene) is { } game)
        {
            FlyingCamera.Position = game.Node.Position;
            FlyingCamera.Rotation = game.Node.Rotation;
        }
        var e = FlyingCamera.EulerAngles;
        (_pitch, _yaw) = (MathUtil.DeltaAngle(0f, e.X), e.Y);
        var fly = FlyingCamera.GetBehaviour<Flythrough>();
        if (fly.IsAlive()) fly.sun = Scene.Find("Sun");
        ShowToast(false);
        ShowHint();
        HideOtherInterface();
        Root.SetActive(true);
        _last = FlyingCamera.Position;
        _enteredOnFrame = Runtime.Time.FrameCount; // the key that opened photo mode takes no picture
    }

    /// <summary>Back to where photo mode was entered: the pause dialog, or play.</summary>
    public void Leave()
    {
        if (!On) return;
        Root!.SetActive(false);
        if (LevelUi.IsAlive()) LevelUi.SetActive(true);
        foreach (var node in _hidden)
            if (node) node.SetActive(true);
        _hidden.Clear();
        if (GMS.IsAlive())
        {
            GMS.PhotoModeOn = false;
            if (FromPlay) GMS.UnPause();
        }
    }

    /// <summary>Every other interface on screen goes too (a fly-in's "Skip"); the level's own is hidden with <see cref="LevelUi"/>.</summary>
    void HideOtherInterface()
    {
        _hidden.Clear();
        foreach (var canvas in Scene.FindBehaviours<Canvas>())
        {
            var node = canvas.Node;
            if (node == Root || node == LevelUi || !node.ActiveSelf || canvas.Node.Parent?.GetBehaviourInParent<Canvas>() is not null) continue;
            node.SetActive(false);
            _hidden.Add(node);
        }
    }

    /// <summary>After the free camera's own keys have moved it: looking, the pad's stick, the limits, the picture and Escape.</summary>
    protected override void LateUpdate()
    {
        if (!On || !FlyingCamera.IsAlive()) return;
        var input = Runtime.Input;
        if (input.LastDevice != _hintDevice) ShowHint();
        float dt = Runtime.Time.UnscaledDeltaTime;
        var node = FlyingCamera!;

        var drag = input.LookDelta;
        Vector2 look = drag != Vector2.Zero
            ? drag * LookDegreesPerPixel
            : new Vector2(input.GetAxis(Controls.HorizontalTouch), input.GetAxis(Controls.VerticleTouch)) * (PadLookRate * dt);
        if (look != Vector2.Zero)
        {
            _yaw = MathUtil.Wrap360(_yaw + look.X);
            _pitch = Math.Clamp(_pitch - look.Y, -85f, 85f);
            node.Rotation = MathUtil.FromEulerDegrees(new Vector3(_pitch, _yaw, 0f));
        }
        // the keys feed both the free camera's own axes and the move stick; only the pad's stick is left to add
        if (input.GetAxis(Keys.Horizontal) == 0f && input.GetAxis(Keys.Vertical) == 0f)
        {
            var stick = new Vector2(input.GetAxis(Controls.HorizontalMove), input.GetAxis(Controls.VerticleMove));
            node.Position += (node.Forward * stick.Y + node.Right * stick.X) * (PadMoveRate * dt);
        }
        node.Position = Limit(_last, node.Position);
        _last = node.Position;

        if (input.GetButtonDown(Controls.PhotoMode) && Runtime.Time.FrameCount != _enteredOnFrame) TakePicture();
        if (input.GetButtonDown(Keys.Escape) || input.GetButtonDown(MenuControls.Back)) Leave();
    }

    /// <summary>
    /// Where the camera may go on its way from <paramref name="from"/> to <paramref name="to"/>: within reach of the
    /// pet, and never through the ground or a raised floor, keeping a little room over them. It passes through
    /// everything else, to frame a shot from anywhere.
    /// </summary>
    public Vector3 Limit(Vector3 from, Vector3 to)
    {
        var pet = GMS.IsAlive() ? GMS.GetPlayerDogSelected() : Scene.FindWithTag(Tags.Player);
        if (pet.IsAlive())
        {
            var centre = pet.Position + Vector3.UnitY * 0.5f;
            var off = to - centre;
            if (off.Length() > MaxDistance) to = centre + Vector3.Normalize(off) * MaxDistance;
        }
        var world = Scene.FindSystem<PhysicsWorld>();
        if (world is null) return to;
        _ground ??= IsGround;
        var step = to - from;
        float length = step.Length();
        if (length > 1e-5f && world.SphereCast(from, 0.05f, step, length, out var hit, _ground) && hit.Distance > 0f)
            to = from + step / length * MathF.Max(0f, hit.Distance - 0.05f);
        var above = to + Vector3.UnitY * 0.5f;
        if (world.SphereCast(above, 0.05f, -Vector3.UnitY, 0.5f + GroundClearance, out var floor, _ground) && floor.Distance > 0f)
            to.Y = MathF.Max(to.Y, floor.Point.Y + GroundClearance);
        return to;
    }

    Func<Collider, bool>? _ground;

    static bool IsGround(Collider c) => c.Node.CompareTag(Tags.GroundSurface) || c.Node.CompareTag(Tags.TopSurface);

    /// <summary>Asks the host for a picture of the view, named by the time, under the pictures folder's "Kobble".</summary>
    public string TakePicture()
    {
        string folder = Path.Combine(PicturesFolder ?? Platform.Services.PicturesFolder.Current(), "Kobble");
        string stamp = Runtime.Clock.Now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"Kobble {stamp}.png");
        for (int n = 2; File.Exists(path) || Runtime.GetService<PhotoCapture>().Requested.Contains(path); n++)
            path = Path.Combine(folder, $"Kobble {stamp} {n}.png");
        var capture = Runtime.GetService<PhotoCapture>();
        capture.Finished -= Saved;
        capture.Finished += Saved;
        capture.Request(path);
        Runtime.Log.Info($"Photo asked for: '{path}'.");
        return path;
    }

    void Saved(string path, string? error)
    {
        if (!this || !Toast.IsAlive()) return;
        Toast.Content = error is null ? "Saved " + Path.GetFileName(path) + " in " + Path.GetDirectoryName(path) : "Could not save the picture: " + error;
        ShowToast(true);
        _toastLeft = ToastSeconds;
    }

    /// <summary>The toast's text shows on its bar, the text's parent.</summary>
    void ShowToast(bool show)
    {
        if (Toast.IsAlive()) (Toast.Node.Parent ?? Toast.Node).SetActive(show);
    }

    protected override void OnDestroy()
    {
        var capture = Runtime.FindService<PhotoCapture>();
        if (capture is not null) capture.Finished -= Saved;
    }
}
