using System.Numerics;

namespace Kestrune.Engine;

/// <summary>The primitive shapes every mesh is built from. The desktop renderer keeps one low-poly mesh per kind.</summary>
public enum PrimitiveType
{
    /// <summary>1 × 1 × 1, centred on the origin.</summary>
    Cube,
    /// <summary>Diameter 1, centred.</summary>
    Sphere,
    /// <summary>Radius 0.5, height 2 along Y (from −1 to +1), centred.</summary>
    Cylinder,
    /// <summary>Base radius 0.5 at y = −0.5, apex at y = +0.5.</summary>
    Cone,
    /// <summary>Radius 0.5, total height 2 along Y including the round ends, centred.</summary>
    Capsule,
    /// <summary>A ring around the Y axis: outer diameter 1, tube radius 0.125, centred.</summary>
    Torus,
    /// <summary>10 × 10 in the XZ plane, facing +Y.</summary>
    Plane,
    /// <summary>1 × 1 in the XY plane, facing −Z (towards a camera that looks along +Z).</summary>
    Quad,
}

/// <summary>One primitive of a <see cref="Mesh"/>: its kind, its placement in the mesh and its material slot.</summary>
public readonly struct MeshPart
{
    public MeshPart(PrimitiveType kind, Matrix4x4 localMatrix, int materialIndex = 0)
    {
        this.kind = kind;
        this.localMatrix = localMatrix;
        this.materialIndex = materialIndex < 0 ? 0 : materialIndex;
    }

    public readonly PrimitiveType kind;

    /// <summary>Placement of the primitive in mesh space (scale, then rotation, then translation).</summary>
    public readonly Matrix4x4 localMatrix;

    /// <summary>Which of the renderer's materials draws this part.</summary>
    public readonly int materialIndex;
}

/// <summary>
/// A shape asset: a list of primitives, each with a local matrix and a material slot, and the local
/// bounding box of them all. Meshes carry no vertex data; the desktop renderer draws each part with the
/// shared mesh of its kind. The built-in primitives (<see cref="Cube"/>, <see cref="Sphere"/>, ...) are
/// read-only; composed meshes are built with <see cref="AddPart(PrimitiveType, Matrix4x4, int)"/>.
/// </summary>
[SharedAsset]
public sealed class Mesh
{
    private MeshPart[] _parts = [];
    private int _count;
    private Bounds _bounds;
    private int _materialSlots;

    public Mesh(string name = "Mesh")
    {
        this.name = name;
    }

    private Mesh(string name, PrimitiveType kind) : this(name)
    {
        AddPart(kind, Matrix4x4.Identity);
        primitive = kind;
        isReadOnly = true;
    }

    public static readonly Mesh Cube = new("Cube", PrimitiveType.Cube);
    public static readonly Mesh Sphere = new("Sphere", PrimitiveType.Sphere);
    public static readonly Mesh Cylinder = new("Cylinder", PrimitiveType.Cylinder);
    public static readonly Mesh Cone = new("Cone", PrimitiveType.Cone);
    public static readonly Mesh Capsule = new("Capsule", PrimitiveType.Capsule);
    public static readonly Mesh Torus = new("Torus", PrimitiveType.Torus);
    public static readonly Mesh Plane = new("Plane", PrimitiveType.Plane);
    public static readonly Mesh Quad = new("Quad", PrimitiveType.Quad);

    /// <summary>The shared mesh of one primitive kind.</summary>
    public static Mesh Primitive(PrimitiveType kind) => kind switch
    {
        PrimitiveType.Cube => Cube,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Cone => Cone,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Torus => Torus,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown primitive kind"),
    };

    public string name { get; set; }

    /// <summary>The kind, when this is one of the built-in single-primitive meshes.</summary>
    public PrimitiveType? primitive { get; }

    /// <summary>Built-in meshes cannot be changed (they are shared by every renderer).</summary>
    public bool isReadOnly { get; }

    /// <summary>The parts in the order they were added.</summary>
    public ReadOnlySpan<MeshPart> parts => new(_parts, 0, _count);

    public int partCount => _count;

    /// <summary>Number of material slots the parts use (highest slot + 1).</summary>
    public int subMeshCount => _materialSlots;

    /// <summary>Local axis-aligned box around every part; empty (zero size at the origin) without parts.</summary>
    public Bounds bounds => _bounds;

    /// <summary>Increases whenever the parts change.</summary>
    public int version { get; private set; }

    /// <summary>Adds a primitive placed by <paramref name="localMatrix"/> and drawn with material slot <paramref name="materialIndex"/>.</summary>
    public Mesh AddPart(PrimitiveType kind, Matrix4x4 localMatrix, int materialIndex = 0)
    {
        if (isReadOnly) throw new InvalidOperationException($"The built-in mesh '{name}' is shared and cannot be changed");
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown primitive kind");
        if (materialIndex < 0) throw new ArgumentOutOfRangeException(nameof(materialIndex), "Material slot must not be negative");
        if (_count == _parts.Length) Array.Resize(ref _parts, Math.Max(4, _count * 2));
        _parts[_count++] = new MeshPart(kind, localMatrix, materialIndex);
        var b = TransformBounds(PrimitiveBounds(kind), localMatrix);
        if (_count == 1) _bounds = b;
        else _bounds.Encapsulate(b);
        _materialSlots = Math.Max(_materialSlots, materialIndex + 1);
        version++;
        return this;
    }

    /// <summary>Adds a primitive at a position, rotation and scale (scale applied first, then rotation, then position).</summary>
    public Mesh AddPart(PrimitiveType kind, Vector3 position, Quaternion rotation, Vector3 scale, int materialIndex = 0) =>
        AddPart(kind, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), materialIndex);

    /// <summary>Adds a primitive at a position with a scale and no rotation.</summary>
    public Mesh AddPart(PrimitiveType kind, Vector3 position, Vector3 scale, int materialIndex = 0) =>
        AddPart(kind, position, Quaternion.Identity, scale, materialIndex);

    /// <summary>Adds every part of another mesh, placed by <paramref name="placement"/>, their slots shifted by <paramref name="materialOffset"/>.</summary>
    public Mesh AddMesh(Mesh other, Matrix4x4 placement, int materialOffset = 0)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) throw new ArgumentException("A mesh cannot contain itself", nameof(other));
        var src = other.parts.ToArray();
        foreach (var p in src) AddPart(p.kind, p.localMatrix * placement, p.materialIndex + materialOffset);
        return this;
    }

    /// <summary>Removes every part.</summary>
    public void Clear()
    {
        if (isReadOnly) throw new InvalidOperationException($"The built-in mesh '{name}' is shared and cannot be changed");
        _count = 0;
        _bounds = default;
        _materialSlots = 0;
        version++;
    }

    /// <summary>The local box of one primitive at unit size (see <see cref="PrimitiveType"/>).</summary>
    public static Bounds PrimitiveBounds(PrimitiveType kind) => kind switch
    {
        PrimitiveType.Cube or PrimitiveType.Sphere or PrimitiveType.Cone => new Bounds(Vector3.Zero, Vector3.One),
        PrimitiveType.Cylinder or PrimitiveType.Capsule => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Torus => new Bounds(Vector3.Zero, new Vector3(1f, 0.25f, 1f)),
        PrimitiveType.Plane => new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)),
        PrimitiveType.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        _ => default,
    };

    /// <summary>The axis-aligned box around a box transformed by a matrix (exact for the box's corners).</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = ext };
    }

    public override string ToString() => name;
}
