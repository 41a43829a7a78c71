/*
 * Copies a node tree in three passes over one shared map of originals to copies. The first builds
 * the nodes and bare scripts and records each pair, the second fills script fields by reflection,
 * and the third lets each copied script react. The order matters, since a field can be remapped
 * only once its target is in the map. The resulting tree belongs to no scene, so no creation step
 * runs here.
 */
using System.Collections;
using System.Reflection;

namespace Host;

/// <summary>
/// Deep copy of a node tree. Public fields and fields marked [Serialized] are copied; a reference to a
/// node or script inside the source tree points to its counterpart in the copy; arrays and lists are
/// copied element by element (with the same remapping); hooks start empty; any other object
/// (pictures, meshes, materials, delegates) is shared.
/// </summary>
public static class NodeCopier
{
    sealed class Map
    {
        /// <summary>
        /// Keys compare by identity, so a script class that overrides Equals cannot merge two
        /// entries.
        /// </summary>
        public readonly Dictionary<Node, Node> nodes = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Script, Script> scripts = new(ReferenceEqualityComparer.Instance);
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static Node Copy(Node source)
    {
        var map = new Map();
        var root = CopyTree(source, null, map);
        foreach (var (src, dst) in map.scripts) CopyFields(src, dst, map);
        // A separate loop, so that each callback sees all copied scripts with their fields already
        // filled.
        foreach (var (src, dst) in map.scripts) dst.CallOnCopied(src);
        return root;
    }

    static Node CopyTree(Node src, Node? parent, Map map)
    {
        var n = new Node(src.Name) { Tag = src.Tag, Layer = src.Layer };
        n.LocalPosition = src.LocalPosition;
        n.LocalRotation = src.LocalRotation;
        n.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) n.SetActive(false);
        map.nodes[src] = n;
        // Recomputes the active state from the new parent: a child that is itself active still
        // becomes inactive in the hierarchy under an inactive parent.
        if (parent != null) { parent.AddChildInternal(n); n.InheritActive(); }
        foreach (var s in src.scripts)
        {
            // A skipped script gets no map entry, so a field that refers to it keeps pointing at
            // the source's script.
            if (s.destroyed || s.pendingDestroy) continue;
            var c = (Script)Activator.CreateInstance(s.GetType(), nonPublic: true)!;
            c.node = n;
            c.Enabled = s.Enabled;
            n.scripts.Add(c);
            map.scripts[s] = c;
        }
        for (int i = 0; i < src.ChildCount; i++)
        {
            var child = src.GetChild(i);
            if (child.destroyed || child.pendingDestroy) continue;
            CopyTree(child, n, map);
        }
        return n;
    }

    static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Stops before Script, whose own state CopyTree sets by hand. Each level is read
            // separately because reflection on a derived type does not return the private fields
            // of its bases.
            for (var cur = t; cur != null && cur != typeof(Script); cur = cur.BaseType)
            {
                foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly && !fi.IsPublic && fi.GetCustomAttribute<SerializedAttribute>() == null) continue;
                    if (fi.GetCustomAttribute<NotCopiedAttribute>() != null) continue;
                    if (fi.IsPublic || fi.GetCustomAttribute<SerializedAttribute>() != null) list.Add(fi);
                }
            }
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    static void CopyFields(Script src, Script dst, Map map)
    {
        foreach (var f in Fields(src.GetType()))
        {
            var v = f.GetValue(src);
            if (IsHook(f.FieldType))
            {
                // A fresh hook keeps the source's listeners from being called by the copy; null
                // stays null.
                f.SetValue(dst, v == null ? null : Activator.CreateInstance(f.FieldType));
                continue;
            }
            f.SetValue(dst, CopyValue(v, map));
        }
    }

    static bool IsHook(Type t) => t == typeof(Hook) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Hook<>));

    /// <summary>
    /// Remaps one value, recursing into arrays and lists. With node A inside the tree and X outside
    /// it, [A, X] becomes [copy of A, X]. Containers are not in the map, so two fields sharing one
    /// list end up with separate lists.
    /// </summary>
    static object? CopyValue(object? v, Map map)
    {
        switch (v)
        {
            case null: return null;
            case Node n: return map.nodes.TryGetValue(n, out var nn) ? nn : n;
            case Script s: return map.scripts.TryGetValue(s, out var ss) ? ss : s;
            case string: return v;
            case Array a:
            {
                var et = a.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, a.Length);
                if (et.IsValueType && !et.IsGenericType) { Array.Copy(a, copy, a.Length); return copy; }
                for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count is passed as the capacity, so the list starts empty.
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default: return v;
        }
    }
}
