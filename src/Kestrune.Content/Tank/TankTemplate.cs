using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Tanks.TankLook;

namespace Kestrune.Content.Tanks;

/// <summary>
/// The tank template: an empty tank whose first three children are the base, armour and cannon mount
/// points, with its targeting query, its health bar (a widget kept over the tank on its own small
/// canvas), and the boarding rings. The dock's caption (<see cref="Tank.textHolder"/>) belongs to the crafting ground.
/// </summary>
public static class TankTemplate
{
    public const float ArmorMountHeight = BaseParts.TopHeight;
    public const float CannonMountHeight = BaseParts.TopHeight + ArmorParts.TopHeight;

    /// <summary>Cannon turn rate, degrees per second.</summary>
    public const float RotationSpeed = 240f;

    /// <summary>Height above the tank's origin where its health bar floats.</summary>
    public const float HpBarHeight = 2.6f;

    /// <summary>Health-bar canvases draw under the menus.</summary>
    public const int HpCanvasSortingOrder = -10;

    private static readonly Color BarBack = new(0.1f, 0.1f, 0.14f, 0.85f);
    private static readonly Color BarFront = Hex("#4CD964");
    private static readonly Color BarTrail = Hex("#FFF1A8");

    internal static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("Tank");
        var t = root.transform;
        // Order matters: the dock and the completeness test read children 0, 1, 2 as the slots.
        Node(t, "BasePoint", Vector3.Zero);
        Node(t, "ArmorPoint", new Vector3(0f, ArmorMountHeight, 0f));
        var cannonPoint = Node(t, "CannonPoint", new Vector3(0f, CannonMountHeight, 0f));

        var targets = root.AddComponent<TargetManager>();
        targets.range = 12.5f;
        targets.layerMask = Collision.GameLayers.TargetMask;

        var tank = root.AddComponent<Tank>();
        tank.canMove = false;
        tank.speed = 3f;
        tank.rotationSpeed = RotationSpeed;
        tank.targetManager = targets;
        tank.canon = cannonPoint.transform;
        tank.hpBar = BuildHpBar(t, t, HpBarHeight);
        tank.circleChecker = BuildRings(t);
        return root;
    }

    /// <summary>
    /// A health bar on its own canvas under <paramref name="parent"/>, kept over <paramref name="follow"/>
    /// at <paramref name="height"/>. Usable for anything that shows a bar (bosses, coin boxes…).
    /// </summary>
    /// <summary>
    /// A health bar on a canvas of its own under <paramref name="parent"/>: over <paramref name="follow"/>
    /// (raised by <paramref name="height"/>), or, <paramref name="inHud"/>, in the interface's boss row,
    /// where nothing of the level or the interface hides it.
    /// </summary>
    public static HpBar BuildHpBar(Transform parent, Transform follow, float height, float width = 230f, bool inHud = false)
    {
        var canvasRect = RectTransform.Create("HpCanvas", parent);
        var canvas = canvasRect.sceneObject.AddComponent<Canvas>();
        canvas.sortingOrder = HpCanvasSortingOrder;
        canvasRect.Stretch();

        var rounded = new Sprite("HpRounded") { shape = SpriteShape.RoundedRectangle, cornerRadius = 14f };
        var barRect = RectTransform.Create("HpBar", canvasRect.transform);
        barRect.sizeDelta = new Vector2(width, 40f);
        var back = barRect.sceneObject.AddComponent<Image>();
        back.sprite = rounded;
        back.color = BarBack;
        back.raycastTarget = false;

        var follow2 = Fill(barRect, "followFill", BarTrail, rounded);
        var direct = Fill(barRect, "directFill", BarFront, rounded);

        if (inHud)
        {
            barRect.anchorMin = barRect.anchorMax = Menus.HudLayout.Top;
            barRect.anchoredPosition = new Vector2(0f, Menus.HudLayout.Row3);
            barRect.sizeDelta = new Vector2(width, 56f);
        }
        else
        {
            var anchor = barRect.sceneObject.AddComponent<WorldAnchor>();
            anchor.target = follow;
            anchor.worldOffset = new Vector3(0f, height, 0f);
        }

        var bar = barRect.sceneObject.AddComponent<HpBar>();
        bar.directFill = direct;
        bar.followFill = follow2;
        barRect.sceneObject.SetActive(false);
        return bar;
    }

    private static Image Fill(RectTransform bar, string name, Color color, Sprite sprite)
    {
        var rt = RectTransform.Create(name, bar.transform);
        rt.Stretch();
        rt.offsetMin = new Vector2(6f, 6f);
        rt.offsetMax = new Vector2(-6f, -6f);
        var img = rt.sceneObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillOrigin = FillOrigin.Left;
        img.fillAmount = 1f;
        img.raycastTarget = false;
        return img;
    }

    private static CircleChecker BuildRings(Transform parent)
    {
        var holder = Node(parent, "CircleChecker", new Vector3(0f, 0.05f, 0f));
        var checker = holder.AddComponent<CircleChecker>();
        checker.greenCircle = Ring(holder.transform, "GreenCircle", 2.9f, BaseGreen);
        checker.blueCircle = Ring(holder.transform, "BlueCircle", 3.4f, ArmorBlue);
        checker.orangeCircle = Ring(holder.transform, "OrangeCircle", 3.9f, CannonOrange);
        holder.SetActive(false);
        return checker;
    }

    private static Transform Ring(Transform parent, string name, float diameter, Color color)
    {
        var ring = Node(parent, name, Vector3.Zero);
        var r = Prim(ring.transform, "Torus", PrimitiveType.Torus, Vector3.Zero, new Vector3(diameter, 0.5f, diameter), color);
        r.GetComponent<MeshRenderer>()!.sharedMaterial = Mat(color, true);
        ring.transform.localScale = Vector3.Zero;
        return ring.transform;
    }
}
