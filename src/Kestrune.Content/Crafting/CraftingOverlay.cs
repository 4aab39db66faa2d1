using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The crafting ground's own widgets over the world: the displayer-zone timer over the player's head,
/// on a layer of the canvas shown in every state, and the labels they are made of.
/// </summary>
public static class CraftingOverlay
{
    /// <summary>The zone timer over the player's head, on a layer of the canvas that shows in every state.</summary>
    public static InteractionSlider BuildSlider(RectTransform layer, FullGameController flow, Transform player)
    {
        var holder = RectTransform.Create("InteractionSlider", layer.transform);
        holder.sizeDelta = new Vector2(150f, 150f);
        var anchor = holder.sceneObject.AddComponent<WorldAnchor>();
        anchor.target = player;
        anchor.worldOffset = new Vector3(0f, 2.3f, 0f);
        var frame = RectTransform.Create("Frame", holder.transform);
        frame.Stretch();
        var image = frame.sceneObject.AddComponent<Image>();
        image.sprite = new Sprite("SliderRing") { shape = SpriteShape.Circle };
        image.color = CraftingLook.Gold;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0f;
        image.raycastTarget = false;
        var slider = holder.sceneObject.AddComponent<InteractionSlider>();
        slider.frameHolder = holder.transform;
        slider.frame = image;
        flow.interactionSlider = slider;
        return slider;
    }

    internal static Text Label(RectTransform parent, string name, string text, int size, Vector2 position, Color color)
    {
        var rt = RectTransform.Create(name, parent.transform);
        rt.sizeDelta = new Vector2(1100f, size * 1.6f);
        rt.anchoredPosition = position;
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        t.bold = true;
        t.color = color;
        t.raycastTarget = false;
        return t;
    }
}
