/*
 * Delivers a named message to the live behaviours of one active node, without going to its
 * children. Send walks the node's behaviours and asks the cache for a Target per type and name; on
 * a miss, Build finds the methods by reflection and compiles them into delegates, so repeated
 * sends avoid reflective invocation. Failures are logged per behaviour and do not reach the
 * sender.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Kobble.Platform.Diagnostics;

namespace Kobble.Platform.Nodes;

/// <summary>
/// Named messages: calls the method of a name on a node's behaviours. A method with no parameter is called
/// with none; a method with one parameter gets the argument when it fits the parameter's type. Lookups are
/// cached per type and name.
/// </summary>
internal static class Messages
{
    sealed class Target
    {
        public required Action<Behaviour, object?>? WithArg;
        public required Type? ArgType;
        public required Action<Behaviour>? NoArg;
    }

    static readonly ConcurrentDictionary<(Type, string), Target?> Cache = new();

    public static void Send(SceneNode node, string method, object? argument)
    {
        if (node.Destroyed || !node.ActiveInHierarchy) return;
        var list = node.BehaviourList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Destroyed) continue;
            // A null result is cached too, so a type without such a method is searched only once.
            var t = Cache.GetOrAdd((b.GetType(), method), static k => Build(k.Item1, k.Item2));
            if (t is null) continue;
            var probe = CallProbe.Active;
            probe?.Begin();
            try
            {
                // Null fits only a reference type parameter. For a method taking an int, 5 is
                // passed on, while 5L does not fit and falls to the parameterless method, or to
                // the warning if there is none.
                if (t.WithArg is not null && (argument is null ? !t.ArgType!.IsValueType : t.ArgType!.IsInstanceOfType(argument)))
                    t.WithArg(b, argument);
                else if (t.NoArg is not null)
                    t.NoArg(b);
                else
                    node.Runtime.Log.Warning($"Message '{method}' to '{node.Path}': {b.GetType().Name} takes a {t.ArgType!.Name}, not {argument?.GetType().Name ?? "nothing"}.");
            }
            catch (Exception e)
            {
                // Catching inside the loop lets the remaining behaviours still get the message.
                node.Runtime.Log.Exception(e, b, "message " + method);
            }
            probe?.End(b, method);
        }
    }

    static Target? Build(Type type, string name)
    {
        MethodInfo? none = null, one = null;
        // Walking up the base types with DeclaredOnly also finds private methods of base classes,
        // which a single query on the derived type would leave out. The most derived match comes
        // first, and ??= keeps it.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) one ??= m;
            }
        }
        if (none is null && one is null) return null;

        var b = Expression.Parameter(typeof(Behaviour), "b");
        var a = Expression.Parameter(typeof(object), "a");
        Action<Behaviour>? noArg = none is null ? null :
            Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(b, none.DeclaringType!), none), b).Compile();
        Action<Behaviour, object?>? withArg = null;
        Type? argType = null;
        if (one is not null)
        {
            argType = one.GetParameters()[0].ParameterType;
            // The delegate casts both arguments itself, so Send must have checked the argument's
            // type before calling it.
            withArg = Expression.Lambda<Action<Behaviour, object?>>(
                Expression.Call(Expression.Convert(b, one.DeclaringType!), one, Expression.Convert(a, argType)), b, a).Compile();
        }
        return new Target { NoArg = noArg, WithArg = withArg, ArgType = argType };
    }
}
