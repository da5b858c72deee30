/*
 * Copying runs in two passes over one map from each original to its counterpart. The first pass
 * builds the new tree of objects and blank components and fills the map; the second copies fields
 * by reflection and looks up every reference in it. The order matters because a field may point to
 * an object that comes later in the hierarchy. The map lasts for one call, while the field lists
 * found per type are kept for later copies.
 */
using System.Collections;
using System.Reflection;

namespace Velto.Engine.Scene;

/// <summary>
/// Copies an object's hierarchy. Value fields are copied; references to objects and components inside the
/// original's hierarchy are pointed at the copy's counterparts (also inside lists, arrays and delegates);
/// everything else (assets, outside objects, strings) is shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Shared by every copy, so it is read and written only under a lock on itself.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject original)
    {
        // Keys compare by identity, so a type that overrides Equals cannot merge two originals
        // into one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneStructure(original, null, map);
        // Transforms are in the map so references to them can be redirected, but their placement
        // is already set, so their fields are skipped.
        foreach (var (from, to) in map)
            if (from is Component c && to is Component d && c is not Transform) CopyFields(c, d, map);
        return copy;
    }

    private static SceneObject CloneStructure(SceneObject original, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        copy.SetActiveSelfRaw(original.ActiveSelf);
        var t = original.Transform;
        copy.Transform.SetLocalPlacement(t.LocalPosition, t.LocalRotation, t.LocalScale);
        if (parent is not null) parent.Transform.AddChildRaw(copy.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.Components)
        {
            // The new object already has its own Transform. A destroyed component gets no
            // counterpart.
            if (c is Transform || c.Destroyed) continue;
            // The type needs a parameterless constructor, public or not. It runs here, so NoCopy
            // fields keep their initial values.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddExisting(cc);
            map[c] = cc;
        }
        foreach (var child in original.Transform.Children)
            if (child.Object.IsAlive) CloneStructure(child.Object, copy, map);
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), map));
        // The field walk stops before Behaviour, so the enabled flag is carried over through its
        // property.
        if (from is Behaviour bf && to is Behaviour bt) bt.Enabled = bf.Enabled;
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(value, out var counterpart) ? counterpart : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array when IsCopiedCollection(array.GetType().GetElementType()!):
                return RemapArray(array, map);
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                                 && IsCopiedCollection(value.GetType().GetGenericArguments()[0]):
                return RemapList(list, map);
            // Dictionaries, sets, and lists or arrays of asset types end here and stay shared.
            default:
                return value;
        }
    }

    private static Array RemapArray(Array array, Dictionary<object, object> map)
    {
        // The clone is shallow, so each slot is then remapped: [inner child, outside object, null]
        // becomes [child's copy, same outside object, null].
        var copy = (Array)array.Clone();
        for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
        return copy;
    }

    private static IList RemapList(IList list, Dictionary<object, object> map)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType())!;
        foreach (var item in list) copy.Add(Remap(item, map));
        return copy;
    }

    // Lists of plain values and of scene references are the component's own; lists of assets stay shared.
    private static bool IsCopiedCollection(Type element) =>
        element.IsValueType || element == typeof(string)
        || typeof(SceneObject).IsAssignableFrom(element) || typeof(Component).IsAssignableFrom(element)
        || typeof(Delegate).IsAssignableFrom(element);

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        // A combined delegate exposes only its last target, so each part is rebound alone and
        // joined again in the same order.
        var parts = d.GetInvocationList();
        if (parts.Length > 1)
        {
            Delegate? combined = null;
            foreach (var p in parts) combined = Delegate.Combine(combined, RemapDelegate(p, map));
            return combined!;
        }
        if (d.Target is not null && map.TryGetValue(d.Target, out var target))
            return Delegate.CreateDelegate(d.GetType(), target, d.Method);
        return d;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Reflection does not return a base class's private fields, so each level is read
            // separately; DeclaredOnly prevents duplicates. Stopping at Behaviour and Component
            // keeps lifecycle state such as Started and running sequences out of the copy.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NoCopyAttribute))) fields.Add(f);
            return FieldCache[type] = fields.ToArray();
        }
    }
}
