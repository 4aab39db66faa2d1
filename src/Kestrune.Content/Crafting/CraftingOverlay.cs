using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// The crafting ground's own widgets over the world: the displayer-zone timer at the player's feet,
/// on a layer of the canvas shown in every state, and the labels they are made of.
/// </summary>
public static class CraftingOverlay
{
    /// <summary>
    /// Size of the timer ring on the reference canvas: about the reach of a displayer across, and
    /// flattened as the follow camera sees a circle on the floor.
    /// </summary>
    public static readonly Vector2 SliderSize = new(190f, 144f);

    private static readonly Lazy<Sprite> RingSprite = new(() =>
    {
        const int n = 128;
        var t = new IconPainter(n, "SliderRing").Fill(IconPainter.Ring(new Vector2(n / 2f), n * 0.43f, n * 0.04f), Color.white).Done();
        return new Sprite("SliderRing", t) { shape = SpriteShape.Textured };
    });

    /// <summary>
    /// The zone timer: a thin ring on the floor around the player's feet that fills clockwise over a
    /// faint track, so it never hides the figure or what it carries.
    /// </summary>
    public static InteractionSlider BuildSlider(RectTransform layer, FullGameController flow, Transform player)
    {
        var holder = RectTransform.Create("InteractionSlider", layer.transform);
        holder.sizeDelta = SliderSize;
        var anchor = holder.sceneObject.AddComponent<WorldAnchor>();
        anchor.target = player;
        anchor.worldOffset = new Vector3(0f, 0.05f, 0f);
        var track = RectTransform.Create("Track", holder.transform);
        track.Stretch();
        var trackImage = track.sceneObject.AddComponent<Image>();
        trackImage.sprite = RingSprite.Value;
        trackImage.color = new Color(0.1f, 0.1f, 0.16f, 0.3f);
        trackImage.raycastTarget = false;
        var frame = RectTransform.Create("Frame", holder.transform);
        frame.Stretch();
        var image = frame.sceneObject.AddComponent<Image>();
        image.sprite = RingSprite.Value;
        image.color = CraftingLook.Gold;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0f;
        image.raycastTarget = false;
        var slider = holder.sceneObject.AddComponent<InteractionSlider>();
        slider.frameHolder = holder.transform;
        slider.frame = image;
        slider.track = track.sceneObject;
        track.sceneObject.SetActive(false);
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
