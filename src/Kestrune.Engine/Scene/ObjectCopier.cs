using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Kestrune.Engine;

/// <summary>
/// Deep copy of an object tree for <see cref="SceneObject.Instantiate(SceneObject)"/>.
/// Each component is copied field by field: references to objects or components inside the copied tree
/// are redirected to their copies, references outside keep their target; lists, arrays, dictionaries and
/// plain records are copied element by element with the same rule; shared assets are kept; delegates
/// and events start empty; engine bookkeeping (<see cref="NotCopiedAttribute"/>) is reset.
/// The plan for each type is computed once and cached; its field access is compiled once the type is copied often.
/// </summary>
internal static class ObjectCopier
{
    private enum Kind
    {
        Immutable,
        Delegate,
        Shared,
        SceneRef,
        Array,
        List,
        Dictionary,
        HashSet,
        BoxedStruct,
        Record,
    }

    private static readonly ConcurrentDictionary<Type, Kind> Kinds = new();
    private static readonly ConcurrentDictionary<Type, TypePlan> Plans = new();

    // A type's fields are copied by reflection until it has been copied this often; then its field
    // access is compiled. Most types are copied once or twice at start-up, where compiling every
    // field cost more than it could ever save.
    private const int CompileAfter = 8;

    /// <summary>A type's field plans; <see cref="fields"/> is swapped whole when it is compiled, so
    /// a copy on another thread reads either plan, never a half-built one.</summary>
    private sealed class TypePlan(FieldPlan[] fields)
    {
        public volatile FieldPlan[] fields = fields;
        public int copies;
        public volatile bool compiled;
    }

    /// <summary>How one field is copied: a compiled direct copy for plain values, else get, map and set.</summary>
    private sealed class FieldPlan
    {
        public required FieldInfo field;
        public Action<object, object>? direct;
        public Func<object, object?>? get;
        public Action<object, object?>? set;
    }

    public static SceneObject Copy(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneTree(original, null, map, pairs, true);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return root;
    }

    private static SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var dst = SceneObject.CreateDetached(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst._activeSelf = isRoot && src.isTemplate || src._activeSelf;
        dst._activeInHierarchy = false;
        dst.transform.CopyLocalFrom(src.transform);
        map[src] = dst;
        map[src.transform] = dst.transform;
        if (parent != null)
        {
            dst.transform._parent = parent;
            parent._children.Add(dst.transform);
        }
        foreach (var c in src.components)
        {
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)NewInstance(c.GetType());
            dst.AttachInternal(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform._children)
        {
            if (child.sceneObject._destroyed) continue;
            CloneTree(child.sceneObject, dst.transform, map, pairs, false);
        }
        return dst;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        var type = from.GetType();
        var plan = PlanOf(type);
        if (!plan.compiled && Interlocked.Increment(ref plan.copies) >= CompileAfter) CompilePlan(type, plan);
        foreach (var p in plan.fields)
        {
            if (p.direct != null)
            {
                p.direct(from, to);
            }
            else if (p.get != null)
            {
                p.set!(to, CopyValue(p.get(from), map));
            }
            else
            {
                p.field.SetValue(to, CopyValue(p.field.GetValue(from), map));
            }
        }
    }

