/*
 * Checks which renderers a world's registry lists and in what order, and how the main camera and
 * main light are chosen. Objects join the world created last, so creating a second world halfway
 * through a test sends later objects there.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private static MeshRenderer Renderer(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = Mesh.Cube;
        return r;
    }

    /// <summary>
    /// Reads the names afresh at each call, so a rename after registration shows up too.
    /// </summary>
    private static string[] Names(World w)
    {
        var span = RenderRegistry.For(w).renderers.AsSpan();
        var names = new string[span.Length];
        for (int i = 0; i < span.Length; i++) names[i] = span[i].name;
        return names;
    }

    [Fact]
    public void Shown_renderers_are_listed_in_creation_order_and_hidden_disabled_or_destroyed_ones_are_not()
    {
        var w = new World();
        var a = Renderer("a");
        var b = Renderer("b");
        var c = Renderer("c", b.transform);
        var d = Renderer("d");
        Assert.Equal(["a", "b", "c", "d"], Names(w));

        b.enabled = false;
        // c is a child of b's object but stays listed: disabling a component hides that renderer
        // alone, while deactivating the object hides the children as well.
        Assert.Equal(["a", "c", "d"], Names(w));
        b.sceneObject.SetActive(false); // hides the child too
        Assert.Equal(["a", "d"], Names(w));
        b.enabled = true;
        b.sceneObject.SetActive(true);
        Assert.Equal(["a", "b", "c", "d"], Names(w)); // back in its creation place, not at the end

        SceneObject.Destroy(a.sceneObject);
        // Destroy takes effect at the end of a frame, so the list changes only after this step.
        w.Step(1 / 60f);
        Assert.Equal(["b", "c", "d"], Names(w));

        var copy = SceneObject.Instantiate(d.sceneObject);
        copy.name = "e";
        Assert.Equal(["b", "c", "d", "e"], Names(w));

        // Another world has its own list; templates never register.
        var template = SceneObject.CreateTemplate("t");
        // A template is inactive, so its renderer is not enabled and does not register.
        template.AddComponent<MeshRenderer>();
        var other = new World();
        Renderer("x");
        Assert.Equal(["x"], Names(other));
        Assert.Equal(["b", "c", "d", "e"], Names(w));
    }

    [Fact]
    public void Main_camera_prefers_the_tag_and_main_light_prefers_directional()
    {
        var w = new World();
        Assert.Null(Camera.main);
        var first = new SceneObject("first").AddComponent<Camera>();
        Assert.Same(first, Camera.main);
        // The tag is set in the initializer, before the camera is added. The tagged camera wins
        // although it was created later.
        var tagged = new SceneObject("tagged") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        // A disabled camera no longer counts, so the choice falls back to the untagged one.
        tagged.enabled = false;
        Assert.Same(first, Camera.main);

        var point = new SceneObject("point").AddComponent<Light>();
        point.type = LightType.Point;
        // A point light serves as main light as long as there is no directional one.
        Assert.Same(point, RenderRegistry.For(w).mainLight);
        // The type is left alone here, as a new light is directional by default.
        var sun = new SceneObject("sun").AddComponent<Light>();
        Assert.Same(sun, RenderRegistry.For(w).mainLight);
    }
}
