using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.Tweening;
using Kobble.Platform.UI;

namespace Kobble.Menu;

/// <summary>
/// A button that stays locked until something opens it (a won level, a video) and tells the player what: while it
/// is locked its padlock shows, and pressing it, or resting the keys' focus on it, puts its reason on the screen's
/// <see cref="LockNote"/> for a few seconds. What opens it is the business of whoever unlocks it.
/// </summary>
public sealed class LockedEntry : Behaviour
{
    public Button? Button;

    /// <summary>What opens it, as the player reads it.</summary>
    public string Reason = "";

    public LockNote? Note;

    /// <summary>A padlock that follows the button: shown while it is locked. Optional.</summary>
    public SceneNode? Padlock;

    public bool Locked => Button && !Button!.Interactable;

    static readonly Action<LockedEntry> Pressed = static l => l.Explain(pulse: true);

    protected override void Awake() => Button ??= GetBehaviour<Button>();

    protected override void OnEnable()
    {
        if (Button) Button!.OnLockedClick.AddListener(this, Pressed);
        if (Note) Note!.Entries.Add(this);
    }

    protected override void OnDisable()
    {
        if (Button) Button!.OnLockedClick.RemoveListener(this, Pressed);
        if (Note) Note!.Entries.Remove(this);
    }

    protected override void Update()
    {
        if (Padlock && Padlock!.ActiveSelf != Locked) Padlock.SetActive(Locked);
        if (!Locked || !Note) return;
        var ui = Scene.GetSystem<UiSystem>();
        if (ui.FocusShown && ReferenceEquals(ui.Focused, Button)) Explain(pulse: false);
    }

    /// <summary>Shows the reason on the note (with a pulse when pressed).</summary>
    public void Explain(bool pulse)
    {
        if (!Note) return;
        Note!.Say(Reason, pulse);
    }
}

/// <summary>
/// A screen's line that says what opens its locked entries: the reason of the one last pressed or focused, for
/// <see cref="Seconds"/>, otherwise <see cref="DefaultText"/> while any of its entries on show is locked (hidden
/// when empty).
/// </summary>
public sealed class LockNote : Behaviour
{
    public const float Seconds = 3f;

    public Text? Text;

    /// <summary>What shows and hides with the words (their pill); the text's own node when not set.</summary>
    public SceneNode? Shown;

    public string DefaultText = "";

    [NonSerialized] public readonly List<LockedEntry> Entries = [];
    [NonSerialized] string? _said;
    [NonSerialized] float _left;

    public void Say(string reason, bool pulse)
    {
        bool again = _said == reason && _left > 0f;
        _said = reason;
        _left = Seconds;
        Apply();
        if (pulse && Text && !again)
        {
            var node = Shown ?? Text!.Node;
            node.LocalScale = new Vector3(1.12f, 1.12f, 1f);
            Tween.Scale(node, Vector3.One, 0.3f).SetRealtime(true);
        }
    }

    protected override void LateUpdate()
    {
        if (_left > 0f && (_left -= Runtime.Time.UnscaledDeltaTime) <= 0f) _said = null;
        Apply();
    }

    void Apply()
    {
        if (!Text) return;
        string shown = _said ?? (Entries.Exists(static e => e.Locked && e.Node.ActiveInHierarchy) ? DefaultText : "");
        if (Text!.Content != shown) Text.Content = shown;
        var node = Shown ?? Text.Node;
        if (node.ActiveSelf != (shown.Length > 0)) node.SetActive(shown.Length > 0);
    }
}
