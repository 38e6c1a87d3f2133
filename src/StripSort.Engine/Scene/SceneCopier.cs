/*
 * Fills a new component from an existing one by reflection, as the second half of
 * SceneGraph.Instantiate. The caller first creates every node and component of the copy and enters
 * each original with its counterpart in map, so references resolve whichever component is filled
 * first. CopyFields then takes the fields chosen by SceneFields and passes each value through
 * CloneValue, which recurses into containers and records and adds the records to the same map.
 */
using System.Collections;
using System.Reflection;

namespace StripSort.Engine.Scene;

/// <summary>Copies a component's scene data onto a fresh instance, remapping references into the copied subtree.</summary>
/// <remarks>
/// Scene data is what a scene file would hold: public fields, fields marked <see cref="SerializeFieldAttribute"/>,
/// and public auto-properties with a setter. Private working state is not copied; the copy's constructor
/// initialises it. Lists, arrays and [Serializable] records are copied deeply; nodes and components inside
/// the copied subtree are replaced by their copies; delegates bound to copied components are rebound.
/// </remarks>
internal static class SceneCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// Components need a parameterless constructor, though it may be private.
    /// </summary>
    internal static Component NewComponent(Type t) => (Component)Activator.CreateInstance(t, nonPublic: true)!;

    internal static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in SceneFields(from.GetType()))
            f.SetValue(to, CloneValue(f.GetValue(from), map));
        // SceneFields stops short of Component, so this flag has to be carried over by hand.
        to.enabled = from.enabled;
        to.AttachTo((Node)map[from.node]);
    }

    private static FieldInfo[] SceneFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection leaves out a base class's private fields, so each level is asked for its
            // own. Stopping at Component keeps lifecycle state out of the copy.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields are skipped, but the backing field of an init property is
                    // readonly too and must reach the test below.
                    if (f.IsInitOnly && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)) || IsPublicAutoProperty(t, f))
                        list.Add(f);
                }
            }
            return fieldCache[type] = list.ToArray();
        }
    }

    private static bool IsPublicAutoProperty(Type t, FieldInfo f)
    {
        if (!f.Name.StartsWith('<')) return false;
        // "<speed>k__BackingField" gives "speed".
        var propName = f.Name[1..f.Name.IndexOf('>')];
        var p = t.GetProperty(propName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p?.SetMethod is { IsPublic: true };
    }

    private static FieldInfo[] RecordFields(Type type)
    {
        // Sharing the cache with SceneFields causes no clash: CloneValue returns components before
        // it gets to records.
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            return fieldCache[type] = fields;
        }
    }

    internal static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Must precede the next test: a label inside the subtree becomes its copy, while a node
        // outside it stays the same object.
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is Node || value is Component) return value;
        if (value is Delegate d) return RebindDelegate(d, map);
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            // Lists and arrays are not entered in map, so two fields sharing one list end up with
            // a list each.
            foreach (var item in src) copy.Add(CloneValue(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !type.IsAbstract)
        {
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            // Entered before its fields are cloned, so records that refer to each other in a
            // circle end here instead of recursing forever, and a record shared by two components
            // stays shared.
            map[value] = copy;
            foreach (var f in RecordFields(type)) f.SetValue(copy, CloneValue(f.GetValue(value), map));
            return copy;
        }
        return value; // shared resources: pictures, clips, fonts
    }

    private static Delegate? RebindDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        // Handlers are treated one by one, as each has its own target. Static methods and targets
        // outside map are kept, and the call order is preserved.
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate piece = part;
            if (target != null && map.TryGetValue(target, out var newTarget))
                piece = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            result = Delegate.Combine(result, piece);
        }
        return result;
    }
}
