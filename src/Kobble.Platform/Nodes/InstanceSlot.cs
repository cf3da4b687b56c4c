namespace Kobble.Platform.Nodes;

/// <summary>
/// The one shared instance of a behaviour type in a runtime ("the wallet", "the audio manager"): the first one
/// created claims the slot if it is free, and frees it again when destroyed; later ones never take it over.
/// Read with no runtime on the thread, or with no live holder, it is null.
/// </summary>
public sealed class InstanceSlot<T> where T : Behaviour
{
    T? _holder;

    /// <summary>The live holder in the current runtime, or null.</summary>
    public static T? Current
    {
        get
        {
            var holder = GameRuntime.CurrentOrNull?.FindService<InstanceSlot<T>>()?._holder;
            return holder ? holder : null;
        }
    }

    /// <summary>Gives <paramref name="behaviour"/> the slot of its runtime unless a live one holds it (call from Awake).</summary>
    public static void Claim(T behaviour)
    {
        var slot = behaviour.Runtime.GetService<InstanceSlot<T>>();
        if (!slot._holder) slot._holder = behaviour;
    }

    /// <summary>Frees the slot if <paramref name="behaviour"/> holds it (call from OnDestroy).</summary>
    public static void Release(T behaviour)
    {
        var slot = behaviour.Runtime.FindService<InstanceSlot<T>>();
        if (slot is not null && ReferenceEquals(slot._holder, behaviour)) slot._holder = null;
    }
}
