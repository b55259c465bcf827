/*
 * Copies object hierarchies for spawning, and tells by cached reflection which lifecycle hooks a
 * component type overrides. CloneHierarchy works in passes: CopyObject builds all objects and
 * fills a map from original to copy, FixFields then redirects references through that map, and
 * OnCloned runs last. The map must be complete before fields are fixed, since a component may
 * refer to an object copied after it. Activate is a separate, later call that registers the
 * components and wakes the active ones.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Stonewalk.Engine;

/// <summary>Which lifecycle hooks a component type really overrides, so empty ones cost nothing per frame.</summary>
internal static class LifecycleInfo
{
    /// <summary>
    /// Overrides can't change while the type is loaded, so answers are kept for good.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), bool> s_cache = new();

    private static readonly ConcurrentDictionary<Type, bool> s_physics = new();

    /// <summary>
    /// Physics callbacks reach a component only if its type overrides a method listed here, so a
    /// new callback on Component has to be added to the list.
    /// </summary>
    private static readonly string[] s_physicsHooks =
    {
        nameof(Component.OnTriggerEnter2D), nameof(Component.OnTriggerStay2D), nameof(Component.OnTriggerExit2D),
        nameof(Component.OnCollisionEnter2D), nameof(Component.OnCollisionStay2D), nameof(Component.OnCollisionExit2D),
    };

    /// <summary>Whether the type overrides any trigger or collision callback.</summary>
    public static bool HandlesPhysics(Type t) => s_physics.GetOrAdd(t, type => s_physicsHooks.Any(h => Overrides(type, h)));

    public static bool Overrides(Type t, string method) =>
        s_cache.GetOrAdd((t, method), key =>
        {
            // NonPublic is needed because the hooks are protected. The lookup is by name alone and
            // throws on an overloaded name.
            MethodInfo? m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // An override in an intermediate base class counts as well: only a method still
            // declared by Component itself means the hook is empty.
            return m is not null && m.DeclaringType != typeof(Component);
        });
}

/// <summary>
/// Deep copy of an object hierarchy. Components are copied field by field; references to objects of the
/// copied hierarchy are pointed at their copies, collections get their own instances, event
/// subscriptions are dropped, and shared content (plain records, templates elsewhere) stays shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject CloneHierarchy(GameObject original, World world)
    {
        // Compares by reference, so two originals that call themselves equal still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject root = CopyObject(original, world, map);
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Value is Component c)
            {
                FixFields(c, map);
            }
        }

        // A second loop, so that each OnCloned sees the whole hierarchy with its fields already
        // fixed. Guard logs a failure and the other copies still get their call.
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Value is Component c)
            {
                c.Guard(() => c.OnCloned((Component)pair.Key), nameof(Component.OnCloned));
            }
        }

        return root;
    }

    private static GameObject CopyObject(GameObject src, World world, Dictionary<object, object> map)
    {
        var go = new GameObject(src.Name, world) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf)
        {
            go.SetActiveFlagRaw(false);
        }

        go.Transform.CopyLocalFrom(src.Transform);
        map[src] = go;
        // Transforms are mapped as well, since fields may hold a Transform instead of its object.
        map[src.Transform] = go.Transform;
        foreach (Component c in src._components)
        {
            // A destroyed component gets no copy and no map entry, so a field that refers to it
            // keeps its old reference.
            if (c.IsDestroyed)
            {
                continue;
            }

            // The raw copy is shallow: until FixFields has run, its lists and other references are
            // still those of the original.
            Component copy = c.CloneRaw();
            copy.GameObject = go;
            go._components.Add(copy);
            map[c] = copy;
        }

        foreach (Transform child in src.Transform.Children)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            GameObject cc = CopyObject(child.GameObject, world, map);
            go.Transform.AddChildRaw(cc.Transform);
        }

        return go;
    }

    /// <summary>Registers the new hierarchy with its world and runs Awake/OnEnable where active.</summary>
    public static void Activate(GameObject root)
    {
        // All components are registered before the first Awake, those on inactive objects
        // included; only waking depends on being active.
        RegisterAll(root);
        if (root.ActiveInHierarchy)
        {
            AwakeAll(root);
        }
    }

    private static void RegisterAll(GameObject go)
    {
        foreach (Component c in go._components)
        {
            go.World!.Register(c);
        }

        foreach (Transform child in go.Transform.Children)
        {
            RegisterAll(child.GameObject);
        }
    }

    private static void AwakeAll(GameObject go)
    {
        // Returning here leaves the whole subtree asleep, even children that are active
        // themselves.
        if (!go.ActiveSelf)
        {
            return;
        }

        // Works on a snapshot because Awake or OnEnable may add components, which would break the
        // enumeration.
        foreach (Component c in go._components.ToArray())
        {
            c.RunAwakeAndEnable();
        }

        // Taken after the object's own components woke, so children they added are visited too;
        // waking a component twice does nothing.
        foreach (Transform child in go.Transform.Children.ToArray())
        {
            AwakeAll(child.GameObject);
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => s_fields.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        // Walks up type by type because reflection doesn't return the private fields of a base
        // class. It stops at Component, whose own per-instance state CloneRaw resets.
        for (Type? cur = type; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (FieldInfo f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Value-type fields were already copied by MemberwiseClone.
                if (!f.FieldType.IsValueType)
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    });

    private static void FixFields(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(c.GetType()))
        {
            object? value = f.GetValue(c);
            if (value is null)
            {
                continue;
            }

            object? fixedValue = FixValue(value, f.FieldType, map);
            if (!ReferenceEquals(fixedValue, value))
            {
                f.SetValue(c, fixedValue);
            }
        }
    }

    /// <summary>
    /// Gives the value the copy should hold. The first matching case wins, and the same reference
    /// coming back means the field is shared and left alone.
    /// </summary>
    private static object? FixValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is Delegate)
        {
            // Subscriptions belong to the original; the copy starts with none.
            return null;
        }

        if (value is EngineObject or Transform)
        {
            // A target inside the copied hierarchy becomes its copy; one outside has no map entry
            // and stays as it is.
            return map.TryGetValue(value, out object? mapped) ? mapped : value;
        }

        if (value is ICopiedFresh fresh)
        {
            // A BindingSet returns null here, so a field filled with ??= makes its own set on
            // first use.
            return fresh.CopyFresh();
        }

        if (value is string)
        {
            return value;
        }

        Type t = value.GetType();
        if (t.IsArray)
        {
            var arr = (Array)value;
            // Clone copies only the slots, so the loop redirects engine objects and transforms;
            // other elements stay shared with the original.
            var copy = (Array)arr.Clone();
            for (int i = 0; i < copy.Length; i++)
            {
                object? e = copy.GetValue(i);
                if (e is EngineObject or Transform)
                {
                    copy.SetValue(map.TryGetValue(e, out object? m) ? m : e, i);
                }
            }

            return copy;
        }

        if (value is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (object? e in list)
            {
                // A list holding a child and an outside object becomes the child's copy and the
                // same outside object; null entries are kept.
                copy.Add(e is EngineObject or Transform && map.TryGetValue(e, out object? m) ? m : e);
            }

            return copy;
        }

        if (value is IEnumerable && t.IsGenericType && t.Namespace == "System.Collections.Generic")
        {
            // Queues, sets and maps: an own, shallow copy (their entries are runtime state).
            ConstructorInfo? ctor = t.GetConstructors().FirstOrDefault(ci =>
            {
                ParameterInfo[] ps = ci.GetParameters();
                // Looks for the constructor that accepts the collection itself. For a HashSet<int>
                // the capacity one is passed over, as an int can't take a set, and the one taking
                // IEnumerable<int> fits.
                return ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(t);
            });
            return ctor is not null ? ctor.Invoke(new[] { value }) : Activator.CreateInstance(t);
        }

        // Anything else is shared, such as the Material of a SpriteRenderer.
        return value;
    }
}
