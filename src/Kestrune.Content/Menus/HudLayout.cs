using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Menus;

/// <summary>
/// The one layout rule of the screen canvas (1248 reference units wide, as tall as the window's shape
/// makes it), so that no screen's panels cover each other:
/// <list type="bullet">
/// <item>Row 1, at the top edge: the back or settings button at the left, the level in the middle, the
/// coin balance at the right.</item>
/// <item>Row 2, under it: one wide bar in the middle (the parts counter on the ground, the level's
/// progress bar once the tank is out); the home screen's round side doors at the edges.</item>
/// <item>Row 3: the boss's place — the BOSS LEVEL banner on the ground, the boss's health bar in the
/// level — with small badges (double coins) at the right edge.</item>
/// <item>Below row 3, two side columns: the tank's stats at the left, the displayer buttons sliding in at
/// the right; the middle stays for the world and its labels.</item>
/// <item>The bottom: the ad banner, the play and enter-tank buttons and the side doors above them.</item>
/// <item>World labels (price tags, the timer) never cover a shown panel or a nearer label: the layer's
/// <c>WorldLabelLayout</c> hides them while they would.</item>
/// </list>
/// Positions are anchored to the top edge, so a shorter window only moves the bottom rows closer.
/// </summary>
public static class HudLayout
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>Centre heights of the rows, from the top edge.</summary>
    public const float Row1 = -160f, Row2 = -320f, Row3 = -485f;

    /// <summary>Tallest panel each row holds.</summary>
    public const float Row1Height = 190f, Row2Height = 120f, Row3Height = 140f;

    /// <summary>Where the side columns start, below row 3 and a gap.</summary>
    public const float ColumnTop = Row3 - Row3Height * 0.5f - 50f;

    /// <summary>
    /// Row 1's middle pill (the level, a screen's title), centred over the row-2 bar, and the coin
    /// balance at the right. The pill is as narrow as "LEVEL 30" allows in the longest language at a
    /// size that reads, which leaves the balance room for seven digits: pill [424, 824], balance
    /// [840, 1224] of the 1248 units.
    /// </summary>
    public static readonly Vector2 TitlePillSize = new(400f, 150f), TitlePillPosition = new(0f, Row1);

    /// <summary>The coin balance's pill, from the window's top right corner, and its digits' size.</summary>
    public static readonly Vector2 CoinPillSize = new(384f, 140f), CoinPillPosition = new(-24f, Row1);
    public const int CoinFontSize = 64;

    /// <summary>Gap between a panel and the window's side.</summary>
    public const float SideMargin = 36f;

    /// <summary>Gap between stacked panels of a column.</summary>
    public const float ColumnGap = 40f;

    /// <summary>Centre of the <paramref name="index"/>-th panel (from 0, top down) of <paramref name="height"/> in a side column.</summary>
    public static float ColumnSlot(int index, float height) => ColumnTop - height * 0.5f - index * (height + ColumnGap);

    /// <summary>
    /// The panels of the canvas that world labels keep clear of: walking down from the canvas through
    /// layers that stretch over the window (menu roots, pop-up veils, button groups), every child that
    /// does not stretch is a panel. The world-label layer itself is left out.
    /// </summary>
    public static void CollectPanels(RectTransform canvas, RectTransform labels, List<RectTransform> into)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        foreach (var child in canvas.transform.children)
        {
            if (child.sceneObject.GetComponent<RectTransform>() is not { } rt || rt == labels) continue;
            if (Stretches(rt)) CollectPanels(rt, labels, into);
            else into.Add(rt);
        }
    }

    private static bool Stretches(RectTransform rt)
    {
        var span = rt.anchorMax - rt.anchorMin;
        return span.X >= 0.9f && span.Y >= 0.5f;
    }
}

/// <summary>
/// Keeps a card (the win and lose panels) in the band between the top bar and the ad banner: the node
/// stretches over its parent, sits centred in the band and shrinks, never grows, when the window is too
/// short for <see cref="contentHeight"/>.
/// </summary>
public sealed class FitInBand : Behaviour
{
    /// <summary>Canvas units kept free at the top (the top bar) and at the bottom (the ad banner).</summary>
    public float topReserve = -HudLayout.Row1 + HudLayout.Row1Height * 0.5f + 60f;
    public float bottomReserve = 230f;

    /// <summary>Height of what the node holds, overhangs included.</summary>
    public float contentHeight = 1200f;

    protected override void LateUpdate()
    {
        if (sceneObject.GetComponent<RectTransform>() is not { } rt || rt.parentRect is not { } parent) return;
        var available = parent.rect.height - topReserve - bottomReserve;
        var s = Math.Clamp(available / contentHeight, 0.5f, 1f);
        var scale = new Vector3(s, s, 1f);
        if (transform.localScale != scale) transform.localScale = scale;
        var y = (bottomReserve - topReserve) * 0.5f;
        if (rt.anchoredPosition.Y != y) rt.anchoredPosition = new Vector2(0f, y);
    }
}
