/*
 * Clones a template in two passes that share one map from each original to its copy. CopyHierarchy
 * first creates the objects and components and records the pairs; CopyFields then fills the
 * fields, with CopyValue and Retarget looking references up in that map. This order lets a field
 * refer to an object that comes later in the tree. Instantiate runs both passes and only then sets
 * the pose and puts the root under its parent or into a scene.
 */
using System.Collections;
using System.Reflection;

namespace CityDrive.Engine.Runtime;

/// <summary>Marks a type shared by reference when objects are copied (meshes, materials, clips, textures).</summary>
public interface IAsset;

/// <summary>Marks a private field that is copied by instantiation like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>
/// Deep copy of a template: its objects and components with their public (and marked) field values.
/// References into the template point into the copy; assets and outside objects are shared.
/// </summary>
internal sealed class Instantiator
{
    private readonly EngineContext _ctx;
    /// <summary>
    /// Filled by Fields on the first use of a type and shared by all instances, so it is read and
    /// written under a lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public Instantiator(EngineContext ctx) { _ctx = ctx; }

    public SceneObject Instantiate(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // Keys compare by reference, so two records that are equal but distinct each get their own
        // copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The copy is built detached, so no callback runs before every field is in place.
        var root = CopyHierarchy(template, map);
        // CopyFields adds arrays, lists and records to the map, so the loop walks a snapshot;
        // adding entries during enumeration would throw.
        foreach (var pair in map.ToArray())
            if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);

        if (position is { } p) root.Transform.LocalPosition = p;
        if (rotation is { } r) root.Transform.LocalRotation = r;
        var scene = parent?.SceneObject.Scene ?? _ctx.Scenes.CreationScene;
        if (parent is not null)
        {
            // Keep the given pose as world pose under the parent, like a direct placement.
            var wp = root.Transform.LocalPosition; var wr = root.Transform.LocalRotation;
            // Without a position, the root keeps the world pose it had while detached. With one,
            // the saved pose is written back as world values after parenting; if no rotation was
            // given, that is the template's local rotation.
            root.Transform.SetParent(parent, keepWorld: position is null);
            if (position is not null) { root.Transform.Position = wp; root.Transform.Rotation = wr; }
        }
        else if (scene is not null)
        {
            root.MoveToScene(scene);
        }
        return root;
    }

    private SceneObject CopyHierarchy(SceneObject src, Dictionary<object, object> map)
    {
        // The map is empty only for the root, so "Car" with a child "Wheel" becomes "Car(Clone)"
        // with a child "Wheel".
        var copy = SceneObject.CreateTemplate(src.Name + (map.Count == 0 ? "(Clone)" : ""));
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.Tag = src.Tag;
        copy.Layer = src.Layer;
        if (!src.ActiveSelf) copy.SetActiveSelfSilently(false);
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            // A skipped component gets no map entry, so a field that refers to it keeps pointing
            // at the original.
            if (c.IsDestroyed) continue;
            // The constructor runs, so fields that are not copied start with their initial values.
            // A component type without a parameterless constructor throws here and ends the
            // instantiation.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Attach(nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CopyHierarchy(child.SceneObject, map);
            cc.Transform.SetParent(copy.Transform, keepWorld: false);
        }
        return copy;
    }

    private void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        // Fields stops short of Component, so this base-class state is copied by hand.
        dst.Enabled = src.Enabled;
        foreach (var f in Fields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Going level by level with DeclaredOnly finds marked private fields of base classes,
            // which a lookup on the derived type alone leaves out, and lists no field twice.
            for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            {
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.GetCustomAttribute<NotSerializedAttribute>() is not null) continue;
                    if (!f.IsPublic && f.GetCustomAttribute<SerializeFieldAttribute>() is null) continue;
                    // Plain delegate fields keep what the constructor set. A GameEvent is not
                    // itself a delegate, so its field is kept and CopyValue handles its listeners.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            fs = list.ToArray();
            s_fields[t] = fs;
            return fs;
        }
    }

    /// <summary>
    /// The cases run from special to general, so their order matters: a List is also an IEnumerable
    /// and would be shared if that test came first, and an asset class would be copied like a plain
    /// record.
    /// </summary>
    private object? CopyValue(object? v, Type declared, Dictionary<object, object> map)
    {
        if (v is null) return null;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is IAsset) return v;
        if (v is SceneObject or Component or Transform) return map.TryGetValue(v, out var m) ? m : v;
        if (t.IsValueType) return v; // structs of plain values
        // Two fields that hold the same list end up sharing one copied list. Arrays, lists and
        // records enter the map before their contents are copied, so a cycle ends here instead of
        // recursing for ever.
        if (map.TryGetValue(v, out var seen)) return seen;
        if (v is Array arr)
        {
            var na = Array.CreateInstance(t.GetElementType()!, arr.Length);
            map[v] = na;
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), t.GetElementType()!, map), i);
            return na;
        }
        if (v is GameEvent ge)
        {
            var ne = (GameEvent)Activator.CreateInstance(t)!;
            // Only persistent listeners carry over; those added at run time stay with the
            // template's event.
            foreach (var a in ge.persistent) ne.persistent.Add(Retarget(a, map));
            return ne;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>))
        {
            var ne = Activator.CreateInstance(t)!;
            // The argument type is not known at compile time, so the list is reached by its field
            // name. Renaming "persistent" in the generic GameEvent would still compile but fail
            // here.
            var src = (IList)t.GetField("persistent", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(v)!;
            var dst = (IList)t.GetField("persistent", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(ne)!;
            foreach (Delegate a in src) dst.Add(Retarget(a, map));
            return ne;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var nl = (IList)Activator.CreateInstance(t)!;
            map[v] = nl;
            var et = t.GetGenericArguments()[0];
            foreach (var item in list) nl.Add(CopyValue(item, et, map));
            return nl;
        }
        if (v is Delegate || v is IEnumerable) return v; // other collections and delegates are shared
        // A plain record: new instance with its public fields copied.
        object? n;
        // A class without a parameterless constructor cannot be created this way, so the copy
        // shares the template's instance.
        try { n = Activator.CreateInstance(t, nonPublic: true); }
        catch (MissingMethodException) { return v; }
        if (n is null) return v;
        map[v] = n;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly) f.SetValue(n, CopyValue(f.GetValue(v), f.FieldType, map));
        return n;
    }

    private static T Retarget<T>(T d, Dictionary<object, object> map) where T : Delegate
    {
        // A listener bound to a component inside the template is bound to that component's copy: a
        // cloned button opens the cloned door, not the template's. Targets outside the map keep
        // the original delegate.
        if (d.Target is not null && map.TryGetValue(d.Target, out var nt) && !d.Method.IsStatic)
        {
            try { return (T)Delegate.CreateDelegate(typeof(T), nt, d.Method); }
            catch (ArgumentException) { return d; }
        }
        return d;
    }

    /// <summary>
    /// Serves the generic events, whose listeners are known only as Delegate. The new delegate
    /// takes its type from the listener itself, because one cannot be created from the abstract
    /// Delegate type.
    /// </summary>
    private static Delegate Retarget(Delegate d, Dictionary<object, object> map)
    {
        if (d.Target is not null && map.TryGetValue(d.Target, out var nt) && !d.Method.IsStatic)
        {
            try { return Delegate.CreateDelegate(d.GetType(), nt, d.Method); }
            catch (ArgumentException) { return d; }
        }
        return d;
    }
}

/// <summary>Marks a public field that is neither saved by <c>JsonRecord</c> nor copied by instantiation.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute;
