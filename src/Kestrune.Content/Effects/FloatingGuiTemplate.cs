using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Effects;

/// <summary>
/// The floating coin number "FlaotingGui": a spinning 3D coin with "+ N" beside it in bold gold
/// letters with a dark outline, on the object's own overlay canvas (see <see cref="FloatingGui"/>).
/// </summary>
public static class FloatingGuiTemplate
{
    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate(VfxManager.FLOATING_GUI);
        var gui = root.AddComponent<FloatingGui>();
        gui.fadeDuration = 1.5f;
        gui.floatDuration = 1.5f;
        gui.floatCoeff = 2.5f;
        gui.coinRotationSpeed = 300f;
        gui.textWorldHeight = 1.1f;
        gui.textLocalOffset = new Vector3(-0.25f, 0f, 0f);

        var coin = new SceneObject("Coin", root.transform);
        coin.transform.localPosition = new Vector3(-0.75f, 0f, 0f);
        var mesh = new Mesh("FloatingCoin");
        // The coin's face looks along −Z (towards the camera behind), and it spins about its up axis.
        var face = Rotations.Euler(90f, 0f, 0f);
        mesh.AddPart(PrimitiveType.Cylinder, Vector3.Zero, face, new Vector3(0.8f, 0.06f, 0.8f));
        mesh.AddPart(PrimitiveType.Cylinder, Vector3.Zero, face, new Vector3(0.56f, 0.075f, 0.56f), 1);
        var r = coin.AddComponent<MeshRenderer>();
        r.sharedMesh = mesh;
        r.castShadow = false;
        r.sharedMaterials =
        [
            new Material(EffectPalette.Gold, "FloatingCoin") { emissionColor = EffectPalette.Gold * 0.35f },
            new Material(EffectPalette.GoldDark, "FloatingCoinInset") { emissionColor = EffectPalette.GoldDark * 0.3f },
        ];
        gui.coin = coin.transform;

        var canvasRt = RectTransform.Create("Canvas", root.transform);
        var canvas = canvasRt.sceneObject.AddComponent<Canvas>();
        // Under the menus and pop-ups, which cover the world and what floats in it.
        canvas.sortingOrder = -10;
        gui.canvasGroup = canvasRt.sceneObject.AddComponent<CanvasGroup>();
        gui.canvasGroup.blocksRaycasts = false;
        gui.canvasGroup.interactable = false;

        var label = RectTransform.Create("tCoinCount", canvasRt.transform);
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.Zero;
        label.pivot = new Vector2(0f, 0.5f);
        label.sizeDelta = new Vector2(600f, 130f);
        var text = label.sceneObject.AddComponent<StyledText>();
        text.text = "+ 0";
        text.fontSize = 100;
        text.bold = true;
        text.wrap = false;
        text.alignment = TextAnchor.MiddleLeft;
        text.color = EffectPalette.GoldLight;
        text.outlineColor = EffectPalette.Ink;
        text.outlineWidth = 8f;
        text.shadow = true;
        text.raycastTarget = false;
        gui.tCoinCount = text;
        return root;
    }
}
