/*
 * Builds a small stand-alone scene around the part-hopping stage and returns the stage's
 * HullwrightManager to the caller. Build makes the world current, then adds camera, light and
 * floor, the stage at the origin, and a canvas with the key hint. It only builds; the key handling
 * is not done here, so Hint must be kept in step with it by hand.
 */
using System.Numerics;
using Kestrune.Content.Crafting;
using Kestrune.Engine;

namespace Kestrune.Content.Scenes;

/// <summary>
/// The assembly showcase on its own (<c>--showcase</c>): a camera and a light over a floor, the
/// showcase stage, and a line saying which keys hop which part.
/// </summary>
public static class ShowcaseScene
{
    public const string Hint = "V: base   B: saw-armour   N: cannon";

    public static HullwrightManager Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The objects below are never passed the world, so it has to be current before the first
        // one is made.
        World.Current = world;

        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 11f, -15f);
        // Aims just above the floor and a little in front of the origin: from (0, 11, -15) the
        // view drops 10.5 over 14.5, about 36 degrees down.
        cameraObject.transform.rotation = Rotations.LookRotation(new Vector3(0f, 0.5f, -0.5f) - cameraObject.transform.position, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = CraftingLook.Apron;

        var light = new SceneObject("Directional Light");
        light.transform.rotation = Rotations.Euler(50f, -30f, 0f);
        light.AddComponent<Light>();

        var floor = new SceneObject("Floor");
        CraftingLook.Prim(floor.transform, "Ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(3f, 1f, 3f), CraftingLook.Floor);
        var showcase = HullwrightShowcase.Build(null, Vector3.Zero);

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var hint = RectTransform.Create("Hint", canvas.transform);
        hint.anchorMin = new Vector2(0f, 1f);
        hint.anchorMax = new Vector2(1f, 1f);
        hint.pivot = new Vector2(0.5f, 1f);
        hint.sizeDelta = new Vector2(0f, 200f);
        hint.anchoredPosition = new Vector2(0f, -120f);
        var text = hint.sceneObject.AddComponent<StyledText>();
        text.text = Hint;
        text.fontSize = 64;
        text.bold = true;
        text.color = Color.white;
        text.outlineWidth = 4;
        text.outlineColor = new Color(0f, 0f, 0f, 0.6f);
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        return showcase;
    }
}
