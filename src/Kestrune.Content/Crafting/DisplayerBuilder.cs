using System.Numerics;
using Kestrune.Content.Effects;
using Kestrune.Content.Tanks;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>
/// One displayer: a two-tier pedestal about 2 across in its kind's colour (grey while locked), the part
/// floating and turning above it, a glow column, a padlock, five upgrade stars along its front edge, a
/// pickup volume and an interaction zone of the same size, and a price label with a coin icon on the
/// screen canvas. The padlock and the stars stand on the edge that faces the follow camera (−Z), tipped
/// back towards it.
/// </summary>
public static class DisplayerBuilder
{
    /// <summary>
    /// Radius of both the pickup volume and the interaction zone: one size, so the zone timer runs only
    /// where walking in also takes the part.
    /// </summary>
    public const float ReachRadius = 1.2f;

    /// <summary>How far the padlock and the stars are tipped back to face the follow camera.</summary>
    public const float FaceCameraTilt = 40f;

    public static Displayer Build(Transform parent, TankPartInfo part, Vector3 position, RectTransform labels, int requiredLevel)
    {
        var o = CraftingLook.Node(parent, "Displayer_" + part.label, position);
        var t = o.transform;
        var pickup = o.AddComponent<SphereCollider>();
        pickup.isTrigger = true;
        pickup.radius = ReachRadius;
        pickup.center = new Vector3(0f, 0.6f, 0f);

        var outer = CraftingLook.Prim(t, "ExterieurBase", PrimitiveType.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(2f, 0.12f, 2f), CraftingLook.LockGrey);
        var inner = CraftingLook.Prim(t, "InterieurBase", PrimitiveType.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(1.5f, 0.08f, 1.5f), CraftingLook.LockGrey);

        // The marker cube is an editing aid (drawn only in gizmo mode); its child ring shows while unlocked.
        var gizmo = CraftingLook.Prim(t, "CubeGizmo", PrimitiveType.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(0.2f), CraftingLook.White);
        var (kindInner, _) = Displayer.KindColors(part.displayerType);
        var ring = CraftingLook.Prim(gizmo.transform, "Ring", PrimitiveType.Torus, new Vector3(0f, -1.9f, 0f), new Vector3(11.5f, 2f, 11.5f), kindInner);
        ring.GetComponent<MeshRenderer>()!.sharedMaterial = CraftingLook.Mat(kindInner, unlit: true);

        var holder = CraftingLook.Node(t, "ObjectHolder", new Vector3(0f, 1.05f, 0f));
        holder.transform.localScale = new Vector3(0.55f);
        var template = TankContent.LoadPart(part.path);
        if (template != null)
        {
            var shown = SceneObject.Instantiate(template, holder.transform);
            shown.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            shown.SetActive(true);
            var tp = shown.GetComponentInChildren<TankParts>(true);
            if (tp != null && string.IsNullOrEmpty(tp.label)) tp.label = part.label;
        }

        var green = Glow(t, "GreenVfx", DisplayerType.WheelsDisplayer);
        var blue = Glow(t, "BlueVfx", DisplayerType.ArmorDisplayer);
        var orange = Glow(t, "OrangeVfx", DisplayerType.HeadDisplayer);
        var lockedVfx = CraftingLook.Prim(t, "LockedVfx", PrimitiveType.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(1.4f, 0.75f, 1.4f), new Color(0.55f, 0.57f, 0.62f, 0.35f));
        lockedVfx.GetComponent<MeshRenderer>()!.sharedMaterial = CraftingLook.Mat(new Color(0.55f, 0.57f, 0.62f, 0.35f), unlit: true);

        var padlock = CraftingLook.Node(t, "Lock", new Vector3(0f, 0.95f, -1.05f));
        padlock.transform.localRotation = Rotations.Euler(FaceCameraTilt, 0f, 0f);
        CraftingLook.Prim(padlock.transform, "LockBody", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.5f, 0.42f, 0.18f), CraftingLook.Gold);
        CraftingLook.Prim(padlock.transform, "Shackle", PrimitiveType.Torus, new Vector3(0f, 0.25f, 0f), new Vector3(0.36f, 1.2f, 0.36f), CraftingLook.LockGrey, Rotations.Euler(90f, 0f, 0f));
        CraftingLook.Prim(padlock.transform, "Keyhole", PrimitiveType.Cylinder, new Vector3(0f, -0.02f, -0.1f), new Vector3(0.09f, 0.02f, 0.09f), CraftingLook.Ink, Rotations.Euler(90f, 0f, 0f));

