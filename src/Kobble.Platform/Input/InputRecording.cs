using System.Globalization;
using System.Numerics;
using System.Text;
using Kobble.Platform.Scenes;
using Kobble.Platform.Storage;
using Kobble.Platform.Time;

namespace Kobble.Platform.Input;

/// <summary>
/// A recorded run: how it started (seed, wall-clock time, the save and the data files beside it) and, for each
/// frame that had any, what changed in the input and what the host did between frames. Text, one line a frame:
/// <code>
/// kobble-replay 1
/// seed 1
/// clock 2026-12-22T12:00:00.0000000
/// save {"int":{...},"float":{...},"string":{...}}
/// file notifications.json BASE64
/// 0 scene=2
/// 95 +Jump VerticleMove=1 p=640,360 p+
/// 97 -Jump p-
/// 5000 pause resume
/// end 7200
/// </code>
/// A frame line's number counts the steps since the start. Its tokens: <c>+Name</c> and <c>-Name</c> a button
/// held and let go, <c>Name=v</c> an axis, <c>p=x,y</c> the pointer moved, <c>p+</c> and <c>p-</c> the pointer
/// pressed and let go, <c>w=v</c> the wheel and <c>l=x,y</c> a look drag in that frame only; before the step,
/// <c>screen=WxH</c>, <c>pause</c>, <c>resume</c> and <c>scene=N</c> (a scene the host or a tool loaded).
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "kobble-replay 1";

    public int Seed { get; init; } = 1;
    public DateTime Clock { get; init; }
    public byte[] Save { get; init; } = "{}"u8.ToArray();
    public IReadOnlyDictionary<string, byte[]> Files { get; init; } = new Dictionary<string, byte[]>();
    public IReadOnlyDictionary<long, string[]> Frames { get; init; } = new Dictionary<long, string[]>();
    public long End { get; init; }

    /// <summary>Reads a recording; throws <see cref="FormatException"/> saying which line is wrong and why.</summary>
    public static InputRecording Parse(TextReader reader)
    {
        int lineNo = 0;
        string? Next() { lineNo++; return reader.ReadLine(); }
        FormatException Bad(string why) => new($"line {lineNo}: {why}");

        if (Next() is not { } first || first.Trim() != Magic) throw Bad($"not a Kobble recording (the first line is not '{Magic}')");
        int seed = 1;
        DateTime clock = default;
        byte[]? save = null;
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var frames = new Dictionary<long, string[]>();
        long? end = null;
        long last = -1;
        while (Next() is { } raw)
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (end is not null) throw Bad("text after the 'end' line");
            int sp = line.IndexOf(' ');
            string head = sp < 0 ? line : line[..sp], rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            switch (head)
            {
                case "seed":
                    if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed)) throw Bad($"'{rest}' is not a seed");
                    break;
                case "clock":
                    if (!DateTime.TryParse(rest, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out clock)) throw Bad($"'{rest}' is not a date and time");
                    break;
                case "save":
                    save = Encoding.UTF8.GetBytes(rest);
                    try { new MemoryPreferenceStore().ReplaceAll(save); }
                    catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException) { throw Bad("the save does not read: " + e.Message); }
                    break;
                case "file":
                    {
                        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (parts.Length != 2 || parts[0].IndexOfAny(['/', '\\']) >= 0 || parts[0] is "." or "..") throw Bad("a file line is 'file NAME BASE64'");
                        try { files[parts[0]] = Convert.FromBase64String(parts[1]); }
                        catch (FormatException) { throw Bad($"the contents of '{parts[0]}' are not base64"); }
                        break;
                    }
                case "end":
                    if (!long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out long e2) || e2 < last) throw Bad($"'{rest}' is not a frame count at or after the last frame line");
                    end = e2;
                    break;
                default:
                    {
                        if (!long.TryParse(head, NumberStyles.None, CultureInfo.InvariantCulture, out long frame)) throw Bad($"'{head}' is neither a frame number nor a header");
                        if (frame <= last) throw Bad($"frame {frame} does not come after frame {last}");
                        var tokens = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        foreach (var t in tokens)
                            if (CheckToken(t) is string why) throw Bad(why);
                        frames[frame] = tokens;
                        last = frame;
                        break;
                    }
            }
        }
        if (end is null) throw Bad("the recording has no 'end' line (was it cut short?)");
        if (clock == default) throw Bad("the recording has no 'clock' line");
        return new InputRecording { Seed = seed, Clock = clock, Save = save ?? "{}"u8.ToArray(), Files = files, Frames = frames, End = end.Value };
    }

    static string? CheckToken(string t)
    {
        if (t is "p+" or "p-" or "pause" or "resume") return null;
        if ((t[0] == '+' || t[0] == '-') && t.Length > 1 && t.IndexOf('=') < 0) return null;
        int eq = t.IndexOf('=');
        if (eq <= 0) return $"'{t}' is not an input";
        string name = t[..eq], value = t[(eq + 1)..];
        switch (name)
        {
            case "p":
            case "l":
                return TryVector(value, out _) ? null : $"'{t}': expected x,y";
            case "screen":
                {
                    var wh = value.Split('x');
                    return wh.Length == 2 && int.TryParse(wh[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(wh[1], CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0
                        ? null : $"'{t}': expected a size WxH";
                }
            case "scene":
                return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? null : $"'{t}': expected a build index";
            default:
                return TryFloat(value, out _) ? null : $"'{t}': '{value}' is not a number";
        }
    }

    internal static bool TryFloat(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    internal static bool TryVector(string s, out Vector2 v)
    {
        v = default;
        int c = s.IndexOf(',');
        if (c < 0 || !TryFloat(s[..c], out float x) || !TryFloat(s[(c + 1)..], out float y)) return false;
        v = new Vector2(x, y);
        return true;
    }

    /// <summary>A control's name as one token: '%', '=' and white space as %XX.</summary>
    internal static string EscapeName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (c is '%' or '=' || char.IsWhiteSpace(c) || char.IsControl(c)) sb.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    internal static string UnescapeName(string token) => token.Contains('%') ? Uri.UnescapeDataString(token) : token;

    internal static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A headless runtime as the recorded run started: its seed, its wall clock and its save.</summary>
    public GameRuntime CreateRuntime(PreferenceStore? store = null, SceneCatalogue? catalogue = null)
    {
        store ??= new MemoryPreferenceStore();
        store.ReplaceAll(Save);
        return GameRuntime.CreateHeadless(store, Seed, catalogue, new FakeWallClock(Clock));
    }
}

/// <summary>
/// Writes a run's input as it happens (see <see cref="InputRecording"/>). Start it on a runtime that has not
/// run a frame; <see cref="Finish"/> writes the end line.
/// </summary>
public sealed class InputRecorder
{
    readonly GameRuntime _rt;
    readonly TextWriter _out;
    readonly List<bool> _held = [];
    readonly List<float> _axes = [];
    readonly List<string> _pending = [];
    readonly StringBuilder _line = new();
    Vector2 _pointer;
    bool _pointerHeld;
    int _screenW, _screenH;
    long _frame;
    bool _finished;

    InputRecorder(GameRuntime rt, TextWriter output)
    {
        _rt = rt;
        _out = output;
        _screenW = 1280;
        _screenH = 720;
    }

    /// <summary>Frames recorded so far.</summary>
    public long Frames => _frame;

    /// <summary>
    /// Starts recording <paramref name="rt"/> into <paramref name="output"/>: the header now, a line for each frame
    /// with input from then on. <paramref name="files"/> are data files the run starts with, kept whole.
    /// </summary>
    public static InputRecorder Start(GameRuntime rt, TextWriter output, IReadOnlyDictionary<string, byte[]>? files = null)
    {
        if (rt.Time.FrameCount != 0) throw new InvalidOperationException("A recording starts before the run's first frame.");
        if (rt.Clock is not FakeWallClock clock) throw new InvalidOperationException("A recorded run needs a wall clock that moves with the game's clock.");
        var r = new InputRecorder(rt, output);
        output.WriteLine(InputRecording.Magic);
        output.WriteLine($"seed {rt.Random.Seed.ToString(CultureInfo.InvariantCulture)}");
        output.WriteLine($"clock {clock.Now.ToString("o", CultureInfo.InvariantCulture)}");
        output.WriteLine($"save {Encoding.UTF8.GetString(rt.Prefs.ToJson())}");
        if (files is not null)
            foreach (var (name, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
                output.WriteLine($"file {name} {Convert.ToBase64String(bytes)}");
        rt.Input.Recorder = r;
        rt.Recorder = r;
        return r;
    }

    /// <summary>The host paused or resumed the game, or loaded a scene from outside a frame.</summary>
    internal void Event(string token)
    {
        if (!_finished) _pending.Add(token);
    }

    internal void Capture(InputState input)
    {
        if (_finished) return;
        _line.Clear();
        if (_rt.Screen.Width != _screenW || _rt.Screen.Height != _screenH)
        {
            (_screenW, _screenH) = (_rt.Screen.Width, _rt.Screen.Height);
            Add($"screen={_screenW}x{_screenH}");
        }
        foreach (var e in _pending) Add(e);
        _pending.Clear();
        while (_held.Count < input.ButtonCount) _held.Add(false);
        while (_axes.Count < input.AxisCount) _axes.Add(0f);
        for (int i = 0; i < input.ButtonCount; i++)
        {
            bool h = input.HostHeld(i);
            if (h == _held[i]) continue;
            _held[i] = h;
            Add((h ? "+" : "-") + InputRecording.EscapeName(input.ButtonName(i)));
        }
        for (int i = 0; i < input.AxisCount; i++)
        {
            float v = input.HostAxis(i);
            if (v.Equals(_axes[i])) continue;
            _axes[i] = v;
            Add(InputRecording.EscapeName(input.AxisName(i)) + "=" + InputRecording.F(v));
        }
        if (input.PointerPosition != _pointer)
        {
            _pointer = input.PointerPosition;
            Add($"p={InputRecording.F(_pointer.X)},{InputRecording.F(_pointer.Y)}");
        }
        bool ph = input.HostPointerHeld;
        if (ph != _pointerHeld)
        {
            _pointerHeld = ph;
            Add(ph ? "p+" : "p-");
        }
        if (input.Scroll != 0) Add("w=" + InputRecording.F(input.Scroll));
        if (input.LookDelta != Vector2.Zero) Add($"l={InputRecording.F(input.LookDelta.X)},{InputRecording.F(input.LookDelta.Y)}");
        if (_line.Length > 0) _out.WriteLine(_frame.ToString(CultureInfo.InvariantCulture) + _line.ToString());
        _frame++;
    }

    void Add(string token) => _line.Append(' ').Append(token);

    /// <summary>Writes what happened after the last frame and the end line; the recording is complete.</summary>
    public void Finish()
    {
        if (_finished) return;
        if (_pending.Count > 0) _out.WriteLine(_frame.ToString(CultureInfo.InvariantCulture) + " " + string.Join(' ', _pending));
        _pending.Clear();
        _out.WriteLine($"end {_frame.ToString(CultureInfo.InvariantCulture)}");
        _out.Flush();
        _finished = true;
        if (_rt.Input.Recorder == this) _rt.Input.Recorder = null;
        if (_rt.Recorder == this) _rt.Recorder = null;
    }
}

/// <summary>
/// Plays a recording back into a runtime made by <see cref="InputRecording.CreateRuntime"/> (or a host's with the
/// same start): call <see cref="BeforeStep"/> before each step until <see cref="Finished"/>, then
/// <see cref="Complete"/>. It is the runtime's only input.
/// </summary>
public sealed class InputPlayer : IInputSource
{
    readonly InputRecording _rec;
    readonly HashSet<string> _held = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    Vector2 _pointer;
    bool _pointerHeld;
    float _scroll;
    Vector2 _look;
    long _frame;
    string[]? _staged;

    public InputPlayer(InputRecording recording) => _rec = recording;

    public long Frame => _frame;
    public bool Finished => _frame >= _rec.End;

    /// <summary>Runs the whole recording on <paramref name="rt"/> and returns the state hash at its end.</summary>
    public static string Play(InputRecording recording, GameRuntime rt)
    {
        var player = new InputPlayer(recording);
        rt.Input.AddSource(player);
        while (!player.Finished)
        {
            player.BeforeStep(rt);
            rt.Step(GameClock.DefaultFixedDeltaTime);
        }
        player.Complete(rt);
        return StateHash.Of(rt);
    }

    /// <summary>The host's part of the next frame: the window size, pause and resume, scene loads.</summary>
    public void BeforeStep(GameRuntime rt)
    {
        _staged = _rec.Frames.TryGetValue(_frame, out var tokens) ? tokens : null;
        if (_staged is not null) ApplyHost(rt, _staged);
    }

    /// <summary>What came after the last frame (a last pause, say).</summary>
    public void Complete(GameRuntime rt)
    {
        if (_rec.Frames.TryGetValue(_rec.End, out var tokens)) ApplyHost(rt, tokens);
    }

    static void ApplyHost(GameRuntime rt, string[] tokens)
    {
        foreach (var t in tokens)
        {
            if (t == "pause") rt.Pause(true);
            else if (t == "resume") rt.Pause(false);
            else if (t.StartsWith("scene=", StringComparison.Ordinal)) rt.LoadScene(int.Parse(t.AsSpan(6), CultureInfo.InvariantCulture));
            else if (t.StartsWith("screen=", StringComparison.Ordinal))
            {
                var wh = t[7..].Split('x');
                rt.Screen.Width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                rt.Screen.Height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            }
        }
    }

    void IInputSource.Sample(InputState input)
    {
        _scroll = 0;
        _look = Vector2.Zero;
        if (_staged is not null)
            foreach (var t in _staged) ApplyInput(t);
        _staged = null;
        _frame++;
        foreach (var b in _held) input.FeedButton(b);
        foreach (var (name, v) in _axes) input.FeedAxis(name, v);
        input.FeedPointer(_pointer, _pointerHeld);
        input.Scroll += _scroll;
        input.LookDelta += _look;
    }

    void ApplyInput(string t)
    {
        if (t == "p+") { _pointerHeld = true; return; }
        if (t == "p-") { _pointerHeld = false; return; }
        if (t is "pause" or "resume") return;
        int eq = t.IndexOf('=');
        if (eq < 0)
        {
            if (t[0] == '+') _held.Add(InputRecording.UnescapeName(t[1..]));
            else _held.Remove(InputRecording.UnescapeName(t[1..]));
            return;
        }
        string name = t[..eq], value = t[(eq + 1)..];
        switch (name)
        {
            case "scene":
            case "screen":
                return;
            case "p":
                InputRecording.TryVector(value, out _pointer);
                return;
            case "l":
                InputRecording.TryVector(value, out _look);
                return;
            case "w":
                InputRecording.TryFloat(value, out _scroll);
                return;
            default:
                InputRecording.TryFloat(value, out float v);
                name = InputRecording.UnescapeName(name);
                if (v == 0) _axes.Remove(name);
                else _axes[name] = v;
                return;
        }
    }
}
