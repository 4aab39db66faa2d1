/*
 * Starts several half-second tweens on UI components, advances them with ui.Frame() alone and
 * checks the values they land on. A last fade is then stopped through its owner, the image.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Engine.Tests.UI;

public class WidgetTweenTests
{
    [Fact]
    public void Widget_tweens_reach_their_end_values_and_are_killed_by_widget()
    {
        var ui = new Ui();
        var rt = ui.Node("panel", Vector2.Zero, new Vector2(100, 100));
        var image = rt.sceneObject.AddComponent<Image>();
        var group = rt.sceneObject.AddComponent<CanvasGroup>();
        image.type = ImageType.Filled;
        image.fillAmount = 0f;

        image.FadeTo(0.25f, 0.5f);
        image.FillTo(2f, 0.5f); // beyond 1: the fill stays clamped
        group.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        rt.SizeTo(new Vector2(300, 50), 0.5f);
        rt.AnchorPosTo(new Vector2(10, -20), 0.5f);
        var label = Ui.Node("label", rt, Vector2.Zero, Vector2.One).sceneObject.AddComponent<Text>();
        label.ColorTo(Color.red, 0.5f);

        // Fifteen frames cover half of the 0.5 s tweens; the later twenty bring the total to 35,
        // five more than the tweens need.
        for (int i = 0; i < 15; i++) ui.Frame();
        Assert.Equal(0.5f, group.alpha, 2); // halfway, linear
        for (int i = 0; i < 20; i++) ui.Frame();

        Assert.Equal(0.25f, image.color.a, 4);
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(0f, group.alpha, 4);
        Assert.Equal(new Vector2(300, 50), rt.sizeDelta);
        Assert.Equal(new Vector2(10, -20), rt.anchoredPosition);
        Assert.Equal(Color.red, label.color);

        image.FadeTo(1f, 1f);
        ui.Frame();
        // The earlier fade and fill on this image have finished and no longer count, so the kill
        // finds one tween.
        Assert.Equal(1, Tweens.Kill(image));
        float a = image.color.a;
        ui.Frame();
        Assert.Equal(a, image.color.a);
    }
}
