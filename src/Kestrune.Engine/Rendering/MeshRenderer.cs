namespace Kestrune.Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> with a list of materials (one per material slot of the mesh).
/// </summary>
/// <remarks>
/// Material copies: <see cref="sharedMaterial"/>/<see cref="sharedMaterials"/> are the assets
/// themselves; the first read of <see cref="material"/>/<see cref="materials"/> replaces them with
/// this renderer's private copies, so that tinting one enemy never tints every enemy made from the
/// same template. A copy of the object (<c>Instantiate</c>) starts with its own private copies of
/// those private materials (same settings, separate objects), and keeps sharing the slots that were
/// never made private. Renderers register with <see cref="RenderRegistry"/> while shown.
/// </remarks>
public class MeshRenderer : Behaviour
{
    private Mesh? _mesh;
    private Material?[] _materials = [];
    // Slots holding a private copy (bit per slot). Copied with the renderer, so a copy knows which of
    // the materials it inherited were someone else's private copies and replaces them with its own.
    private ulong _privateSlots;
    [NotCopied] private RenderRegistry? _registry;

    /// <summary>Drawn casting a blob shadow on the ground.</summary>
    public bool castShadow = true;

    /// <summary>The mesh asset (swap it to change the shape; skins do).</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>Same as <see cref="sharedMesh"/>: meshes are never copied per renderer.</summary>
    public Mesh? mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>Number of material slots.</summary>
    public int materialCount => _materials.Length;

    /// <summary>The material of slot 0 as it is (no private copy is made). Setting replaces slot 0.</summary>
    public Material? sharedMaterial
    {
        get
        {
            EnsureOwnCopies();
            return _materials.Length > 0 ? _materials[0] : null;
        }
        set => SetSlot(0, value);
    }

    /// <summary>A new array of the materials as they are (no private copies made). Setting replaces all slots.</summary>
    public Material?[] sharedMaterials
    {
        get
        {
            EnsureOwnCopies();
            return (Material?[])_materials.Clone();
        }
        set => SetAll(value);
    }

    /// <summary>
    /// This renderer's own material of slot 0, made from the shared one on first read. Setting assigns
    /// the given material to slot 0 as it is.
    /// </summary>
    public Material material
    {
        get
        {
            EnsureOwnCopies();
            if (_materials.Length == 0) _materials = [null];
            return MakePrivate(0);
        }
        set => SetSlot(0, value);
    }

    /// <summary>
    /// A new array of this renderer's own materials, each made private on first read. Change them in
    /// place, or change the array and assign it back.
    /// </summary>
    public Material[] materials
    {
        get
        {
            EnsureOwnCopies();
            var result = new Material[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = MakePrivate(i);
            return result;
        }
        set => SetAll(value);
    }

    /// <summary>
    /// The material that draws slot <paramref name="slot"/>, for the renderer loop: slots past the end
    /// use the last material; null when the renderer has none. Allocation-free.
    /// </summary>
    public Material? GetSharedMaterial(int slot)
    {
        if (_privateSlots != 0) EnsureOwnCopies();
        int n = _materials.Length;
        if (n == 0) return null;
        return _materials[slot < 0 ? 0 : slot >= n ? n - 1 : slot];
    }

    /// <summary>True when slot <paramref name="slot"/> holds this renderer's private copy.</summary>
    public bool HasPrivateMaterial(int slot)
    {
        EnsureOwnCopies();
        return slot >= 0 && slot < _materials.Length && _materials[slot] is { } m && m._owner == this;
    }

    /// <summary>World-space box around the mesh as placed by the transform (the position alone without a mesh).</summary>
    public Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            if (_mesh == null || _mesh.partCount == 0) return new Bounds { center = m.Translation };
            return Mesh.TransformBounds(_mesh.bounds, m);
        }
    }

    /// <summary>Shown: enabled on an active object with a mesh.</summary>
    public bool isVisible => isActiveAndEnabled && _mesh != null && _mesh.partCount > 0;

    protected internal override void Awake() => EnsureOwnCopies();

    protected internal override void OnEnable()
    {
        var w = sceneObject.world;
        if (w == null) return;
        _registry = RenderRegistry.For(w);
        _registry.renderers.Add(this);
    }

    protected internal override void OnDisable()
    {
        _registry?.renderers.Remove(this);
        _registry = null;
    }

    private Material MakePrivate(int slot)
    {
        var current = _materials[slot];
        if (current != null && current._owner == this) return current;
        var copy = current != null ? new Material(current) { name = current.name + " (Instance)" } : new Material("Default (Instance)");
        copy._owner = this;
        _materials[slot] = copy;
        if (slot < 64) _privateSlots |= 1UL << slot;
        return copy;
    }

    // A copied renderer still points at the original's private copies: replace each with its own.
    private void EnsureOwnCopies()
    {
        if (_privateSlots == 0) return;
        int n = Math.Min(_materials.Length, 64);
        for (int i = 0; i < n; i++)
        {
            if ((_privateSlots & (1UL << i)) == 0) continue;
            var m = _materials[i];
            if (m == null)
            {
                _privateSlots &= ~(1UL << i);
                continue;
            }
            if (m._owner == this) continue;
            var copy = new Material(m) { _owner = this };
            _materials[i] = copy;
        }
    }

    private void SetSlot(int slot, Material? value)
    {
        EnsureOwnCopies();
        if (_materials.Length <= slot) Array.Resize(ref _materials, slot + 1);
        _materials[slot] = value;
        MarkSlot(slot, value);
    }

    private void SetAll(Material?[]? value)
    {
        EnsureOwnCopies();
        _materials = value == null ? [] : (Material?[])value.Clone();
        _privateSlots = 0;
        for (int i = 0; i < _materials.Length; i++) MarkSlot(i, _materials[i]);
    }

    private void MarkSlot(int slot, Material? value)
    {
        if (slot >= 64) return;
        // Assigning one of this renderer's own copies keeps it private; anything else is shared as given.
        if (value != null && value._owner == this) _privateSlots |= 1UL << slot;
        else _privateSlots &= ~(1UL << slot);
    }
}

/// <summary>
/// A renderer whose mesh is swapped at run time (costumes and skins set <see cref="MeshRenderer.sharedMesh"/>);
/// otherwise the same as <see cref="MeshRenderer"/>.
/// </summary>
public class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>The bone the mesh follows, when it is not the renderer's own transform (informational).</summary>
    public Transform? rootBone;
}
