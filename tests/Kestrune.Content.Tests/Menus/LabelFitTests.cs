using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Menus;

/// <summary>
/// A label written on a rounded shape (a button's face, a pill, a badge) gets a box that keeps clear
/// of the shape's round ends, so a long translation shrinks before it runs into them ("УРОВЕНЬ 18"
/// once filled its pill from end to end).
/// </summary>
public class LabelFitTests
{
    [Fact]
    public void Every_label_on_a_rounded_shape_keeps_clear_of_its_ends_on_every_screen()
    {
        var world = new World { screenWidth = 450, screenHeight = 975 };
        var store = new MemoryStore();
        store.SetInt("PLAYERCOINS1", 12345);
        GameBoot.Start(world, store);
        try
        {
            world.Step(1f / 60f);
            KRManager.instance!.i18nManager!.SetLanguage("RU");
            world.Step(1f / 60f);
            var faults = new List<string>();
            foreach (var t in world.FindObjectsOfType<Text>(true))
            {
                if (t.text.Length <= 1 || Shape(t.rectTransform) is not var (shape, radius)) continue;
                // Cards are tall enough that a line across their middle never meets their corners.
                if (shape.rect.height > 260f) continue;
                var box = t.rectTransform.GetScreenRect();
                var under = shape.GetScreenRect();
                var scale = under.width / shape.rect.width;
                // Half a button's corner radius, 0.6 of a pill's: a third of the radius is the least.
                var least = radius * 0.3f * scale;
                var left = box.xMin - under.xMin;
                var right = under.xMax - box.xMax;
                if (left < least - 0.01f || right < least - 0.01f)
                    faults.Add($"{Path(t.sceneObject)} \"{t.text}\": {left / scale:0} and {right / scale:0} units from the ends of a shape of radius {radius:0}");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            world.Clear();
        }
    }

    // The rounded shape (a button's face, a pill, a badge, a field) a text is written on: its parent's image, or a face image stretched over its
    // parent (how pills are made), with that shape's corner radius.
    private static (RectTransform shape, float radius)? Shape(RectTransform text)
    {
        if (text.parentRect is not { } parent || text.screenRotation is > 0.01f or < -0.01f) return null;
        if (Rounded(parent.sceneObject.GetComponent<Image>()) is { } r) return (parent, r);
        foreach (var sibling in parent.transform.children)
        {
            if (sibling.sceneObject.GetComponent<RectTransform>() is { anchorMin.X: 0f, anchorMax.X: 1f } face
                && Rounded(face.sceneObject.GetComponent<Image>()) is { } fr) return (parent, fr);
        }
        return null;
    }

    private static float? Rounded(Image? image) =>
        image?.sprite is { shape: SpriteShape.RoundedRectangle, cornerRadius: > 0f } s ? s.cornerRadius : null;

    private static string Path(SceneObject o) => o.transform.parent == null ? o.name : Path(o.transform.parent.sceneObject) + "/" + o.name;
}
