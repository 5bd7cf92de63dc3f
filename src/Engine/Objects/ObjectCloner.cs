/*
 * Cloning runs in fixed phases around one map from original to copy. CopyTree first builds the
 * whole new tree switched off and fills the map; only then can RemapFields and MapValue, which
 * recurse into each other, redirect references found by reflection. The root is then placed, the
 * OnCloned hooks run, and ActivateTree restores the active flags and wakes the copy last. The map
 * lives for one call, while the reflected field lists are cached per type for the whole process
 * behind a lock.
 */
using System.Collections;
using System.Reflection;

namespace PuzzleIsland.Engine;

/// <summary>
/// Copies an object tree the way templates are copied: every object and component is duplicated; fields that
/// point at objects or components inside the tree are pointed at their copies; lists, arrays and
/// [Serializable] plain objects are copied with the same rule; everything else is shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent) => Clone(original, parent, out _);

    public static GameObject Clone(GameObject original, Transform? parent, out Dictionary<object, object> map)
    {
        // Keys compare by identity, so two distinct objects that count as equal still get separate
        // copies.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var world = original.world;
        var copy = CopyTree(world, original, map);
        var components = new List<Component>();
        copy.GetComponentsInChildren(true, components);

        // Walks a snapshot, because MapValue adds [Serializable] objects to the map during the
        // loop and adding to a dictionary invalidates its enumerator.
        foreach (var pair in map.ToArray())
        {
            if (pair.Value is Component c && c is not Transform)
            {
                RemapFields(c, map);
            }
        }

        // Place the copy before it wakes, so creation steps see their final parent and position.
        var t = copy.transform;
        var o = original.transform;
        // CopyTree copies local values for descendants only, so the root's are set here.
        t.localPosition = o.localPosition;
        t.localRotation = o.localRotation;
        t.localScale = o.localScale;
        if (parent != null)
        {
            t.SetParent(parent, false);
        }

        // Runs after all components are remapped, so a hook may follow references to others in the
        // copy. Transforms get the call too.
        foreach (var c in components)
        {
            try
            {
                c.OnCloned();
            }
            catch (Exception e) when (!world.StrictErrors)
            {
                Log.Error($"{c.GetType().Name}.OnCloned on '{c.gameObject.name}': {e}");
            }
        }

        // Activation (creation and enable steps) last, once every reference is in place.
        ActivateTree(copy, original);
        return copy;
    }

    private static GameObject CopyTree(World world, GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(world, source.name) { layer = source.layer };
        // Kept inactive without notifying Lifecycle, so no Awake or OnEnable can run on a
        // half-built tree.
        copy.SetActiveSilently(false);
        map[source] = copy;
        // The GameObject constructor already made a transform, so it is mapped rather than cloned,
        // and the loop below skips transforms.
        map[source.transform] = copy.transform;
        foreach (var c in source.components)
        {
            if (c is Transform || c.destroyed)
            {
                continue;
            }

            var cc = c.ShallowCopy();
            map[c] = cc;
            copy.AttachSilently(cc);
        }

        foreach (var child in source.transform.children)
        {
            var childCopy = CopyTree(world, child.gameObject, map);
            var ct = childCopy.transform;
            ct.SetParentSilently(copy.transform);
            ct.localPosition = child.localPosition;
            ct.localRotation = child.localRotation;
            ct.localScale = child.localScale;
        }

        return copy;
    }

    private static void ActivateTree(GameObject copy, GameObject original)
    {
        // Children carry their own active flags; the root's decides whether anything wakes now.
        copy.RestoreActiveFlags(original);
        if (copy.activeInHierarchy)
        {
            // The flags were restored silently, so Lifecycle must be told here. Under an inactive
            // parent nothing wakes now; activating that parent later does it.
            copy.world.Lifecycle.ActiveChanged(copy);
        }
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value == null)
            {
                continue;
            }

            var mapped = MapValue(value, f.FieldType, map);
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(target, mapped);
            }
        }
    }

    private static object MapValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is Component or GameObject)
        {
            // An object outside the tree has no map entry, so the copy keeps the same reference.
            return map.TryGetValue(value, out var m) ? m : value;
        }

        if (value is string || value.GetType().IsPrimitive || value is Delegate)
        {
            return value;
        }

        if (value is Array array && array.Rank == 1 && NeedsCopy(array.GetType().GetElementType()!))
        {
            var copy = (Array)array.Clone();
            for (var i = 0; i < copy.Length; i++)
            {
                var item = copy.GetValue(i);
                if (item != null)
                {
                    copy.SetValue(MapValue(item, item.GetType(), map), i);
                }
            }

            return copy;
        }

        // Matches exactly List<T>, not subclasses. A list that fails this test goes on to the
        // [Serializable] check below.
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
            && NeedsCopy(value.GetType().GetGenericArguments()[0]))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
            foreach (var item in list)
            {
                // Null entries are added too, so each item keeps its index.
                copy.Add(item == null ? null : MapValue(item, item.GetType(), map));
            }

            return copy;
        }

        var type = value.GetType();
        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !map.ContainsKey(value))
        {
            var copy = MemberwiseCopy(value);
            // Registered before its fields are visited, which ends cycles and preserves sharing.
            // If A points to B and B back to A, A's copy is in the map by the time B's field is
            // remapped, so B's copy points to it.
            map[value] = copy;
            RemapFields(copy, map);
            return copy;
        }

        if (type.IsClass && map.TryGetValue(value, out var already))
        {
            return already;
        }

        return value;
    }

    /// <summary>Lists of plain values (numbers, colours, strings) need no copy: clones never share mutable state through them by design.</summary>
    private static bool NeedsCopy(Type element) =>
        !(element.IsPrimitive || element == typeof(string) || (element.IsValueType && !ContainsReferences(element)));

    /// <summary>
    /// Searches nested structs for a reference field. The self-type test stops endless recursion on
    /// primitives, since a float's only instance field is itself a float. A struct of two floats
    /// gives false; one holding a string gives true.
    /// </summary>
    private static bool ContainsReferences(Type valueType) =>
        FieldsOf(valueType).Any(f => !f.FieldType.IsValueType || (f.FieldType != valueType && ContainsReferences(f.FieldType)));

    private static object MemberwiseCopy(object value)
    {
        // MemberwiseClone is protected, hence the reflection. The result is shallow until
        // RemapFields runs on it.
        var method = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return method.Invoke(value, null)!;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields))
            {
                return fields;
            }

            var list = new List<FieldInfo>();
            // Climbs the base types because GetFields omits inherited private fields. Stopping at
            // Component leaves out its owner and lifecycle flags, which ShallowCopy and
            // AttachSilently set.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    list.Add(f);
                }
            }

            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }
}
