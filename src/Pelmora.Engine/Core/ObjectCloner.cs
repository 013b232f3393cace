/*
 * Copies a GameObject tree in two passes. CloneTree first makes shallow copies and records each
 * original with its copy in a map; RemapFields then redirects the copies' fields through that map.
 * The passes must stay separate, because a field may point to an object that is cloned later. Only
 * then does Instantiate attach the new root, refresh its active state and return the copy that
 * matches the original it was given.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pelmora.Engine;

/// <summary>
/// Deep copy of an object tree. Component fields are copied memberwise; references to objects and
/// components inside the copied tree are redirected to their copies, lists and arrays are copied so the
/// clone never shares a mutable collection with its original, and everything else (assets) is shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    internal static T Instantiate<T>(T original, Transform? parent) where T : class
    {
        // A component argument clones its whole GameObject; null matches neither type and also
        // ends in the ArgumentException.
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"cannot instantiate {typeof(T).Name}", nameof(original)),
        };
        if (sourceRoot.IsDestroyed) throw new InvalidOperationException($"cannot instantiate destroyed object {sourceRoot.Name}");

        // Keys are compared by reference, so a type's own Equals cannot merge two originals.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.GameObject.Scene ?? SceneManager.ActiveSceneForNewObjects;
        var clones = new List<GameObject>();
        var root = CloneTree(sourceRoot, scene, map, clones);
        root.Name = sourceRoot.Name + "(Clone)";

        foreach (var go in clones)
        foreach (var c in go.Components)
            RemapFields(c, map);

        if (parent is not null) parent.AddChildForClone(root.Transform);
        else scene.AddRoot(root);

        root.UpdateActiveInHierarchy();
        return (T)map[original];
    }

    private static GameObject CloneTree(GameObject src, Scene scene, Dictionary<object, object> map, List<GameObject> clones)
    {
        var t = (Transform)src.Transform.CloneShallow();
        t.CopyLocalFrom(src.Transform);
        var go = GameObject.CreateDetachedForClone(src.Name, t, scene);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        go.HideFlags = src.HideFlags;
        go.SetActiveSelfForClone(src.ActiveSelf);
        map[src] = go;
        map[src.Transform] = t;
        clones.Add(go);
        foreach (var c in src.Components)
        {
            // The transform was copied above. A destroyed component gets no map entry, so fields
            // that refer to it keep the original reference.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            go.AddClonedComponent(copy);
            map[c] = copy;
        }

        foreach (var child in src.Transform.Children)
        {
            var childClone = CloneTree(child.GameObject, scene, map, clones);
            t.AddChildForClone(childClone.Transform);
        }

        return go;
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            var mapped = Remap(v, map);
            if (!ReferenceEquals(mapped, v)) f.SetValue(c, mapped);
        }
    }

    /// <summary>
    /// Returns v itself when nothing needs replacing, which lets RemapFields skip the write. Copied
    /// arrays and lists are not added to the map, so two fields sharing one list end up with
    /// separate copies.
    /// </summary>
    private static object? Remap(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null:
                return null;
            case string:
                return v;
            case GameObject or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case ICloneOnInstantiate cl:
                return cl.CloneForInstantiate(x => Remap(x, map));
            case Delegate d:
                return RemapDelegate(d, map);
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                // Clone already copied the elements, so only references need mapping: with a
                // inside the tree and x outside it, [a, x] becomes [copy of a, x].
                if (!et.IsValueType)
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            // Matches the List type exactly; a Dictionary, for example, falls to the default case
            // and stays shared.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                var valueElements = v.GetType().GetGenericArguments()[0].IsValueType;
                foreach (var item in list) copy.Add(valueElements ? item : Remap(item, map));
                return copy;
            }
            default:
                return v;
        }
    }

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var rebuilt = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // Static handlers have no target, and a closure's target is not in the map; both are
            // kept as they are.
            if (p.Target is not null && map.TryGetValue(p.Target, out var nt))
            {
                rebuilt[i] = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
                changed = true;
            }
            else
            {
                rebuilt[i] = p;
            }
        }

        // With one handler on a cloned component and one outside the tree, the result calls the
        // copy's method and then the same outside handler.
        return changed ? Delegate.Combine(rebuilt)! : d;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Going level by level reaches private fields of base classes; stopping at the engine
        // types leaves the fields they declare alone.
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(Transform); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly reference fields stay in, so a list held in one is copied as well.
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
                fields.Add(f);
            }
        }

        return fields.ToArray();
    });
}
