/*
 * Copies a node subtree in two phases while the target scene's lifecycle is suspended. CopyTree
 * first creates every node and behaviour and records each source with its copy in a map;
 * CopyFields then fills the behaviours' fields, with CloneValue using that map to redirect
 * references and to copy each shared object once. Only after the suspension ends does Copy refresh
 * the lifecycle of the new behaviours, so they are filled in by then. The field lists are cached
 * per type for the whole process.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

#pragma warning disable SYSLIB0050 // [Serializable] and [NonSerialized] mark what a copy copies

namespace Kobble.Platform.Nodes;

/// <summary>
/// Deep copies of node subtrees. Every behaviour is re-created and its fields copied; references to nodes and
/// behaviours inside the template point to their copies, references outside stay as they are. Arrays, lists and
/// [Serializable] classes are copied too; delegates and [NonSerialized] fields are not.
/// </summary>
internal static class NodeCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneNode Copy(SceneNode template, SceneNode? parent, Vector3? position, Quaternion? rotation)
    {
        if (template.Destroyed) throw new InvalidOperationException("Cannot copy a destroyed node.");
        var scene = parent?.Scene ?? template.Scene;
        // Keyed by reference, so two distinct objects that compare equal still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var behaviours = new List<(Behaviour Source, Behaviour Copy)>();
        // A counter rather than a flag, so suspensions can nest; the finally block lowers it even
        // when the copy throws.
        scene.SuspendLifecycle++;
        SceneNode root;
        try
        {
            root = CopyTree(template, parent, scene, map, behaviours);
            if (position is not null) root.Position = position.Value;
            if (rotation is not null) root.Rotation = rotation.Value;
            // This waits until the whole tree exists: a field on the root may name a behaviour on
            // a deep child, and the map must already hold that child's copy.
            foreach (var (src, dst) in behaviours) CopyFields(src, dst, map);
        }
        finally
        {
            scene.SuspendLifecycle--;
        }
        // If the count is still above zero, someone else is holding the lifecycle back and no
        // refresh is made here.
        if (scene.SuspendLifecycle == 0)
            foreach (var (_, dst) in behaviours) scene.RefreshLifecycle(dst);
        return root;
    }

    static SceneNode CopyTree(SceneNode src, SceneNode? parent, Scene scene, Dictionary<object, object> map,
        List<(Behaviour, Behaviour)> behaviours)
    {
        var dst = scene.CreateNode(src.Name);
        map[src] = dst;
        dst.Tag = src.Tag;
        if (!src.ActiveSelf) dst.SetActive(false);
        // The local transform is assigned right after parenting, so the copy sits under its new
        // parent just as the template sits under its own.
        if (parent is not null) dst.SetParent(parent, worldPositionStays: false);
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        foreach (var b in src.BehaviourList)
        {
            if (b.Destroyed) continue;
            // This runs the parameterless constructor, which may be private. Fields that are not
            // copied keep the values that it and the field initialisers give them.
            var copy = (Behaviour)Activator.CreateInstance(b.GetType(), nonPublic: true)!;
            scene.Attach(dst, copy);
            // Field copying stops short of Behaviour, where the enabled flag lives, so the flag is
            // carried over by hand.
            if (!b.Enabled) copy.Enabled = false;
            map[b] = copy;
            behaviours.Add((b, copy));
        }
        foreach (var c in src.Children)
            if (!c.Destroyed) CopyTree(c, dst, scene, map, behaviours);
        return dst;
    }

    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Each level is asked for its own fields, because private fields of a base class are not
        // returned for a derived type. Stopping at Behaviour keeps the node link and the lifecycle
        // state of the copy its own.
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            f.SetValue(dst, CloneValue(value, map));
        }
    }

    static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // An object outside the template is not in the map and stays shared. The same goes for
            // a destroyed child, which CopyTree skipped.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var type = value.GetType();
        // Structs are returned whole, with no walk through their fields.
        if (type.IsPrimitive || type.IsEnum || type.IsValueType) return value;
        // Two fields that hold the same list end up sharing one copied list, and a cycle ends here
        // instead of recursing forever.
        if (map.TryGetValue(value, out var done)) return done;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Registered before the elements are cloned, so an element that leads back to this
            // array finds the copy; the list and class branches below do the same.
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = copy;
            foreach (var item in src) copy.Add(CloneValue(item, map));
            return copy;
        }
        // The attribute is not inherited, so a subclass must carry it itself or its instances are
        // shared.
        if ((type.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(type))
        {
            // A shallow clone runs no constructor and already carries the primitives and strings,
            // so only the remaining fields need a visit.
            var copy = MemberwiseCloneMethod.Invoke(value, null)!;
            map[value] = copy;
            foreach (var f in SerializableFields(type))
                f.SetValue(copy, CloneValue(f.GetValue(value), map));
            // [NonSerialized] caches belong to the original (a listener snapshot naming its widget): the copy starts without them.
            foreach (var f in NotSerializedFields(type))
                f.SetValue(copy, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            return copy;
        }
        return value; // other objects are shared, as a scene editor would share an asset
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> SerializableFieldCache = new();

    static FieldInfo[] SerializableFields(Type type) => SerializableFieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Unlike FieldsOf, this leaves out primitives and strings, because it relies on the
        // shallow clone having copied them. Used on a freshly constructed object, it would lose
        // those values.
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((f.Attributes & FieldAttributes.NotSerialized) == 0 && !f.FieldType.IsPrimitive && f.FieldType != typeof(string)) list.Add(f);
        return list.ToArray();
    });

    static readonly ConcurrentDictionary<Type, FieldInfo[]> NotSerializedFieldCache = new();

    static FieldInfo[] NotSerializedFields(Type type) => NotSerializedFieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // The walk covers base classes as well, so private caches declared higher up are also
        // cleared in the copy.
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0) list.Add(f);
        return list.ToArray();
    });
}
