using Kobble.Platform.Nodes;

namespace Kobble.Platform.UI;

/// <summary>
/// A widget's event (a button's click). Listeners run in the order they were added; one that throws is logged and
/// the rest still run. A copy of a widget keeps its listeners; a listener bound to a behaviour with
/// <see cref="AddListener{T}(T, Action{T})"/> follows the copy of that behaviour when both are copied together.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    [Serializable]
    sealed class Bound
    {
        public Behaviour? Target;
        public Action<Behaviour>? Call;
        public object? Key;
    }

    List<Action> _listeners = [];
    List<Bound> _bound = [];
    [NonSerialized] Action[]? _plainSnapshot;
    [NonSerialized] Bound[]? _boundSnapshot;

    public int ListenerCount => _listeners.Count + _bound.Count;

    public void AddListener(Action listener) { _listeners.Add(listener); _plainSnapshot = null; }
    public void RemoveListener(Action listener) { _listeners.Remove(listener); _plainSnapshot = null; }

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/> (or on its copy in a copied widget).</summary>
    public void AddListener<T>(T target, Action<T> call) where T : Behaviour
    {
        _bound.Add(new Bound { Target = target, Call = b => call((T)b), Key = call });
        _boundSnapshot = null;
    }

    public void RemoveListener<T>(T target, Action<T> call) where T : Behaviour
    {
        _bound.RemoveAll(b => ReferenceEquals(b.Target, target) && Equals(b.Key, call));
        _boundSnapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _bound.Clear();
        _plainSnapshot = null;
        _boundSnapshot = null;
    }

    public void Invoke()
    {
        if (ListenerCount == 0) return;
        // Listeners may add or remove listeners; this call runs the ones present when it began.
        var plain = _plainSnapshot ??= _listeners.ToArray();
        var bound = _boundSnapshot ??= _bound.ToArray();
        foreach (var l in plain) UiEvents.Run(l);
        foreach (var b in bound)
            if (b.Target) UiEvents.Run(b.Call!, b.Target!);
    }
}

/// <summary>A widget's event with a value (a slider's value, a tapped link's name).</summary>
[Serializable]
public sealed class UiEvent<TValue>
{
    [Serializable]
    sealed class Bound
    {
        public Behaviour? Target;
        public Action<Behaviour, TValue>? Call;
        public object? Key;
    }

    List<Action<TValue>> _listeners = [];
    List<Bound> _bound = [];
    [NonSerialized] Action<TValue>[]? _plainSnapshot;
    [NonSerialized] Bound[]? _boundSnapshot;

    public int ListenerCount => _listeners.Count + _bound.Count;

    public void AddListener(Action<TValue> listener) { _listeners.Add(listener); _plainSnapshot = null; }
    public void RemoveListener(Action<TValue> listener) { _listeners.Remove(listener); _plainSnapshot = null; }

    public void AddListener<T>(T target, Action<T, TValue> call) where T : Behaviour
    {
        _bound.Add(new Bound { Target = target, Call = (b, v) => call((T)b, v), Key = call });
        _boundSnapshot = null;
    }

    public void RemoveListener<T>(T target, Action<T, TValue> call) where T : Behaviour
    {
        _bound.RemoveAll(b => ReferenceEquals(b.Target, target) && Equals(b.Key, call));
        _boundSnapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _bound.Clear();
        _plainSnapshot = null;
        _boundSnapshot = null;
    }

    public void Invoke(TValue value)
    {
        if (ListenerCount == 0) return;
        var plain = _plainSnapshot ??= _listeners.ToArray();
        var bound = _boundSnapshot ??= _bound.ToArray();
        foreach (var l in plain) UiEvents.Run(l, value);
        foreach (var b in bound)
            if (b.Target) UiEvents.Run(b.Call!, b.Target!, value);
    }
}

static class UiEvents
{
    public static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Report(e); }
    }

    public static void Run<T>(Action<T> a, T v)
    {
        try { a(v); }
        catch (Exception e) { Report(e); }
    }

    public static void Run<T1, T2>(Action<T1, T2> a, T1 x, T2 y)
    {
        try { a(x, y); }
        catch (Exception e) { Report(e); }
    }

    static void Report(Exception e)
    {
        var rt = GameRuntime.CurrentOrNull;
        if (rt is null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        rt!.Log.Exception(e, null, "a widget event listener");
    }
}
