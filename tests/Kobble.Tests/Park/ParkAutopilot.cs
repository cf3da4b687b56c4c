using System.Numerics;
using Kobble.Level;
using Kobble.Objectives;
using Kobble.Pet;
using Kobble.Platform;
using Kobble.Platform.Input;
using Kobble.Platform.Navigation;
using Kobble.Platform.Nodes;
using Kobble.Platform.Storage;
using Kobble.Platform.UI;
using Kobble.State;

namespace Kobble.Tests.Park;

/// <summary>
/// Plays a Park level the way a player would, through the virtual controls only: it presses the start buttons
/// of the dialogs, reads where the objective targets still waiting for the pet are, walks the pet there along the
/// chapter's paths with the joystick (relative to the camera, which the joystick's sideways push turns), jumps for
/// what hangs high or when stuck (stepping aside when jumping does not free it), butts what must be smashed, shoots its tongue at what must be caught or carried,
/// carries what must be carried to its drop spot and lets go over it, and goes to eat when the pet gets hungry. Works in every chapter scene.
/// </summary>
sealed class ParkAutopilot
{
    public const int ParkBuildIndex = 2;

    public readonly GameRuntime Runtime;
    readonly List<Vector3> _corners = [];
    Vector3 _goal = new(float.NaN);
    int _corner;
    int _repathIn;
    Vector3 _lastPosition;
    int _stuckFrames, _stuckJumps, _sideFrames;
    float _side = 1f;
    int _offFrames;
    public int Jumps, Meals, Attacks, Licks, Carries;

    /// <summary>Only runs into things: never butts, never shoots the tongue.</summary>
    public bool TouchOnly;
    int _buttonCooldown;

    ParkAutopilot(GameRuntime rt) => Runtime = rt;

    /// <summary>A game with the tutorial behind it, in mission level <paramref name="level"/> of the Park.</summary>
    public static ParkAutopilot StartLevel(int level, int seed = 1, int buildIndex = ParkBuildIndex)
    {
        var rt = GameRuntime.CreateHeadless(new MemoryPreferenceStore(), seed);
        rt.Prefs.SetInt(PrefKeys.DogPlayerFirstPay, 1);
        rt.Prefs.SetInt(PrefKeys.LevelSelected, level);
        rt.Prefs.SetInt(PrefKeys.GameModeSelect, 0);
        rt.LoadScene(buildIndex);
        return new ParkAutopilot(rt);
    }

    public Scene Scene => Runtime.ActiveScene!;
    public GameManagerScript Controller => Scene.FindBehaviour<GameManagerScript>()!;
    public SceneNode Pet => Scene.FindWithTag("Player")!;
    public DogHealthHandler Energy => Pet.GetBehaviour<DogHealthHandler>()!;

    /// <summary>Drives the Park level already loaded in <paramref name="rt"/>.</summary>
    public static ParkAutopilot Attach(GameRuntime rt) => new(rt);

    /// <summary>Waits for the level's start card (the objective dialog, or the timed level's card) and presses its start button.</summary>
    public void PressStart()
    {
        SceneNode? card = null;
        Runtime.RunUntil(() => (card = OpenStartCard()) != null, 900, "the level's start card");
        Click(card!.FindDeep("Start")!);
        Runtime.RunUntil(() => !card!.ActiveSelf, 10, "the start card to close");
    }

    SceneNode? OpenStartCard()
    {
        var objective = Controller.ObjectiveMenu;
        if (objective && objective!.ActiveInHierarchy) return objective;
        var timed = Scene.FindBehaviour<ObjectiveObjectHandler>();
        var dialog = timed ? timed!.StartDialog : null;
        return dialog && dialog!.ActiveInHierarchy ? dialog : null;
    }

    /// <summary>A click in the middle of a widget, as the pointer would make it.</summary>
    public void Click(SceneNode widget)
    {
        Runtime.ClickWhenReady(RectTransform.Of(widget).ScreenRect.Center);
        Runtime.RunFrames(2);
    }

