using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrune.Engine;

/// <summary>
/// Reuses copies of templates for short-lived objects (effects, projectiles, floating numbers), so that
/// a busy frame makes no new copies. <see cref="Take"/> gives a copy placed like
/// <see cref="SceneObject.Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/> would; <see cref="Release"/>
/// hides it and keeps it for the next <see cref="Take"/> of the same template.
/// </summary>
/// <remarks>
/// A reused copy comes back as a fresh one would (see <see cref="ObjectCopier.Restore"/>): the template's
/// values, active flags and local poses, constructor values for what copies leave out, and a new
/// <c>Start</c> before its next frame (<c>Awake</c> ran once, with the first copy). Tweens on it are
/// killed when it is released. Idle copies wait, inactive, under one hidden root of the world, so that
/// clearing a level's objects leaves them alone; a copy destroyed in use is simply never seen again.
/// </remarks>
public sealed class ObjectPool
{
    private static readonly ConditionalWeakTable<World, ObjectPool> Table = new();

    private readonly World _world;
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _shelves = new(ReferenceEqualityComparer.Instance);
    private SceneObject? _holder;

    private ObjectPool(World world) => _world = world;

    /// <summary>The pool of a world (created on first use).</summary>
    public static ObjectPool For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Table.GetValue(world, static w => new ObjectPool(w));
    }

    /// <summary>Copies made so far (in use or idle), for tests and the debug panel.</summary>
    public int created { get; private set; }

    /// <summary>Copies waiting to be reused.</summary>
    public int idleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _idle.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>
    /// A copy of <paramref name="template"/> at a world pose under <paramref name="parent"/> (null: a root):
    /// an idle one put back into the template's state, else a new copy.
    /// </summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template._destroyed) throw new ArgumentException($"Cannot copy destroyed object '{template.name}'", nameof(template));
        if (parent != null && parent.destroyed) parent = null;
        if (_idle.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                o._pooled = false;
                if (o._destroyed) continue;
                if (!ObjectCopier.Restore(template, o))
                {
                    SceneObject.Destroy(o);
                    continue;
                }
                Rearm(o);
                o.SetActive(template.isTemplate || template.activeSelf);
                o.transform.SetParent(parent, false);
                o.transform.position = position;
                o.transform.rotation = rotation;
                return o;
            }
        }
        var copy = SceneObject.Instantiate(template, position, rotation, parent);
        copy._poolTemplate = template;
        created++;
        return copy;
    }

    /// <summary>
    /// Hides <paramref name="obj"/> and keeps it for reuse when it came from a pool; destroys it (at the end
    /// of the frame) otherwise. Releasing an idle copy again does nothing.
    /// </summary>
    public static void Release(SceneObject? obj)
    {
        if (obj == null || obj._destroyed || obj._pooled) return;
        var template = obj._poolTemplate;
        var world = obj._world;
        if (template == null || template._destroyed || world == null)
        {
            SceneObject.Destroy(obj);
            return;
        }
        For(world).Keep(obj, template);
    }

    private void Keep(SceneObject obj, SceneObject template)
    {
        KillTweens(obj);
        obj._pooled = true;
        obj.transform.SetParent(Shelf(template), false);
        if (!_idle.TryGetValue(template, out var stack)) _idle[template] = stack = new Stack<SceneObject>();
        stack.Push(obj);
    }

    // Each template's idle copies sit together under their own node, in the order they were kept: the
    // copy taken next is the last one there, so taking it moves no other child.
    private Transform Shelf(SceneObject template)
    {
        var holder = Holder();
        if (!_shelves.TryGetValue(template, out var shelf) || shelf._destroyed || shelf.transform.parent != holder)
        {
            var previous = World.Current;
            World.Current = _world;
            shelf = new SceneObject(template.name);
            World.Current = previous;
            shelf.transform.SetParent(holder, false);
            _shelves[template] = shelf;
        }
        return shelf.transform;
    }

    // Idle copies sit under an inactive root, so that their components get OnDisable now and
    // OnEnable when taken again.
    private Transform Holder()
    {
        if (_holder == null || _holder._destroyed)
        {
            var previous = World.Current;
            World.Current = _world;
            _holder = new SceneObject("ObjectPool");
            World.Current = previous;
            _holder.SetActive(false);
        }
        return _holder.transform;
    }

    private void KillTweens(SceneObject o)
    {
        var tweens = _world.tweens;
        var components = o.components;
        for (int i = 0; i < components.Count; i++) tweens.Kill(components[i]);
        var kids = o.transform._children;
        for (int i = 0; i < kids.Count; i++) KillTweens(kids[i].sceneObject);
    }

    // Each behaviour of the reused copy gets its Start again before its next frame.
    private void Rearm(SceneObject o)
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b._awoken) _world.RearmStart(b);
        }
        var kids = o.transform._children;
        for (int i = 0; i < kids.Count; i++) Rearm(kids[i].sceneObject);
    }
}
