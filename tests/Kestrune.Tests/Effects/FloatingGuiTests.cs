/*
 * Follows a floating reward number from its creation by VfxManager to its return to the pool.
 * Template builds a small copy of the prefab, Spawn registers it and asks the manager for one
 * above an enemy, and the tests then step the world and read position, alpha, spin and label
 * placement. Times are turned into frames of 1/60 s, so values read in mid-animation are checked
 * against ranges.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Effects;

public class FloatingGuiTests
{
    // The layout the shipped template has: coin and overlay canvas under the root, the number on the canvas.
    private static SceneObject Template(float floatCoeff = 2f)
    {
        var root = SceneObject.CreateTemplate(VfxManager.FLOATING_GUI);
        var gui = root.AddComponent<FloatingGui>();
        gui.floatCoeff = floatCoeff;
        // In degrees per second: the quarter second stepped by the spin test gives a turn of 90
        // degrees.
        gui.coinRotationSpeed = 360f;
        gui.coin = new SceneObject("Coin", root.transform).transform;
        gui.coin.sceneObject.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.yellow);
        var canvas = RectTransform.Create("Canvas", root.transform);
        canvas.sceneObject.AddComponent<Canvas>();
        gui.canvasGroup = canvas.sceneObject.AddComponent<CanvasGroup>();
        var label = RectTransform.Create("tCoinCount", canvas.transform);
        label.anchorMin = label.anchorMax = Vector2.Zero;
        gui.tCoinCount = label.sceneObject.AddComponent<Text>();
        return root;
    }

    /// <summary>
    /// Replaces the whole template list and expects the trash to hold exactly one child afterwards,
    /// so call it once per world and before anything else is put in the trash.
    /// </summary>
    private static FloatingGui Spawn(VfxWorld w, Vector3 at, int amount, float size, int altitude, float floatCoeff = 2f)
    {
        w.vfx.templates = [VfxWorld.Entry(VfxManager.FLOATING_GUI, Template(floatCoeff))];
        var enemy = new SceneObject("Enemy");
        enemy.transform.position = at;
        w.vfx.CreateFloatingGui(enemy.transform, amount, size, altitude);
        return Assert.Single(w.trash.children).sceneObject.GetComponent<FloatingGui>()!;
    }

    [Fact]
    public void The_number_reads_plus_amount_rises_its_coefficient_and_fades_over_one_and_a_half_seconds()
    {
        using var w = new VfxWorld();
        var gui = Spawn(w, new Vector3(2f, 0f, 4f), 10, 0.5f, 3, floatCoeff: 2f);

        Assert.Equal("+ 10", gui.tCoinCount!.text);
        VectorAssert.Near(new Vector3(2f, 3f, 4f), gui.transform.position);
        VectorAssert.Near(new Vector3(0.5f), gui.transform.localScale);
        Assert.Equal(Quaternion.Identity, gui.transform.rotation);
        Assert.Equal((1.5f, 1.5f), (gui.fadeDuration, gui.floatDuration));

        // Half of the 1.5 s has passed: the height is 3 + 2 × 0.5 = 4 and the alpha 1 - 0.5 = 0.5.
        w.Step(0.75f);
        Assert.InRange(gui.transform.position.Y, 3.9f, 4.1f);
        Assert.InRange(gui.canvasGroup!.alpha, 0.45f, 0.55f);

        // 45 + 48 frames make 1.55 s, just past the end, so the rise has stopped at 3 + 2 = 5 and
        // the alpha at 0.
        w.Step(0.8f);
        VectorAssert.Near(new Vector3(2f, 5f, 4f), gui.transform.position);
        Assert.Equal(0f, gui.canvasGroup.alpha);
        // Done, it leaves the trash container for its pool, drawing nothing.
        Assert.False(gui.destroyed);
        Assert.False(gui.sceneObject.activeInHierarchy);
        Assert.False(gui.transform.IsChildOf(w.trash));
    }

    [Fact]
    public void The_coin_spins_about_its_own_up_axis_and_fades_with_the_number()
    {
        using var w = new VfxWorld();
        var gui = Spawn(w, Vector3.Zero, 3, 1f, 5);

        w.Step(0.25f);

        // A quarter turn about the up axis carries +Z onto +X, which also fixes the direction of
        // the spin.
        var forward = Vector3.Transform(Vector3.UnitZ, gui.coin!.rotation);
        VectorAssert.Near(new Vector3(1f, 0f, 0f), forward, 0.05f);
        var material = gui.coin.sceneObject.GetComponent<MeshRenderer>()!.material;
        // A linear fade leaves 1 - 0.25 / 1.5 ≈ 0.83 of the alpha.
        Assert.InRange(material.color.a, 0.78f, 0.9f);
    }

    [Fact]
    public void The_label_follows_the_object_on_screen_and_grows_as_it_comes_closer()
    {
        using var w = new VfxWorld();
        w.world.screenWidth = 450;
        w.world.screenHeight = 970;
        var camObject = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        camObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = camObject.AddComponent<Camera>();
        // Altitude 3 lifts the number from y = -3 to about the camera's own height, 10 units in
        // front of it.
        var gui = Spawn(w, new Vector3(1f, -3f, 0f), 7, 1f, 3);
        var label = gui.tCoinCount!.rectTransform;

        w.world.Step(1f / 60f);
        // Computed after the step, from the position the object has already risen to, so that it
        // matches the frame in which the label was placed.
        var expected = camera.WorldToScreenPoint(gui.transform.TransformPoint(gui.textLocalOffset));
        var pivot = label.screenPivot;
        Assert.InRange(pivot.X, expected.X - 1f, expected.X + 1f);
        Assert.InRange(pivot.Y, expected.Y - 1f, expected.Y + 1f);
        var far = label.transform.localScale.X;

        camObject.transform.position = new Vector3(0f, 0f, -5f);
        w.world.Step(1f / 60f);
        // Halving the distance from 10 to 5 doubles the size on screen, hence a ratio near 2.
        Assert.InRange(label.transform.localScale.X / far, 1.8f, 2.2f);

        // Behind the camera it is not drawn at all.
        camObject.transform.position = new Vector3(0f, 0f, 10f);
        w.world.Step(1f / 60f);
        Assert.Equal(Vector3.Zero, label.transform.localScale);
    }
}
