using System.Linq.Expressions;
using System.Reflection;

namespace PuzzleIsland.Engine;

/// <summary>
/// Finds, once per component type and method name, the method an animation event calls, and compiles a direct
/// call to it, so firing an event later costs no reflection and no allocation.
/// </summary>
internal static class AnimationEventDispatcher
{
    private static readonly Dictionary<(Type Type, string Name, AnimationEventParameter Kind), Action<Component, AnimationEvent>?> Cache = new();

    /// <summary>Calls the event's method on every component of <paramref name="obj"/> that has it; false when none has.</summary>
    public static bool Dispatch(GameObject obj, AnimationEvent e, bool strict)
    {
        var any = false;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed)
            {
                continue;
            }

            var call = Find(c.GetType(), e.functionName, e.parameter);
            if (call == null)
            {
                continue;
            }

            any = true;
            try
            {
                call(c, e);
            }
            catch (Exception ex) when (!strict)
            {
                Log.Error($"Animation event '{e.functionName}' on '{obj.name}' failed: {ex}");
            }
        }

        return any;
    }

    private static Action<Component, AnimationEvent>? Find(Type type, string name, AnimationEventParameter kind)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name, kind), out var call))
            {
                call = Build(type, name, kind);
                Cache[(type, name, kind)] = call;
            }

            return call;
        }
    }

    private static Action<Component, AnimationEvent>? Build(Type type, string name, AnimationEventParameter kind)
    {
        var wanted = kind switch
        {
            AnimationEventParameter.String => typeof(string),
            AnimationEventParameter.Float => typeof(float),
            AnimationEventParameter.Int => typeof(int),
            _ => null,
        };

        MethodInfo? exact = null;
        MethodInfo? withEvent = null;
        MethodInfo? none = null;
        MethodInfo? any = null;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    none ??= m;
                }
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(AnimationEvent))
                {
                    withEvent ??= m;
                }
                else if (ps.Length == 1 && ps[0].ParameterType == wanted)
                {
                    exact ??= m;
                }
                else if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)))
                {
                    any ??= m;
                }
            }
        }

        var method = exact ?? withEvent ?? none ?? any;
        if (method == null)
        {
            return null;
        }

        var component = Expression.Parameter(typeof(Component), "c");
        var evt = Expression.Parameter(typeof(AnimationEvent), "e");
        var instance = Expression.Convert(component, method.DeclaringType!);
        var ps2 = method.GetParameters();
        Expression body;
        if (ps2.Length == 0)
        {
            body = Expression.Call(instance, method);
        }
        else
        {
            var pt = ps2[0].ParameterType;
            Expression arg = pt == typeof(AnimationEvent) ? evt
                : pt == typeof(string) ? Expression.Property(evt, nameof(AnimationEvent.stringParameter))
                : pt == typeof(float) ? Expression.Property(evt, nameof(AnimationEvent.floatParameter))
                : Expression.Property(evt, nameof(AnimationEvent.intParameter));
            body = Expression.Call(instance, method, arg);
        }

        return Expression.Lambda<Action<Component, AnimationEvent>>(body, component, evt).Compile();
    }
}
