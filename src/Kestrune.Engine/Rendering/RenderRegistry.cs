using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kestrune.Engine;

/// <summary>
/// Components of one kind kept in creation order, for fast allocation-free iteration
/// (<see cref="AsSpan"/>). Members join when shown (OnEnable) and leave when hidden or destroyed.
/// Don't keep a span across frames: the list changes as components come and go.
/// </summary>
public sealed class OrderedComponentList<T> where T : Component
{
    private readonly List<T> _items = [];

    public int count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>The members in creation order.</summary>
    public ReadOnlySpan<T> AsSpan() => CollectionsMarshal.AsSpan(_items);

    public bool Contains(T item) => IndexOf(item) >= 0;

    internal void Add(T item)
    {
        int n = _items.Count;
        if (n == 0 || _items[n - 1].creationOrder < item.creationOrder)
        {
            _items.Add(item);
            return;
        }
        int i = LowerBound(item.creationOrder);
        if (i < n && ReferenceEquals(_items[i], item)) return;
        _items.Insert(i, item);
    }

    internal bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        _items.RemoveAt(i);
        return true;
    }

    private int IndexOf(T item)
    {
        int i = LowerBound(item.creationOrder);
        return i < _items.Count && ReferenceEquals(_items[i], item) ? i : -1;
    }

    private int LowerBound(long order)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_items[mid].creationOrder < order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}

/// <summary>
/// What one world has to draw: every shown renderer, particle system, light and camera, in creation
/// order, so that the desktop renderer never walks the scene tree. Reach it with <see cref="For"/>.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<World, RenderRegistry> Table = new();

    private RenderRegistry()
    {
    }

    /// <summary>The registry of a world (created on first use).</summary>
    public static RenderRegistry For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Table.GetValue(world, static _ => new RenderRegistry());
    }

    /// <summary>Enabled renderers on active objects.</summary>
    public OrderedComponentList<MeshRenderer> renderers { get; } = new();

    /// <summary>Enabled particle systems on active objects (playing or not).</summary>
    public OrderedComponentList<ParticleSystem> particleSystems { get; } = new();

    public OrderedComponentList<Light> lights { get; } = new();

    public OrderedComponentList<Camera> cameras { get; } = new();

    public OrderedComponentList<VirtualCamera> virtualCameras { get; } = new();

    /// <summary>The first shown directional light, else the first shown light, else null.</summary>
    public Light? mainLight
    {
        get
        {
            var span = lights.AsSpan();
            foreach (var l in span)
            {
                if (l.type == LightType.Directional) return l;
            }
            return span.Length > 0 ? span[0] : null;
        }
    }

    /// <summary>The first shown camera tagged "MainCamera", else the first shown camera, else null.</summary>
    public Camera? mainCamera
    {
        get
        {
            var span = cameras.AsSpan();
            foreach (var c in span)
            {
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            }
            return span.Length > 0 ? span[0] : null;
        }
    }
}
