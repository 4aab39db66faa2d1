using Kestrune.Content.Effects;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Rewards;

/// <summary>
/// The lucky spin menu: a wheel of eight sectors painted on a texture, a pointer at the top, the
/// free spin button and the ad spin button with the spins left.
/// </summary>
public static class LuckyWheelContent
{
    public const int TEXTURE_SIZE = 512;
    public const float WHEEL_SIZE = 900f;

    /// <summary>How often each sector is drawn, out of 100; the jackpot is rare.</summary>
    public static readonly int[] Weights = [30, 10, 22, 10, 2, 6, 12, 8];

    private static readonly Color Orange = new(1f, 0.55f, 0.12f, 1f);
    private static readonly Color Purple = new(0.6f, 0.35f, 0.9f, 1f);
    private static readonly Color Grey = new(0.62f, 0.64f, 0.7f, 1f);

    /// <summary>Sector colours: grey for the sectors that pay nothing, gold for the jackpot.</summary>
    public static readonly Color[] SectorColors = [Blue, Grey, Green, Grey, Gold, Red, Orange, Grey];

    public static LuckySpin Build(RectTransform canvas)
    {
        var root = Fill(canvas.transform, "LuckySpin");
        root.sceneObject.SetActive(false);
        Veil(root.transform);
        var card = RewardsContent.Panel(root.transform, "Card", new Vector2(1100f, 1650f), new Vector2(0f, 40f), new Color(0.16f, 0.17f, 0.3f, 1f), GoldDark);
        var title = Label(card.transform, "tTitle", "LUCKY_SPIN", 110, Gold, 8f);
        title.rectTransform.anchorMin = title.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        title.rectTransform.anchoredPosition = new Vector2(0f, -130f);
        // Clear of the close button in the corner: a longer title shrinks instead.
        title.rectTransform.sizeDelta = new Vector2(800f, 165f);

        var spin = root.sceneObject.AddComponent<LuckySpin>();
        spin.rewards = (int[])Weights.Clone();

        // The rim stays still; the face inside turns.
        var rim = Node(card.transform, "WheelRim", new Vector2(0.5f, 0.5f), new Vector2(WHEEL_SIZE + 60f), new Vector2(0f, 90f));
        Paint(rim, GoldDark, Circle("WheelRim"));
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8f;
            var r = (WHEEL_SIZE + 30f) * 0.5f;
            var bulb = Node(rim.transform, "Bulb" + i, new Vector2(0.5f, 0.5f), new Vector2(22f), new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
            Paint(bulb, i % 2 == 0 ? Color.white : Gold, Circle("WheelBulb"));
        }
        var face = Node(rim.transform, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(WHEEL_SIZE), Vector2.Zero);
        Paint(face, Color.white).sceneObject.AddComponent<PaintOnShow>().sprite = WheelFace;
        for (var i = 0; i < 8; i++) SectorLabel(face, i);
        var hub = Node(rim.transform, "Hub", new Vector2(0.5f, 0.5f), new Vector2(150f), Vector2.Zero);
        Paint(hub, GoldDark, Circle("WheelHubRim"));
        Paint(Node(hub.transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(112f), Vector2.Zero), Gold, Circle("WheelHub"));
        spin.spin = face.transform;

        // The pointer: a red wedge over the top of the rim, its tip into the wheel.
        var pointer = Node(rim.transform, "Pointer", new Vector2(0.5f, 1f), new Vector2(110f, 130f), new Vector2(0f, -20f));
        Paint(pointer, Color.white, new Sprite("WheelPointer", PaintPointer()));

        spin.bSpin = ChunkyButton(card.transform, "bSpin", "FREE_SPIN", new Vector2(0.5f, 0f), new Vector2(520f, 190f), new Vector2(-270f, 170f),
            Green, GreenDark, Color.white, 70, pulse: true);
        spin.bReward = ChunkyButton(card.transform, "bReward", "", new Vector2(0.5f, 0f), new Vector2(480f, 190f), new Vector2(270f, 170f),
            Blue, BlueDark, Color.white, 64);
        var adFace = spin.bReward.transform.Find("Face")!;
        // The words take the whole face, on two lines where they are long; the spins left sit on a
        // badge over the button's corner.
        var adLabel = Label(adFace, "tLabel", "AD_SPIN", 64, Color.white, 6f);
        adLabel.wrap = true;
        adLabel.lineSpacing = 0.9f;
        adLabel.rectTransform.sizeDelta = new Vector2(480f - ButtonMargin(new Vector2(480f, 190f)), 150f);
        adLabel.rectTransform.anchoredPosition = new Vector2(0f, -8f);
        var left = Pill(spin.bReward.transform, "SpinsLeft", new Vector2(1f, 1f), new Vector2(150f, 68f), new Vector2(-50f, 18f), Night, Ink);
        spin.tReward = InPill(Label(left.transform, "tReward", "6/6", 46, Gold, 4f));

        spin.bClose = CloseButton(card.transform);
        var view = root.sceneObject.AddComponent<LuckyWheelView>();
        view.wheel = spin;
        return spin;
    }

    /// <summary>A round red close button at the top right of a card.</summary>
    public static Button CloseButton(Transform card)
    {
        var b = ChunkyButton(card, "bClose", "×", new Vector2(1f, 1f), new Vector2(140f, 140f), new Vector2(-60f, -60f), Red, RedDark, Color.white, 80);
        return b;
    }

