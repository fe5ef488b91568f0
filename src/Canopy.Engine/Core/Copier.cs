using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Canopy.Engine;

/// <summary>
/// Instantiate: copies a scene object and its subtree. A copy receives exactly what is stored —
/// public instance fields and [Stored] fields, never [Runtime] ones or delegates. Plain data is copied
/// deeply, engine objects by reference, except that references into the copied subtree are remapped
/// to the copies.
/// </summary>
internal static class Copier
{
    /// <summary>
    /// How to copy one type, worked out once: its stored fields, a compiled copy of the ones that can be
    /// assigned directly (pools copy the same few types thousands of times at start-up, and reflection
    /// per field was most of that), and a compiled constructor.
    /// </summary>
    private sealed class FieldPlan
    {
        public readonly FieldInfo[] fields;
        // Copies every stored field of a reference type except the read-only ones, which keep reflection.
        public readonly Action<object, object, Dictionary<object, object>>? copy;
        public readonly FieldInfo[] readOnly;
        public FieldPlan(FieldInfo[] f, Action<object, object, Dictionary<object, object>>? c, FieldInfo[] r)
        {
            fields = f;
            copy = c;
            readOnly = r;
        }
    }

    private static readonly HashSet<Type> Constructible = new();

    private static readonly Dictionary<Type, FieldPlan> Plans = new();

    internal static SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (!original.IsAlive()) throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        var target = parent?.sceneObject.scene ?? SceneManager.sceneForNewObjects;

        // Build the copy inactive so no callback sees a half-copied object.
        var (map, pairs) = Rent();
        SceneObject copy;
        try
        {
            copy = CopyTree(original, null, target, map);
            copy.name = original.name + "(Clone)";
            foreach (var pair in map)
                if (pair.Key is Component src && pair.Key is not Transform) pairs.Add((src, (Component)pair.Value));
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
        }
        finally { Return(map, pairs); }

