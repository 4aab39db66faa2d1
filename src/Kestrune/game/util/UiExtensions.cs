using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public static class KrRectTransformExtensions
{
    /// <summary>Left inset of a stretched rectangle (the lower-left offset's x).</summary>
    public static void SetLeft(this RectTransform that, float left) => that.offsetMin = new Vector2(left, that.offsetMin.Y);

    /// <summary>Right inset (the negated upper-right offset's x).</summary>
    public static void SetRight(this RectTransform that, float right) => that.offsetMax = new Vector2(-right, that.offsetMax.Y);

    /// <summary>Top inset (the negated upper-right offset's y).</summary>
    public static void SetTop(this RectTransform that, float top) => that.offsetMax = new Vector2(that.offsetMax.X, -top);

    /// <summary>Bottom inset (the lower-left offset's y).</summary>
    public static void SetBottom(this RectTransform that, float bottom) => that.offsetMin = new Vector2(that.offsetMin.X, bottom);
}

public static partial class KrSceneObjectExtensions
{
    /// <summary>A new UI node named <paramref name="n"/> under <paramref name="that"/>: position zero, scale one, size (x, y).</summary>
    public static RectTransform AddSceneObjectRT(this SceneObject that, string n, float x, float y)
    {
        var rt = RectTransform.Create(n, that.transform);
        rt.transform.localPosition = Vector3.Zero;
        rt.transform.localScale = Vector3.One;
        rt.sizeDelta = new Vector2(x, y);
        return rt;
    }

    /// <summary>Sets the layer of <paramref name="that"/> and of every descendant.</summary>
    public static void SetLayerRec(this SceneObject that, int layer)
    {
        that.layer = layer;
        foreach (var child in that.transform.children) child.sceneObject.SetLayerRec(layer);
    }

    /// <summary>Every material slot of every renderer on <paramref name="that"/> and below becomes <paramref name="mat"/>.</summary>
    public static void ChangeAllMaterial(this SceneObject that, Material mat)
    {
        foreach (var r in that.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var slots = new Material?[Math.Max(1, r.materialCount)];
            Array.Fill(slots, mat);
            r.sharedMaterials = slots;
        }
    }

    /// <summary>Stops the fades of the images and texts on <paramref name="that"/> and below, and fades their alpha to <paramref name="fade"/>.</summary>
    public static void FadeAll(this SceneObject that, float fade, float time)
    {
        foreach (var g in that.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (g is not (Image or Text)) continue;
            Tweens.Kill(g);
            ExtensionMethodAnimation.FadeTo(g, fade, time);
        }
    }
}
