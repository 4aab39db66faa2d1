/*
 * Checks when a renderer shares a material asset and when it owns a private copy, and that meshes
 * and renderers report the right bounds. The material tests build an enemy template, instantiate
 * it and tint one copy through material, then look at sharedMaterial on the others to see that the
 * tint did not spread. The mesh tests compare extents with values worked out by hand from the size
 * and placement of the parts.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Rendering;

public class MaterialAndMeshTests
{
    /// <summary>
    /// Shared by the tests in this class, so none may change it; tinting goes through a renderer's
    /// material, which works on a copy.
    /// </summary>
    private static readonly Material Skin = new(Color.green, "skin");

    /// <summary>
    /// Puts the renderer on a child, as a model would have it. With tintAtBuild, reading material
    /// gives the template's renderer its own red copy before anything is instantiated.
    /// </summary>
    private static SceneObject EnemyTemplate(bool tintAtBuild = false)
    {
        var t = SceneObject.CreateTemplate("enemy");
        var body = new SceneObject("body", t.transform);
        var r = body.AddComponent<MeshRenderer>();
        r.sharedMesh = Mesh.Sphere;
        r.sharedMaterial = Skin;
        if (tintAtBuild) r.material.color = Color.red;
        return t;
    }

    /// <summary>
    /// Passing true includes inactive objects, which is needed because a template is inactive.
    /// </summary>
    private static MeshRenderer RendererOf(SceneObject o) => o.GetComponentInChildren<MeshRenderer>(true)!;

    [Fact]
    public void Reading_material_tints_only_that_copy_and_untouched_copies_keep_sharing_the_asset()
    {
        _ = new World();
        var template = EnemyTemplate();
        var a = RendererOf(SceneObject.Instantiate(template));
        var b = RendererOf(SceneObject.Instantiate(template));

        Assert.Same(Skin, a.sharedMaterial);
        Assert.Same(Skin, b.sharedMaterial);
        Assert.Same(a.sharedMesh, b.sharedMesh);

        // Reading material is what swaps the shared asset for a private copy; the colour is then
        // set on that copy, and sharedMaterial returns it from here on.
        a.material.color = Color.blue;

        Assert.Equal(Color.blue, a.sharedMaterial!.color);
        Assert.NotSame(Skin, a.sharedMaterial);
        Assert.Same(a.material, a.material); // the private copy is made once
        Assert.Same(Skin, b.sharedMaterial);
        Assert.Equal(Color.green, Skin.color);
        Assert.Equal(Color.green, RendererOf(template).sharedMaterial!.color);
    }

    [Fact]
    public void Copies_of_an_object_whose_material_was_made_private_get_their_own_copies_with_the_same_look()
    {
        _ = new World();
        var template = EnemyTemplate(tintAtBuild: true);
        var templateMat = RendererOf(template).sharedMaterial!;
        var a = RendererOf(SceneObject.Instantiate(template));
        var b = RendererOf(SceneObject.Instantiate(template));

        // A private material is duplicated for each instance instead of being shared with the
        // template, otherwise tinting one enemy would tint its siblings.
        Assert.NotSame(templateMat, a.sharedMaterial);
        Assert.NotSame(a.sharedMaterial, b.sharedMaterial);
        Assert.Equal(Color.red, a.sharedMaterial!.color);
        Assert.True(a.HasPrivateMaterial(0));

        // Reading b.material on the next line is harmless to the check, as b already owns a copy
        // that is still red.
        a.material.color = Color.blue;
        Assert.Equal(Color.red, b.material.color);
        Assert.Equal(Color.red, templateMat.color);

        // A live tinted object copied, then the original tinted again: the copy is unaffected.
        var c = RendererOf(SceneObject.Instantiate(a.sceneObject.transform.root.sceneObject));
        Assert.Equal(Color.blue, c.sharedMaterial!.color);
        a.material.color = Color.yellow;
        Assert.Equal(Color.blue, c.sharedMaterial!.color);
    }

    [Fact]
    public void Materials_array_read_changed_and_assigned_back_stays_private_and_shared_assignment_shares()
    {
        _ = new World();
        var r = RendererOf(SceneObject.Instantiate(EnemyTemplate()));
        // Both slots hold the same asset on purpose: materials must still give two separate
        // copies.
        r.sharedMaterials = [Skin, Skin];
        var tex = new Texture2D(2, 2);
        var mats = r.materials;
        Assert.NotSame(mats[0], mats[1]);
        mats[1].mainTexture = tex;
        // The array holds this renderer's own copies, so assigning it back must keep those
        // instances and not copy them again, or the texture set on slot 1 would belong to a
        // material no longer in use.
        r.materials = mats;
        Assert.Same(mats[1], r.materials[1]);
        Assert.Same(tex, r.GetSharedMaterial(1)!.mainTexture);
        Assert.Null(Skin.mainTexture);
        Assert.Same(mats[1], r.GetSharedMaterial(7)); // past the end: the last slot

        // Assigning sharedMaterial replaces slot 0 and drops its private copy, while slot 1 keeps
        // its own.
        r.sharedMaterial = Skin;
        Assert.False(r.HasPrivateMaterial(0));
        Assert.True(r.HasPrivateMaterial(1));
        Assert.Same(Skin, r.sharedMaterial);
    }

    [Fact]
    public void Material_copy_constructor_copies_every_setting_and_alpha_makes_it_transparent()
    {
        var tex = new Texture2D(1, 1);
        // Each setting differs from a plain material's, so one that the copy constructor missed
        // would show. The alpha of 0.5 is what makes the material transparent; opaque Color.red
        // below is not.
        var m = new Material(new Color(1, 0, 0, 0.5f))
        {
            mainTexture = tex, mainTextureOffset = new Vector2(0, 0.3f), mainTextureScale = new Vector2(2, 1), unlit = true,
            emissionColor = Color.white,
        };
        var c = new Material(m);
        Assert.Equal(m.color, c.color);
        Assert.Same(tex, c.mainTexture);
        Assert.Equal(m.mainTextureOffset, c.mainTextureOffset);
        Assert.Equal(m.mainTextureScale, c.mainTextureScale);
        Assert.True(c.unlit);
        Assert.Equal(Color.white, c.emissionColor);
        Assert.True(c.isTransparent);
        Assert.False(new Material(Color.red).isTransparent);
    }

    /// <summary>
    /// The numbers are extents, half the full size: a cylinder with 1 in Y is 2 units tall, and a
    /// plane with 5 is 10 units wide.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveType.Cone, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Torus, 0.5f, 0.125f, 0.5f)]
    [InlineData(PrimitiveType.Plane, 5f, 0f, 5f)]
    [InlineData(PrimitiveType.Quad, 0.5f, 0.5f, 0f)]
    public void Built_in_primitives_have_their_documented_unit_size_and_are_read_only(PrimitiveType kind, float ex, float ey, float ez)
    {
        var m = Mesh.Primitive(kind);
        Assert.Equal(kind, m.primitive);
        Assert.Equal(new Vector3(ex, ey, ez), m.bounds.extents);
        Assert.Equal(Vector3.Zero, m.bounds.center);
        // Adding a part to a built-in primitive must throw, since the same mesh can be in use by
        // many renderers.
        Assert.Throws<InvalidOperationException>(() => m.AddPart(PrimitiveType.Cube, Matrix4x4.Identity));
    }

    [Fact]
    public void Composed_mesh_bounds_cover_every_placed_part_and_renderer_bounds_follow_the_transform()
    {
        // Three parts with material indices 0, 1 and 2, placed so that different parts set
        // different sides of the bounds.
        var wheel = new Mesh("wheel")
            .AddPart(PrimitiveType.Cube, Matrix4x4.Identity)
            .AddPart(PrimitiveType.Sphere, new Vector3(2, 0, 0), new Vector3(2, 2, 2), materialIndex: 1)
            // A cylinder lying along X: its 2-unit height turns onto the X axis.
            .AddPart(PrimitiveType.Cylinder, new Vector3(0, 0, -3), Rotations.Euler(0, 0, 90), Vector3.One, materialIndex: 2);

        Assert.Equal(3, wheel.partCount);
        Assert.Equal(3, wheel.subMeshCount);
        // The cylinder reaches x = -1 and z = -3 - 0.5 = -3.5, and the sphere, with radius 1 after
        // scaling, reaches y = -1.
        AssertNear(new Vector3(-1f, -1f, -3.5f), wheel.bounds.min);
        // The sphere at x = 2 with radius 1 sets all three upper limits: 3, 1 and 1.
        AssertNear(new Vector3(3f, 1f, 1f), wheel.bounds.max);

        var tank = new Mesh("tank").AddMesh(wheel, Matrix4x4.CreateTranslation(10, 0, 0), materialOffset: 1);
        // The offset moves indices 0 to 2 up to 1 to 3, and the count is the highest index plus
        // one, so slot 0 counts though no part uses it.
        Assert.Equal(4, tank.subMeshCount);
        AssertNear(new Vector3(9f, -1f, -3.5f), tank.bounds.min);

        _ = new World();
        var o = new SceneObject("o");
        o.transform.position = new Vector3(0, 5, 0);
        o.transform.localScale = new Vector3(2, 2, 2);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = wheel;
        // Scale comes before position: the minimum (-1, -1, -3.5) doubles to (-2, -2, -7), then y
        // gains 5.
        AssertNear(new Vector3(-2f, 3f, -7f), r.bounds.min);
        AssertNear(new Vector3(6f, 7f, 2f), r.bounds.max);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