        var stars = CraftingLook.Node(t, "Stars", new Vector3(0f, 0.5f, -1.06f));
        stars.transform.localRotation = Rotations.Euler(FaceCameraTilt, 0f, 0f);
        for (var i = 0; i < DataManager.MAX_PART_LEVEL; i++)
            CraftingLook.Prim(stars.transform, "Star", PrimitiveType.Cube, new Vector3((i - 2) * 0.27f, 0f, 0f), new Vector3(0.16f, 0.16f, 0.05f), CraftingLook.Gold, Rotations.Euler(0f, 0f, 45f));

        var zone = new SceneObject("Zone", t) { tag = Player.DISPLAYER_ZONE_TAG };
        var zoneVolume = zone.AddComponent<SphereCollider>();
        zoneVolume.isTrigger = true;
        zoneVolume.radius = ReachRadius;
        zoneVolume.center = new Vector3(0f, 0.6f, 0f);

        var d = o.AddComponent<Displayer>();
        d.label = part.label;
        d.startPart = part.startPart;
        d.displayerType = part.displayerType;
        d.objectHolder = holder;
        d.cubeGizmo = gizmo;
        d.gizmoMode = false;
        d.canRotate = true;
        d.rotationSpeed = 50f;
        d.canFloat = true;
        d.floatAltitude = 1.4f;
        d.floatDuartion = 1.1f;
        d.interieurBase = inner.GetComponent<MeshRenderer>();
        d.exterieurBase = outer.GetComponent<MeshRenderer>();
        d.greenVfx = green;
        d.blueVfx = blue;
        d.orangeVfx = orange;
        d.lockObj = padlock;
        d.lockedVfx = lockedVfx;
        d.colldier = pickup;
        d.price = part.suggestedPrice;
        d.requiredLvl = requiredLevel;
        d.starHolder = stars;
        d.starSetter = StarsSetter.FromChildren(stars);
        // The coin keeps its own colours when affordable and greys out when not (a red tint turned it into a red dot).
        d.canBuyColor = Color.white;
        d.cannotBuyColor = new Color(0.55f, 0.55f, 0.58f, 1f);
        PriceLabel(labels, d);
        // Locked until the first lock update says otherwise.
        d.SetLock(!part.startPart);
        return d;
    }

    private static SceneObject Glow(Transform parent, string name, DisplayerType kind)
    {
        var c = CraftingLook.Glow(kind);
        var g = CraftingLook.Prim(parent, name, PrimitiveType.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(1.4f, 0.75f, 1.4f), c);
        g.GetComponent<MeshRenderer>()!.sharedMaterial = CraftingLook.Mat(c, unlit: true);
        g.SetActive(false);
        return g;
    }

    private static readonly Lazy<Sprite> CoinSprite = new(() => new Sprite("Coin", EffectSprites.CoinTexture()) { shape = SpriteShape.Textured });

    // The price floats over the pedestal on the screen canvas: a coin icon and the amount.
    private static void PriceLabel(RectTransform labels, Displayer d)
    {
        var holder = RectTransform.Create("Price_" + d.label, labels.transform);
        holder.sizeDelta = new Vector2(240f, 96f);
        var anchor = holder.sceneObject.AddComponent<WorldAnchor>();
        anchor.target = d.transform;
        anchor.worldOffset = new Vector3(0f, 2.3f, 0f);
        var pill = holder.sceneObject.AddComponent<Image>();
        pill.sprite = new Sprite("PricePill") { shape = SpriteShape.RoundedRectangle, cornerRadius = 48f };
        pill.color = new Color(0.1f, 0.1f, 0.16f, 0.72f);
        pill.raycastTarget = false;

        var coin = RectTransform.Create("iPrice", holder.transform);
        coin.sizeDelta = new Vector2(62f, 62f);
        coin.anchoredPosition = new Vector2(-82f, 0f);
        var icon = coin.sceneObject.AddComponent<Image>();
        icon.sprite = CoinSprite.Value;
        icon.color = Color.white;
        icon.raycastTarget = false;

        var text = RectTransform.Create("tPrice", holder.transform);
        // From the coin to the pill's round end: "1,500" stands clear of both, a longer price shrinks.
        text.sizeDelta = new Vector2(150f, 90f);
        text.anchoredPosition = new Vector2(28f, 0f);
        var t = text.sceneObject.AddComponent<Text>();
        t.fontSize = 52;
        t.bold = true;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Color.white;
        t.raycastTarget = false;
        t.wrap = false;
        t.text = CraftingGround.Text(d.price);
        Menus.MenuWidgets.Fit(t);

        d.priceHolder = holder.sceneObject;
        d.iPrice = icon;
        d.tPrice = t;
    }
}
