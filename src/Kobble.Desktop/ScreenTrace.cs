using System.Globalization;
using System.Numerics;
using Kobble.Platform.Nodes;
using Kobble.Platform.UI;

namespace Kobble.Desktop;

/// <summary>
/// Writes what the game shows, as it changes, to a file: the scene, each screen (a top-level panel of a canvas, by its node path)
/// as it opens and closes, the window-pixel centre of every button a player can press, whenever it appears or moves, and where
/// the player's pet stands whenever it has moved <see cref="PlayerStep"/> metres or more, and the button the keys' focus is on. A script driving the
/// window waits for these lines instead of guessing how long things take, and clicks where a button is.
/// <code>
/// scene: Start
/// screen: Start/Canvas/TermsPanel
/// button: Start/Canvas/TermsPanel/TermsCard/Body/Agree 820 553
/// screen closed: Start/Canvas/TermsPanel
/// player: 0.00 0.00 -22.00
/// focus: Main menu/MenuCanvas/MainMenu/SettingsButton
/// </code>
/// </summary>
public sealed class ScreenTrace : IDisposable
{
    readonly TextWriter _out;
    readonly HashSet<SceneNode> _screens = [], _screensNow = [];
    readonly Dictionary<Button, Vector2> _buttons = [], _buttonsNow = [];
    readonly List<SceneNode> _gone = [];
    Scene? _scene;
    Vector3? _player;
    Behaviour? _focus;

    public const float PlayerStep = 0.05f;

    public ScreenTrace(TextWriter output) => _out = output;

    /// <summary>Opens the trace file (replacing an old one); flushed line by line so a reader sees each at once.</summary>
    public static ScreenTrace Open(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
        var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        return new ScreenTrace(new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true });
    }

    /// <summary>Compares what is on screen now with the last frame and writes the differences.</summary>
    public void Sample(Scene? scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _screens.Clear();
            _buttons.Clear();
            _player = null;
            if (scene is not null) _out.WriteLine($"scene: {scene.Name}");
        }
        if (scene is null) return;

        _screensNow.Clear();
        _buttonsNow.Clear();
        var ui = scene.FindSystem<UiSystem>();
        if (ui is not null)
        {
            var canvases = ui.Canvases;
            for (int i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
                var panels = canvas.Node.Children;
                for (int p = 0; p < panels.Count; p++)
                {
                    var panel = panels[p];
                    if (panel.IsDestroyed || !panel.ActiveInHierarchy) continue;
                    _screensNow.Add(panel);
                    CollectButtons(panel);
                }
            }
        }

        _gone.Clear();
        foreach (var s in _screens) if (!_screensNow.Contains(s)) _gone.Add(s);
        foreach (var s in _gone) _out.WriteLine($"screen closed: {scene.Name}/{s.Path}");
        foreach (var s in _screensNow) if (!_screens.Contains(s)) _out.WriteLine($"screen: {scene.Name}/{s.Path}");
        foreach (var (button, centre) in _buttonsNow)
        {
            if (_buttons.TryGetValue(button, out var before) && Vector2.Distance(before, centre) < 1f) continue;
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"button: {scene.Name}/{button.Node.Path} {MathF.Round(centre.X):0} {MathF.Round(centre.Y):0}"));
        }
        _screens.Clear();
        _screens.UnionWith(_screensNow);
        _buttons.Clear();
        foreach (var (b, v) in _buttonsNow) _buttons[b] = v;

        var focused = ui?.Focused;
        if (!ReferenceEquals(focused, _focus))
        {
            _focus = focused;
            if (focused is not null) _out.WriteLine($"focus: {scene.Name}/{focused.Node.Path}");
        }

        var pet = scene.FindWithTag("Player");
        if (pet is not null && pet.ActiveInHierarchy && (_player is not Vector3 last || Vector3.Distance(last, pet.Position) >= PlayerStep))
        {
            var p = pet.Position;
            _player = p;
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"player: {p.X:0.00} {p.Y:0.00} {p.Z:0.00}"));
        }
    }

    static bool IsNested(Canvas canvas)
    {
        for (var n = canvas.Node.Parent; n is not null; n = n.Parent)
            if (n.GetBehaviour<Canvas>() is not null) return true;
        return false;
    }

    void CollectButtons(SceneNode node)
    {
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Button b && b.IsActiveAndEnabled && b.IsInteractable())
            {
                _buttonsNow[b] = RectTransform.Of(node).ScreenRect.Center;
            }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].IsDestroyed && children[i].ActiveInHierarchy) CollectButtons(children[i]);
    }

    public void Dispose() => _out.Dispose();
}