    private static TypePlan PlanOf(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldPlan>();
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                // Until compiled, a plan with no delegates copies through reflection by the same rule.
                var plan = new FieldPlan { field = f };
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) plan.direct = (_, dst) => f.SetValue(dst, null);
                list.Add(plan);
            }
        }
        return new TypePlan([.. list]);
    });

    /// <summary>The type's plans with compiled field access, compiling them now if need be.</summary>
    private static FieldPlan[] CompiledPlanOf(Type type)
    {
        var plan = PlanOf(type);
        if (!plan.compiled) CompilePlan(type, plan);
        return plan.fields;
    }

    private static void CompilePlan(Type type, TypePlan plan)
    {
        lock (plan)
        {
            if (plan.compiled) return;
            var compiled = new FieldPlan[plan.fields.Length];
            for (int i = 0; i < compiled.Length; i++)
            {
                var f = plan.fields[i].field;
                compiled[i] = typeof(Delegate).IsAssignableFrom(f.FieldType) ? ClearPlan(type, f) : Compile(type, f);
            }
            plan.fields = compiled;
            plan.compiled = true;
        }
    }

    private static readonly ConcurrentDictionary<Type, Func<object>> Constructors = new();

    /// <summary>
    /// A fresh instance as its constructor makes it, so that fields left out of the copy
    /// (<see cref="NotCopiedAttribute"/>) hold their initial values; types without a parameterless
    /// constructor start zeroed.
    /// </summary>
    private static object NewInstance(Type type) => Constructors.GetOrAdd(type, static t =>
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null) return () => RuntimeHelpers.GetUninitializedObject(t);
        // The runtime caches what it needs to run a parameterless constructor: about as fast as a
        // compiled call, without compiling one per type at start-up.
        return () => Activator.CreateInstance(t, nonPublic: true)!;
    })();

    /// <summary>Delegates and events start empty in the copy, whatever the constructor put there.</summary>
    private static FieldPlan ClearPlan(Type owner, FieldInfo f)
    {
        var plan = new FieldPlan { field = f };
        if (owner.IsValueType || f.IsInitOnly)
        {
            plan.direct = (_, dst) => f.SetValue(dst, null);
            return plan;
        }
        plan.direct = Emit<Action<object, object>>(owner, f, IlShape.Clear);
        return plan;
    }

    private static FieldPlan Compile(Type owner, FieldInfo f)
    {
        var plan = new FieldPlan { field = f };
        // Fields of structs are set on a boxed copy: reflection handles that; classes get compiled access.
        if (owner.IsValueType || f.IsInitOnly) return plan;
        if (KindOf(f.FieldType) == Kind.Immutable && (f.FieldType.IsValueType || f.FieldType == typeof(string)))
        {
            plan.direct = Emit<Action<object, object>>(owner, f, IlShape.Direct);
            return plan;
        }
        plan.get = Emit<Func<object, object?>>(owner, f, IlShape.Get);
        plan.set = Emit<Action<object, object?>>(owner, f, IlShape.Set);
        return plan;
    }

    private enum IlShape { Clear, Direct, Get, Set }

    /// <summary>
    /// A small method reading or writing one field of <paramref name="owner"/> (a class), emitted
    /// straight to IL: (src, dst) => dst.f = null or = src.f; (src) => (object)src.f; (dst, value) => dst.f = (T)value.
    /// </summary>
    private static T Emit<T>(Type owner, FieldInfo f, IlShape shape) where T : Delegate
    {
        Type[] args = shape == IlShape.Get ? [typeof(object)] : [typeof(object), typeof(object)];
        var ret = shape == IlShape.Get ? typeof(object) : typeof(void);
        // Owned by the field's module and skipping visibility checks, so private fields are reachable.
        var method = new DynamicMethod($"{shape}_{owner.Name}_{f.Name}", ret, args, owner.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        switch (shape)
        {
            case IlShape.Clear:
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, owner);
                il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Stfld, f);
                break;
            case IlShape.Direct:
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, owner);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, owner);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
                break;
            case IlShape.Get:
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, owner);
                il.Emit(OpCodes.Ldfld, f);
                if (f.FieldType.IsValueType) il.Emit(OpCodes.Box, f.FieldType);
                break;
            default:
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, owner);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Unbox_Any, f.FieldType);
                il.Emit(OpCodes.Stfld, f);
                break;
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<T>();
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var type = value.GetType();
        var kind = KindOf(type);
        switch (kind)
        {
            case Kind.Immutable:
            case Kind.Shared:
                return value;
            case Kind.Delegate:
                return null;
            case Kind.SceneRef:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        if (map.TryGetValue(value, out var done)) return done;
        switch (kind)
        {
            case Kind.Array:
            {
                var src = (Array)value;
                var dst = Array.CreateInstance(type.GetElementType()!, src.Length);
                map[value] = dst;
                for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), map), i);
                return dst;
            }
            case Kind.List:
            {
                var src = (IList)value;
                var dst = (IList)Activator.CreateInstance(type, src.Count)!;
                map[value] = dst;
                foreach (var e in src) dst.Add(CopyValue(e, map));
                return dst;
            }
            case Kind.Dictionary:
            {
                var src = (IDictionary)value;
                var dst = (IDictionary)Activator.CreateInstance(type)!;
                map[value] = dst;
                foreach (DictionaryEntry e in src) dst[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
                return dst;
            }
            case Kind.HashSet:
            {
                var dst = Activator.CreateInstance(type)!;
                map[value] = dst;
                var add = type.GetMethod("Add")!;
                foreach (var e in (IEnumerable)value) add.Invoke(dst, [CopyValue(e, map)]);
                return dst;
            }
            default:
            {
                // Plain record or a struct holding references: a fresh instance, fields copied by the same rule.
                var dst = type.IsValueType ? RuntimeHelpers.GetUninitializedObject(type) : NewInstance(type);
                if (kind == Kind.Record) map[value] = dst;
                CopyFields(value, dst, map);
                return dst;
            }
        }
    }

    // ---- putting a copy back into its template's state (pools) ----

    private static readonly ConcurrentDictionary<Type, Action<object, object>[]> RestorePlans = new();
    private static readonly ConcurrentDictionary<Type, object> Pristine = new();

    /// <summary>
    /// Puts <paramref name="copy"/>, made from <paramref name="template"/>, back into the state a fresh copy
    /// has: per node its tag, layer, active flag (the root's is left to the caller) and local pose; per
    /// component its plain values (numbers, structs, strings), its shared assets and its enabled flag as
    /// in the template, and the runtime values it keeps out of copies (<see cref="NotCopiedAttribute"/>)
    /// as its constructor makes them. References inside the copy, the caches it built (particle buffers,
    /// its own materials) and its listeners are kept. Returns false, changing nothing, when the copy's
    /// shape (children, component types) no longer matches the template's.
    /// </summary>
    public static bool Restore(SceneObject template, SceneObject copy)
    {
        if (!SameShape(template, copy)) return false;
        RestoreNode(template, copy, true);
        return true;
    }

    private static bool SameShape(SceneObject t, SceneObject c)
    {
        int i = 0, j = 0;
        while (NextComponent(t, ref i) is { } a)
        {
            if (NextComponent(c, ref j) is not { } b || a.GetType() != b.GetType()) return false;
        }
        if (NextComponent(c, ref j) != null) return false;
        i = j = 0;
        while (NextChild(t, ref i) is { } a)
        {
            if (NextChild(c, ref j) is not { } b || !SameShape(a, b)) return false;
        }
        return NextChild(c, ref j) == null;
    }

    private static void RestoreNode(SceneObject t, SceneObject c, bool isRoot)
    {
        c.tag = t.tag;
        c.layer = t.layer;
        c.transform.CopyLocalFrom(t.transform);
        if (!isRoot) c.SetActive(t._activeSelf);
        int i = 0, j = 0;
        while (NextComponent(t, ref i) is { } from && NextComponent(c, ref j) is { } to)
        {
            foreach (var plan in RestorePlanOf(from.GetType())) plan(from, to);
            if (from is Behaviour fb && to is Behaviour tb) tb.enabled = fb.enabled;
        }
        i = j = 0;
        while (NextChild(t, ref i) is { } a && NextChild(c, ref j) is { } b) RestoreNode(a, b, false);
    }

    // The next live component other than the transform at or after index i (moved past it), or null.
    private static Component? NextComponent(SceneObject o, ref int i)
    {
        var list = o.components;
        while (i < list.Count)
        {
            var c = list[i++];
            if (c is not Transform && !c._destroyed) return c;
        }
        return null;
    }

    private static SceneObject? NextChild(SceneObject o, ref int i)
    {
        var list = o.transform._children;
        while (i < list.Count)
        {
            var c = list[i++].sceneObject;
            if (!c._destroyed) return c;
        }
        return null;
    }

    private static Action<object, object>[] RestorePlanOf(Type type) => RestorePlans.GetOrAdd(type, static t =>
    {
        var list = new List<Action<object, object>>();
        var pristine = Pristine.GetOrAdd(t, NewInstance);
        foreach (var p in CompiledPlanOf(t))
        {
            var f = p.field;
            if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.DeclaringType == typeof(Behaviour)) continue;
            if (p.direct != null) list.Add(p.direct);
            else if (p.get != null && KindOf(f.FieldType) == Kind.Shared)
            {
                var get = p.get;
                var set = p.set!;
                list.Add((src, dst) => set(dst, get(src)));
            }
        }
        // Runtime values left out of copies go back to what the constructor gave; the engine's own
        // bookkeeping on the component bases is the pool's business.
        for (var x = t; x != null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NotCopiedAttribute), false) || f.IsInitOnly || !f.FieldType.IsValueType || KindOf(f.FieldType) != Kind.Immutable) continue;
                var plan = Compile(t, f);
                var direct = plan.direct;
                if (direct == null) continue;
                list.Add((_, dst) => direct(pristine, dst));
            }
        }
        return [.. list];
    });

    private static Kind KindOf(Type type) => Kinds.GetOrAdd(type, Classify);

    private static Kind Classify(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return Kind.Immutable;
        if (t.IsValueType) return RuntimeHelpersContainsRefs(t) ? Kind.BoxedStruct : Kind.Immutable;
        if (typeof(Delegate).IsAssignableFrom(t)) return Kind.Delegate;
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)) return Kind.SceneRef;
        if (IsShared(t)) return Kind.Shared;
        if (t.IsArray) return Kind.Array;
        if (t.IsGenericType)
        {
            var g = t.GetGenericTypeDefinition();
            if (g == typeof(List<>)) return Kind.List;
            if (g == typeof(Dictionary<,>) || g == typeof(SortedDictionary<,>)) return Kind.Dictionary;
            if (g == typeof(HashSet<>)) return Kind.HashSet;
        }
        var ns = t.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal)) return Kind.Shared;
        if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) && typeof(IEnumerator).IsAssignableFrom(t)) return Kind.Shared;
        return Kind.Record;
    }

    private static bool IsShared(Type t)
    {
        if (t.IsDefined(typeof(SharedAssetAttribute), true)) return true;
        foreach (var i in t.GetInterfaces())
        {
            if (i.IsDefined(typeof(SharedAssetAttribute), false)) return true;
        }
        return false;
    }

    private static bool RuntimeHelpersContainsRefs(Type t)
    {
        var m = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(t);
        return (bool)m.Invoke(null, null)!;
    }
}