    /// <summary>The objective objects that have not reported yet.</summary>
    public List<SceneNode> OpenTargets() => [.. OpenTargetsWithTags().Select(t => t.Node)];

    /// <summary>The objective objects that have not reported yet, with the tag each listens for.</summary>
    public List<(SceneNode Node, string Tag)> OpenTargetsWithTags()
    {
        var list = new List<(SceneNode, string)>();
        foreach (var r in Scene.FindBehaviours<LevelObjectiveItemsHandler>())
            if (r.checkAll) list.Add((r.Node, r.tagCheck));
        foreach (var r in Scene.FindBehaviours<LevelObjectiveBehaviour>())
            if (r.checkAll) list.Add((r.Node, r.tagCheck));
        return list;
    }

    /// <summary>Drives until <paramref name="done"/> holds; false if the frame budget runs out first.</summary>
    public bool DriveUntil(Func<bool> done, int maxFrames)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (done()) { Stop(); return true; }
            Steer();
            Runtime.Step();
        }
        Stop();
        return done();
    }

    void Stop()
    {
        Runtime.Input.SetAxis(Controls.HorizontalMove, 0f);
        Runtime.Input.SetAxis(Controls.VerticleMove, 0f);
    }

    /// <summary>One frame of driving: choose what to go for, follow the path to it, eat or jump when it is time.</summary>
    void Steer()
    {
        var pet = Pet;
        var input = Runtime.Input;
        var feed = pet.GetBehaviour<DogCollisionDetectionScript>()!.FeedButton;
        bool eating = pet.GetBehaviour<Platform.Animation.Animator>()!.IsInState("Eat");
        if (feed && feed!.ActiveInHierarchy && Energy.health < Energy.MaxHealth - 30f)
        {
            input.Press(Controls.FeedButton);
            Meals++;
            Stop();
            return;
        }
        if (eating) { Stop(); return; }

        var head = pet.GetBehaviourInChildren<HeadObjectTriggerScript>()!;
        var carried = Carried(head);
        // let go of whatever the tongue caught, except a thing to carry before it hangs over its spot; one caught
        // on something and left behind on the stretched tongue is let go too, to be fetched again
        if (--_buttonCooldown < 0 && head.GrabCheck == 1 && (carried is null || OverSpot(carried, 0.5f) || Flat(carried.Node.Position - pet.Position).Length() > 3f))
        {
            input.Press(Controls.Toungue);
            if (carried is not null) Carries++;
            _buttonCooldown = 20;
        }
        var goal = ChooseGoal(pet.Position, carried, out bool high, out string tag);
        if (goal is not Vector3 g) { Stop(); return; }
        if (Vector3.DistanceSquared(g, _goal) > 0.25f || --_repathIn <= 0) Repath(pet.Position, g);

        var position = pet.Position;
        while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - position).Length() < 0.6f) _corner++;
        var aim = _corner < _corners.Count ? _corners[_corner] : g;
        if (_corner >= _corners.Count - 1) aim = g; // the last leg heads for the target itself, into its collider
        var direction = Flat(aim - position);
        float distance = Flat(g - position).Length();
        // standing on top of what it is after: step back down off it first
        if (distance < 0.8f && position.Y > g.Y + 0.3f) _offFrames = 20;
        if (_offFrames > 0)
        {
            _offFrames--;
            direction = Flat(position - g);
            if (direction.LengthSquared() < 1e-4f) direction = Vector3.UnitX;
        }
        if (direction.LengthSquared() < 1e-6f) { Stop(); return; }
        direction = Vector3.Normalize(direction);
        if (_sideFrames > 0)
        {
            _sideFrames--;
            direction = new Vector3(-direction.Z, 0f, direction.X) * _side;
        }

        var cam = Platform.Rendering.Camera.Main(Scene)!.Node;
        var forward = Flat(cam.Forward);
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float push = distance < 2f ? 0.5f : 1f;
        input.SetAxis(Controls.HorizontalMove, Vector3.Dot(direction, right) * push);
        input.SetAxis(Controls.VerticleMove, Vector3.Dot(direction, forward) * push);

        // jump for a target overhead, or when something holds the pet back
        bool grounded = pet.GetBehaviour<Platform.Characters.ThirdPersonMotor>()!.JumpConditions;
        if (high && distance < 1.3f && grounded) { input.Press(Controls.Jump); Jumps++; }
        if (!TouchOnly && distance < 1.8f && _buttonCooldown <= 0 && head.GrabCheck == 0)
        {
            if (tag == Tags.DogHeadAttack && head.AttackCheck) { input.Press(Controls.Attack); Attacks++; _buttonCooldown = 30; }
            else if (tag is Tags.DogHead or CarryToSpotBehaviour.DroppedTag) { input.Press(Controls.Toungue); Licks++; _buttonCooldown = 75; }
        }
        if (Flat(position - _lastPosition).Length() < 0.02f) _stuckFrames++;
        else _stuckFrames = _stuckJumps = 0;
        _lastPosition = position;
        if (_stuckFrames > 45 && grounded)
        {
            // two jumps did not free it (someone stands in the gap): step round what holds it, each time the other way
            if (++_stuckJumps > 2)
            {
                _stuckJumps = 0;
                _sideFrames = 40;
                _side = -_side;
            }
            else
            {
                input.Press(Controls.Jump);
                Jumps++;
            }
            _stuckFrames = 0;
            _repathIn = 0;
        }
    }

    /// <summary>The thing to carry the tongue holds now, if any.</summary>
    static CarryToSpotBehaviour? Carried(HeadObjectTriggerScript head)
    {
        if (head.GrabCheck != 1 || !head.temp || !head.tempBody) return null;
        var carry = head.tempBody!.GetBehaviour<CarryToSpotBehaviour>();
        return carry && !carry!.Delivered ? carry : null;
    }

    static bool OverSpot(CarryToSpotBehaviour carry, float share)
    {
        var d = carry.Node.Position - carry.Spot;
        return d.X * d.X + d.Z * d.Z <= carry.Radius * carry.Radius * share * share;
    }

    /// <summary>The spot of the thing being carried; else the nearest open target, or the nearest food while the pet is hungry.</summary>
    Vector3? ChooseGoal(Vector3 from, CarryToSpotBehaviour? carried, out bool high, out string tag)
    {
        high = false;
        tag = Tags.Player;
        if (carried is not null) return carried.Spot;
        if (Energy.health <= Energy.ParticleHealth)
        {
            var food = Nearest(from, Controller.FoodObjects);
            if (food is not null) return food.Position;
        }
        // a thing just dropped on its spot is left to settle there
        var targets = OpenTargetsWithTags().Where(t => t.Node.GetBehaviour<CarryToSpotBehaviour>() is not { } c || !c || !c.OverSpot).ToList();
        var target = Nearest(from, targets.Select(t => t.Node));
        if (target is null) return null;
        tag = targets.First(t => t.Node == target).Tag;
        high = target.Position.Y > 0.8f;
        return target.Position;
    }

    static SceneNode? Nearest(Vector3 from, IEnumerable<SceneNode?> nodes)
    {
        SceneNode? best = null;
        float bestDistance = float.MaxValue;
        foreach (var n in nodes)
        {
            if (!n) continue;
            float d = Flat(n!.Position - from).LengthSquared();
            if (d < bestDistance) { bestDistance = d; best = n; }
        }
        return best;
    }

    void Repath(Vector3 from, Vector3 goal)
    {
        _goal = goal;
        Scene.GetSystem<NavMap>().FindPath(from, goal, _corners);
        _corner = _corners.Count > 1 ? 1 : 0;
        _repathIn = 30;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