    /// <summary>The local angle (degrees, counter-clockwise from +x) of sector <paramref name="i"/>'s middle.</summary>
    /// <remarks>A turn of 45 × i degrees brings sector i under the pointer at the top.</remarks>
    public static float SectorAngle(int i) => 90f - 45f * i;

    private static void SectorLabel(RectTransform face, int i)
    {
        var coins = LuckySpin.SECTOR_COINS[i];
        var a = SectorAngle(i) * MathF.PI / 180f;
        var r = WHEEL_SIZE * 0.33f;
        var node = Node(face.transform, "Sector" + i, new Vector2(0.5f, 0.5f), new Vector2(260f, 120f), new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        // Reads outwards, like the sector's own spoke; on the lower half turned round to read inwards,
        // so no label stands upside down at rest (the coin stays on the hub's side).
        var flip = LabelFlipped(i);
        node.transform.localRotation = Rotations.Euler(0f, 0f, LabelAngle(i));
        var text = Label(node.transform, "tCoins", coins > 0 ? "" : "WHEEL_MISS",
            coins >= 1000 ? 70 : 62, coins > 0 ? Color.white : new Color(0.95f, 0.95f, 0.98f, 1f), 6f);
        // Amounts in the language's separators ("3,000", "3.000"), rewritten on a switch.
        if (coins > 0) Plinth.I18nElement.BindNumber(text, coins);
        text.rectTransform.Stretch();
        if (coins > 0) Coin(node.transform, "Coin", new Vector2(0.5f, 0.5f), 58f, new Vector2(0f, flip ? 78f : -78f));
    }

    // The sectors whose middle lies below the hub.
    private static bool LabelFlipped(int i) => MathF.Sin(SectorAngle(i) * MathF.PI / 180f) < -1e-3f;

    /// <summary>The turn (degrees, counter-clockwise) of sector <paramref name="i"/>'s label on the face at rest.</summary>
    public static float LabelAngle(int i) => SectorAngle(i) - 90f + (LabelFlipped(i) ? 180f : 0f);

    private static readonly Lazy<Sprite> WheelFace = new(() => new Sprite("LuckyWheel", PaintWheel()));

    private static Texture2D PaintWheel()
    {
        var tex = new Texture2D(TEXTURE_SIZE, TEXTURE_SIZE, "LuckyWheel") { repeat = false };
        var c = (TEXTURE_SIZE - 1) * 0.5f;
        var radius = TEXTURE_SIZE * 0.5f;
        var clear = new Color(0f, 0f, 0f, 0f);
        for (var y = 0; y < TEXTURE_SIZE; y++)
        {
            for (var x = 0; x < TEXTURE_SIZE; x++)
            {
                var dx = x - c;
                var dy = c - y;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > radius)
                {
                    tex.SetPixel(x, y, clear);
                    continue;
                }
                var phi = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                var sector = (int)MathF.Round((90f - phi) / 45f);
                sector = ((sector % 8) + 8) % 8;
                var local = 90f - 45f * sector - phi;
                local = ((local + 540f) % 360f) - 180f;
                Color col;
                if (MathF.Abs(local) > 21.6f) col = Color.white; // the spokes between sectors
                else
                {
                    col = SectorColors[sector];
                    // A lighter band towards the rim gives the flat sectors a little depth.
                    if (d > radius * 0.82f) col = Color.Lerp(col, Color.white, 0.18f);
                    else if (d < radius * 0.3f) col = Color.Lerp(col, Color.black, 0.12f);
                }
                // Soft edge against the rim.
                if (d > radius - 1.5f) col = col.WithAlpha(MathF.Max(0f, radius - d) / 1.5f);
                tex.SetPixel(x, y, col);
            }
        }
        tex.Apply();
        return tex;
    }

    private static Texture2D PaintPointer()
    {
        const int w = 110, h = 130;
        var tex = new Texture2D(w, h, "WheelPointer") { repeat = false };
        for (var y = 0; y < h; y++)
        {
            // Widest at the top, a point at the bottom.
            var half = (1f - y / (float)(h - 1)) * (w * 0.5f);
            for (var x = 0; x < w; x++)
            {
                var off = MathF.Abs(x - (w - 1) * 0.5f);
                Color col = off <= half - 9f ? Red : off <= half ? RedDark : new Color(0f, 0f, 0f, 0f);
                tex.SetPixel(x, y, col);
            }
        }
        tex.Apply();
        return tex;
    }
}

/// <summary>The wheel's sounds: a tick each time a sector passes the pointer, a fanfare on the prize.</summary>
public sealed class LuckyWheelView : Behaviour
{
    public LuckySpin? wheel;
    [NotCopied] private int _lastSector;
    [NotCopied] private bool _bound;
    [NotCopied] private Action<int>? _onEnded;

    protected override void Start()
    {
        if (wheel == null || _bound) return;
        _bound = true;
        _onEnded = _ => Play("Reward");
        wheel.onSpinEnded += _onEnded;
    }

    protected override void LateUpdate()
    {
        var w = wheel;
        if (w == null || !w.spinning) return;
        var sector = (int)MathF.Floor(w.wheelAngle / LuckySpin.SECTOR_DEGREES);
        if (sector == _lastSector) return;
        _lastSector = sector;
        Play("WheelTick");
    }

    private static void Play(string name)
    {
        var sound = KRManager.instance?.soundManager;
        if (sound != null && !sound.destroyed) sound.PlayEffect(name, 0.8f, "", 0.03f);
    }
}
