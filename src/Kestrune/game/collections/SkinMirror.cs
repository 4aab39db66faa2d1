using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Keeps a renderer dressed like another one. The figure's two legs (and its sleeves) swing apart,
/// so one item is worn by several renderers: the kind's renderer leads, the others follow it.
/// </summary>
public sealed class SkinMirror : Behaviour
{
    /// <summary>The renderer that receives the item.</summary>
    public MeshRenderer? source;

    /// <summary>The renderer that follows it (this object's renderer when left empty).</summary>
    public MeshRenderer? target;

    /// <summary>Follow the mesh too, not only the texture (legs follow both, sleeves only the texture).</summary>
    public bool copyMesh = true;

    /// <summary>The material slot whose texture is followed, on both renderers.</summary>
    public int slot;

    protected override void Awake() => target ??= GetComponent<MeshRenderer>();

    protected override void LateUpdate() => Sync();

    /// <summary>Copies the source's mesh (when <see cref="copyMesh"/>) and its texture in <see cref="slot"/>.</summary>
    public void Sync()
    {
        var s = source;
        var t = target;
        if (s == null || t == null || s.destroyed || t.destroyed) return;
        if (copyMesh && !ReferenceEquals(t.sharedMesh, s.sharedMesh)) t.sharedMesh = s.sharedMesh;
        if (slot >= s.materialCount || slot >= t.materialCount) return;
        var texture = s.GetSharedMaterial(slot)?.mainTexture;
        var own = t.GetSharedMaterial(slot);
        if (own == null || ReferenceEquals(own.mainTexture, texture)) return;
        // Only on a change, so the private copy is made once and nothing allocates per frame.
        var mats = t.materials;
        mats[slot].mainTexture = texture;
    }
}
