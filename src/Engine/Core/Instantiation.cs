/*
 * Copies game objects together with their children and components, and keeps hidden template
 * objects to copy from. Instantiate works in two passes: CloneTree builds the new tree and records
 * in a map which new object stands for which source, then CopyFields fills in the field values.
 * The map must be complete before the first field is copied, because a field may refer to an
 * object anywhere in the tree. Both passes run inside the runtime's deferred-awake scope, so
 * copied components wake with their fields already set.
 */
using System.Collections;
using System.Reflection;
using Fizzwell.Engine.UI;

namespace Fizzwell.Engine;

/// <summary>Marks a non-public field that a scene builder sets and that copies of an object keep.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// Object templates and copies. A template is an object kept under a hidden inactive root, so it
/// gets no callbacks and is never drawn; <see cref="Instantiate(GameObject, Transform?)"/> copies it
/// (or any live object) with its components' stored fields, references inside the copied tree
/// pointing to the copy, and the persistent calls of wired events bound to the copy.
/// </summary>
public static class Templates
{
    /// <summary>
    /// Reflection results per component type, filled by FieldsOf on first use and guarded by a lock
    /// on the dictionary itself.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    /// <summary>A new, empty template object to fill (its children and components stay asleep).</summary>
    public static GameObject Create(string name, bool rect = false)
    {
        var holder = Runtime.Current.TemplateRoot;
        return new GameObject(name, holder.transform, rect);
    }

    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var rt = Runtime.Current;
        GameObject copy;
        using (rt.DeferAwake())
        {
            var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            copy = CloneTree(original, parent, map, isRoot: true);
            // Transforms are left out here because CloneTree has already copied their placement.
            foreach (var pair in map)
                if (pair.Key is Component src && src is not Transform) CopyFields(src, (Component)pair.Value, map);
            // Without this step the copy keeps the source's local placement, which under a new
            // parent usually means another place in the world.
            if (parent != null && worldPositionStays)
            {
                copy.transform.position = original.transform.position;
                copy.transform.rotation = original.transform.rotation;
            }
        }
        // The scope has ended by now, so unless an outer one is still open, an active copy has
        // already had Awake and OnEnable.
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Instantiate(original.gameObject, parent);
        // The copy's component is found by its index in the source's list, which relies on
        // CloneTree adding components in list order.
        int index = original.gameObject._components.IndexOf(original);
        return (T)go._components[index];
    }

    static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, bool isRoot)
    {
        bool rect = src.transform is RectTransform;
        var go = new GameObject(isRoot ? src.name + "(Clone)" : src.name, parent, rect);
        if (!src.activeSelf) go.SetActive(false);
        go.tag = src.tag;
        go.layer = src.layer;
        map[src] = go;
        map[src.transform] = go.transform;
        var st = src.transform; var dt = go.transform;
        // A rectangle's local position is worked out from its anchors and the parent's size, so
        // the anchored values are copied instead; they stay right under a parent of another size.
        if (st is RectTransform sr && dt is RectTransform dr)
        {
            dr.anchorMin = sr.anchorMin; dr.anchorMax = sr.anchorMax; dr.pivot = sr.pivot;
            dr.sizeDelta = sr.sizeDelta; dr.anchoredPosition = sr.anchoredPosition;
        }
        else dt.localPosition = st.localPosition;
        dt.localRotation = st.localRotation;
        dt.localScale = st.localScale;
        foreach (var c in src._components)
        {
            // The new object already has its transform, mapped above, so adding one here would
            // make a second.
            if (c is Transform || c._destroyed) continue;
            var nc = go.AddComponent(c.GetType());
            map[c] = nc;
        }
        foreach (var child in st._children.ToArray()) CloneTree(child.gameObject, go.transform, map, isRoot: false);
        return go;
    }

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        // Switched off before the deferred scope ends, so Awaken finds it disabled and does not
        // call OnEnable.
        if (dst is Behaviour bd && src is Behaviour bs && !bs.enabled) bd.enabled = false;
        foreach (var f in FieldsOf(src.GetType()))
        {
            // Wired events: the copy keeps its own event and takes the stored calls, retargeted into the copy.
            if (typeof(IPersistentCalls).IsAssignableFrom(f.FieldType))
            {
                // The lookup answers null for a target outside the copied tree. If either side
                // holds no event, nothing is copied.
                if (f.GetValue(src) is { } from && f.GetValue(dst) is IPersistentCalls to)
                    to.CopyPersistentFrom(from, target => target is EngineObject eo && map.TryGetValue(eo, out var m) ? m : null);
                continue;
            }
            f.SetValue(dst, Remap(f.GetValue(src), map));
        }
    }

    /// <summary>
    /// Turns a source value into the copy's value. References into the tree go to the copy and
    /// others stay as they are; arrays and lists are rebuilt item by item, so the two objects don't
    /// share a container. An array holding one child of the tree and one outside object becomes a
    /// new array with the child's copy and the same outside object. Anything else is returned
    /// unchanged, so an instance of a plain class is shared.
    /// </summary>
    static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default: return value;
        }
    }

    /// <summary>
    /// Walks up the base types one at a time, because reflection on a derived type does not return
    /// the private fields of its bases.
    /// </summary>
    static FieldInfo[] FieldsOf(Type t)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
            {
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    // Read-only fields can't be given a new value, but a wired event is filled in
                    // place by CopyFields, so it still belongs in the list.
                    if (f.IsInitOnly && !typeof(IPersistentCalls).IsAssignableFrom(f.FieldType)) continue;
                    if (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() != null) list.Add(f);
                }
            }
            fs = list.ToArray();
            _fields[t] = fs;
            return fs;
        }
    }
}
