using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Prismfall.Engine.Core;

/// <summary>
/// Instantiate: clones an object tree with fresh component instances. Authored fields (public, or marked
/// <see cref="SerializeFieldAttribute"/>, and not <see cref="NonSerializedAttribute"/>) are copied; references to objects
/// inside the cloned tree are remapped to their clones; lists, arrays and [Serializable] records are deep-copied;
/// assets, fields marked <see cref="SharedByClonesAttribute"/> and everything else are shared. Runtime (private) fields start fresh. Names are kept.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, bool Shared)[]> fieldCache = new();

    public static T Instantiate<T>(World world, T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        GameObject sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}"),
        };

        GameObject clone;
        T result;
        // The clone's bookkeeping is kept between clones: a picture clones thousands of triangles in a row.
        var map = Interlocked.Exchange(ref keptMap, null) ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = Interlocked.Exchange(ref keptPairs, null) ?? new List<(Component src, Component dst)>();
        try
        {
            clone = CloneTree(world, sourceRoot, map, pairs);
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            result = original is GameObject ? (T)(object)clone : (T)map[original];
        }
        finally
        {
            // Given back before anything of the clone wakes (a waking component may clone in turn); a huge one is let go.
            if (map.Count <= KeptMapLimit)
            {
                map.Clear();
                keptMap = map;
            }
            if (pairs.Count <= KeptMapLimit)
            {
                pairs.Clear();
                keptPairs = pairs;
            }
        }

        if (parent is not null && parent.GameObject.IsTemplate)
        {
            MarkTemplate(clone);
            parent.AttachChildRaw(clone.Transform);
        }
        else if (parent is not null)
        {
            if (worldPositionStays)
            {
                world.Scenes.AdoptNewRoot(clone);
                clone.Transform.SetParent(parent, true);
            }
            else
            {
                parent.AttachChildRaw(clone.Transform);
                world.Lifecycle.RefreshActivation(clone);
            }
        }
        else
        {
            world.Scenes.AdoptNewRoot(clone);
            world.Lifecycle.RefreshActivation(clone);
        }

        return result;
    }

    private const int KeptMapLimit = 512;
    [ThreadStatic] private static Dictionary<object, object>? keptMap;
    [ThreadStatic] private static List<(Component src, Component dst)>? keptPairs;

    private static void MarkTemplate(GameObject go)
    {
        go.IsTemplate = true;
        foreach (var c in go.Transform.children) MarkTemplate(c.GameObject);
    }

    private static GameObject CloneTree(World world, GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name, world, isTemplate: true) { Layer = src.Layer, Tag = src.Tag };
        // Built as a detached template so nothing wakes before the whole tree is ready.
        dst.IsTemplate = false;
        dst.SetActiveSilently(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyLocalFrom(src.Transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour sb && copy is Behaviour db) db.SetEnabledSilently(sb.Enabled);
            dst.AddComponentInstance(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var cc = CloneTree(world, child.GameObject, map, pairs);
            dst.Transform.AttachChildRaw(cc.Transform);
        }
        return dst;
    }

    private static (FieldInfo Field, bool Shared)[] AuthoredFields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<(FieldInfo, bool)>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add((f, f.IsDefined(typeof(SharedByClonesAttribute), false)));
            }
        }
        return list.ToArray();
    });

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var (f, shared) in AuthoredFields(src.GetType()))
        {
            var value = f.GetValue(src);
            f.SetValue(dst, shared ? value : CloneValue(value, map));
        }
    }

    private static object? CloneValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject eo: return map.TryGetValue(eo, out var r) ? r : eo;
            case Asset: return v;
            case Delegate: return null;
        }
        var type = v.GetType();
        if (type.IsValueType)
        {
            // The box GetValue made is already a copy.
            if (CopiesAsIs(type)) return v;
            // Structs are copied by value; a serializable struct gets its reference fields deep-copied too.
            if (!type.IsDefined(typeof(SerializableAttribute), false)) return v;
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyFieldsDeep(v, boxed, map);
            return boxed;
        }
        if (map.TryGetValue(v, out var seen)) return seen;
        if (v is Array arr)
        {
            if (type.GetElementType() is { IsValueType: true } element && arr.Rank == 1 && CopiesAsIs(element))
            {
                // Keys of a curve and the like: their values are the copy, with no box for each of them.
                var whole = (Array)arr.Clone();
                map[v] = whole;
                return whole;
            }
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            map[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            // Without the capacity argument: a constructor with arguments is looked up anew at every call.
            var copy = (IList)Activator.CreateInstance(type)!;
            map[v] = copy;
            foreach (var item in src) copy.Add(CloneValue(item, map));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            // With the source's key comparer: a case-blind table must stay case-blind in the clone.
            var comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(v);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            map[v] = copy;
            foreach (DictionaryEntry e in src) copy[e.Key] = CloneValue(e.Value, map);
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[v] = copy;
            CopyFieldsDeep(v, copy, map);
            return copy;
        }
        return v;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> copiesAsIsCache = new();

    /// <summary>
    /// A value whose deep copy equals itself: a primitive, an enumeration, a struct that is not [Serializable] (copied by
    /// value), or a [Serializable] struct whose every field is such a value or a text and none is left out of copies.
    /// </summary>
    private static bool CopiesAsIs(Type type) => copiesAsIsCache.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum) return true;
        if (!t.IsValueType) return false;
        if (!t.IsDefined(typeof(SerializableAttribute), false)) return true;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
            var ft = f.FieldType;
            if (ft == typeof(string)) continue;
            if (!ft.IsValueType || ft == t || !CopiesAsIs(ft)) return false;
        }
        return true;
    });

    /// <summary>Records: every instance field except [NonSerialized] ones and delegates.</summary>
    private static FieldInfo[] RecordFields(Type type) => recordFieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(ValueType); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        return list.ToArray();
    });

    private static void CopyFieldsDeep(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in RecordFields(src.GetType()))
            f.SetValue(dst, CloneValue(f.GetValue(src), map));
    }
}