        bool active = original.activeSelf;
        copy.SetActiveSilently(false);
        if (parent != null) copy.transform.SetParent(parent, false);
        copy.transform.localPosition = original.transform.localPosition;
        if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        else copy.transform.localRotation = original.transform.localRotation;
        if (position.HasValue) copy.transform.position = position.Value;
        copy.SetActive(active);
        return copy;
    }

    // The pools copy thousands of objects at start-up: the maps of one copy are kept for the next
    // instead of growing new ones from nothing each time. A stack, as a constructor may copy too.
    private static readonly Stack<(Dictionary<object, object>, List<(Component, Component)>)> Scratch = new();

    private static (Dictionary<object, object> map, List<(Component from, Component to)> pairs) Rent()
        => Scratch.Count > 0 ? Scratch.Pop() : (new Dictionary<object, object>(64, ReferenceEqualityComparer.Instance), new List<(Component, Component)>(32));

    private static void Return(Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        map.Clear();
        pairs.Clear();
        Scratch.Push((map, pairs));
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Scene? scene, Dictionary<object, object> map)
    {
        var dst = SceneObject.CreateBare(src.name, parent == null ? scene : null);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.SetActiveSilently(src.activeSelf);
        if (parent != null)
        {
            dst.scene = parent.sceneObject.scene;
            parent.AttachChildUnchecked(dst.transform);
        }
        dst.transform.CopyLocalFrom(src.transform);

        var comps = src.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.destroyed) continue;
            var clone = (Component)Construct(c.GetType());
            if (c is Behaviour b) ((Behaviour)clone).enabledField = b.enabledField;
            dst.AddComponentUnchecked(clone);
            map[c] = clone;
        }
        var children = src.transform.children;
        for (int i = 0; i < children.Count; i++) CopyTree(children[i].sceneObject, dst.transform, scene, map);
        return dst;
    }

    /// <summary>
    /// A fresh instance by the type's parameterless constructor. The runtime keeps a fast path per
    /// type for this; compiling a constructor call per type cost more at start-up than it saved.
    /// </summary>
    private static object Construct(Type t)
    {
        if (!Constructible.Contains(t))
        {
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
                throw new InvalidOperationException($"'{t.Name}' needs a parameterless constructor to be copied.");
            Constructible.Add(t);
        }
        try { return Activator.CreateInstance(t, nonPublic: true)!; }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // The constructor's own exception, as a direct call would have thrown it.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        var plan = PlanFor(src.GetType());
        if (plan.copy == null)
        {
            foreach (var f in plan.fields) f.SetValue(dst, CopyValue(f.GetValue(src), map));
            return;
        }
        plan.copy(src, dst, map);
        foreach (var f in plan.readOnly) f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    private static readonly MethodInfo CopyValueMethod =
        typeof(Copier).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// (src, dst, map) => { dst.a = src.a; dst.b = (B)CopyValue(src.b, map); ... }: values that
    /// <see cref="CopyValue"/> would hand back unchanged (numbers, enums, strings, plain structs) are
    /// assigned directly; the rest go through it, so both paths follow the same rules.
    /// </summary>
    private static Action<object, object, Dictionary<object, object>>? Compile(Type t, List<FieldInfo> fields, List<FieldInfo> readOnly)
    {
        if (t.IsValueType) return null;
        var srcArg = Expression.Parameter(typeof(object), "s");
        var dstArg = Expression.Parameter(typeof(object), "d");
        var mapArg = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var src = Expression.Variable(t, "src");
        var dst = Expression.Variable(t, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(srcArg, t)),
            Expression.Assign(dst, Expression.Convert(dstArg, t)),
        };
        foreach (var f in fields)
        {
            if (f.IsInitOnly)
            {
                readOnly.Add(f);
                continue;
            }
            var ft = f.FieldType;
            Expression value = Expression.Field(src, f);
            bool asIs = ft == typeof(string) || ft.IsPrimitive || ft.IsEnum
                        || (ft.IsValueType && !ft.IsDefined(typeof(StorableAttribute)) && Nullable.GetUnderlyingType(ft) == null);
            if (!asIs)
                value = Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), mapArg), ft);
            body.Add(Expression.Assign(Expression.Field(dst, f), value));
        }
        var block = Expression.Block(new[] { src, dst }, body);
        return Expression.Lambda<Action<object, object, Dictionary<object, object>>>(block, srcArg, dstArg, mapArg).Compile();
    }

    /// <summary>The stored fields of a type, walking up to (not including) the engine's base classes.</summary>
    private static FieldPlan PlanFor(Type t)
    {
        if (Plans.TryGetValue(t, out var plan)) return plan;
        var list = new List<FieldInfo>();
        for (var type = t; type != null && type != typeof(Behaviour) && type != typeof(Component)
                           && type != typeof(EngineObject) && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.IsPublic) continue;
                if (f.IsDefined(typeof(RuntimeAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.FieldType == typeof(Routine)) continue;
                bool stored = f.IsPublic ? !f.IsDefined(typeof(CompilerGeneratedAttribute)) : f.IsDefined(typeof(StoredAttribute));
                if (stored) list.Add(f);
            }
        }
        var readOnly = new List<FieldInfo>();
        var copy = Compile(t, list, readOnly);
        plan = new FieldPlan(list.ToArray(), copy, readOnly.ToArray());
        Plans[t] = plan;
        return plan;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array:
            {
                var type = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(type, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
        }
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum) return value;
        if (t.IsValueType) return t.IsDefined(typeof(StorableAttribute)) ? CopyStorable(value, map) : value;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            for (int i = 0; i < src.Count; i++) copy.Add(CopyValue(src[i], map));
            return copy;
        }
        if (t.IsDefined(typeof(StorableAttribute), inherit: true)) return CopyStorable(value, map);
        // Assets (clips, curves, controllers, meshes) are shared between copies.
        return value;
    }

    private static object CopyStorable(object value, Dictionary<object, object> map)
    {
        if (!value.GetType().IsValueType && map.TryGetValue(value, out var done)) return done;
        var t = value.GetType();
        object copy;
        if (t.IsValueType) copy = RuntimeHelpers.GetUninitializedObject(t);
        else
        {
            copy = Construct(t);
            map[value] = copy;
        }
        CopyFields(value, copy, map);
        return copy;
    }
}
