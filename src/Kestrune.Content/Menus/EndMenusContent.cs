using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using static Kestrune.Content.Menus.MenuWidgets;

namespace Kestrune.Content.Menus;

/// <summary>
/// The win and lose menus: pop-ups over a dimmed world. The win card slides in from above with three
/// stars and a pulsing next button; the lose card pops up with a skip-by-ad offer and retry.
/// </summary>
public static class EndMenusContent
{
    public static MenuWin BuildWin(RectTransform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rt = Fill(canvas.transform, "MenuWin");
        var menu = rt.sceneObject.AddComponent<MenuWin>();
        Veil(rt.transform).sceneObject.AddComponent<FadeIn>();

        var card = CardWithRibbon(rt, "Panel", 1120f, Gold, GoldDark, out var ribbon);
        menu.panel = card;
        menu.tTitle = InPill(Label(ribbon.transform, "tTitle", "", 84, Color.white, 7f));
        
        // Three stars, the middle one raised and larger; each pops in after the slide.
        var stars = Node(card.transform, "Stars", new Vector2(0.5f, 0.5f), new Vector2(900f, 400f), new Vector2(0f, 60f));
        for (var i = 0; i < 3; i++)
        {
            var middle = i == 1;
            var star = Label(stars.transform, "Star" + i, "★", middle ? 330 : 250, Gold, 10f);
            star.outlineColor = GoldDark;
            star.rectTransform.sizeDelta = new Vector2(340f, 380f);
            star.rectTransform.anchoredPosition = new Vector2((i - 1) * 280f, middle ? 40f : -20f);
            var pop = star.sceneObject.AddComponent<PopIn>();
            pop.delay = 0.35f + i * 0.12f;
            pop.from = 0f;
        }

        menu.bNext = ChunkyButton(card.transform, "bNext", "NEXT", new Vector2(0.5f, 0f), new Vector2(680f, 230f), new Vector2(0f, 200f),
            Green, GreenDark, Color.white, 112, pulse: true);
        rt.sceneObject.SetActive(false);
        return menu;
    }

    public static MenuLose BuildLose(RectTransform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var rt = Fill(canvas.transform, "MenuLose");
        var menu = rt.sceneObject.AddComponent<MenuLose>();
        Veil(rt.transform).sceneObject.AddComponent<FadeIn>();

        var card = CardWithRibbon(rt, "Panel", 1280f, Red, RedDark, out var ribbon);
        card.sceneObject.AddComponent<PopIn>();
        var title = InPill(Label(ribbon.transform, "tTitle", "", 84, Color.white, 7f));
        var levelTitle = title.sceneObject.AddComponent<LevelTitle>();
        levelTitle.key = "LEVEL_FAILED";

        var face = Label(card.transform, "Sad", "☹", 300, new Color(0.6f, 0.62f, 0.68f, 1f), 0f);
        face.rectTransform.sizeDelta = new Vector2(400f, 360f);
        face.rectTransform.anchoredPosition = new Vector2(0f, 300f);
        var sub = Label(card.transform, "tSub", "TANK_DESTROYED", 60, new Color(0.35f, 0.33f, 0.3f, 1f), 0f);
        sub.rectTransform.anchoredPosition = new Vector2(0f, 110f);
        sub.rectTransform.sizeDelta = new Vector2(920f, 90f);

        menu.bSkip = ChunkyButton(card.transform, "bSkip", "SKIP", new Vector2(0.5f, 0f), new Vector2(760f, 220f), new Vector2(0f, 450f),
            Gold, GoldDark, Ink, 84, pulse: true);
        // Wide enough for the word in every language ("PUBBLICITÀ").
        var ad = Pill(menu.bSkip.transform, "AdBadge", new Vector2(0f, 1f), new Vector2(250f, 90f), new Vector2(80f, -6f), Blue, BlueDark);
        InPill(Label(ad.transform, "tAd", "AD", 48, Color.white, 4f));
        menu.bRetry = ChunkyButton(card.transform, "bRetry", "RETRY", new Vector2(0.5f, 0f), new Vector2(560f, 190f), new Vector2(0f, 170f),
            Blue, BlueDark, Color.white, 84);

        rt.sceneObject.SetActive(false);
        return menu;
    }

    // How far the title ribbon stands out above its card.
    private const float RibbonOverhang = 75f;

    // A cream card with a coloured ribbon across its top edge for the title.
    // The card sits in a node that keeps it between the top bar and the ad banner on any window.
    private static RectTransform CardWithRibbon(RectTransform menu, string name, float height, Color ribbonColor, Color ribbonRim, out RectTransform ribbon)
    {
        var band = Fill(menu.transform, "Band");
        band.sceneObject.AddComponent<FitInBand>().contentHeight = height + RibbonOverhang + 20f;
        // Centred on the band, less half the ribbon standing out above the card.
        var card = Node(band.transform, name, new Vector2(0.5f, 0.5f), new Vector2(1040f, height), new Vector2(0f, -RibbonOverhang * 0.5f));
        Paint(Node(card.transform, "Rim", new Vector2(0.5f, 0.5f), new Vector2(1040f, height), new Vector2(0f, -20f)), new Color(0.72f, 0.66f, 0.56f, 1f), Rounded("CardRim", 80f));
        Paint(Fill(card.transform, "Face"), Card, Rounded("Card", 80f), raycast: true);
        ribbon = Pill(card.transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(1140f, 190f), new Vector2(0f, -20f), ribbonColor, ribbonRim);
        return card;
    }
}

/// <summary>Fades its image in from transparent each time it shows.</summary>
public sealed class FadeIn : Behaviour
{
    public float duration = 0.25f;
    private float _alpha = -1f;

    protected override void OnEnable()
    {
        var image = sceneObject.GetComponent<Image>();
        if (image == null) return;
        if (_alpha < 0f) _alpha = image.color.a;
        Tweens.Kill(image);
        image.color = image.color.WithAlpha(0f);
        image.FadeTo(_alpha, duration).SetUpdate(true);
    }
}

/// <summary>Pops its node up from a smaller scale each time it shows.</summary>
public sealed class PopIn : Behaviour
{
    public float from = 0.6f;
    public float duration = 0.35f;
    public float delay;

    protected override void OnEnable()
    {
        transform.KillTweens();
        transform.localScale = new Vector3(from, from, 1f);
        transform.ScaleTo(Vector3.One, duration).SetDelay(delay).SetEase(Ease.OutBack).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        transform.KillTweens();
        transform.localScale = Vector3.One;
    }
}

/// <summary>Writes the saved level into its text through the table key <see cref="key"/> each time it shows.</summary>
public sealed class LevelTitle : KRBehaviour
{
    public string key = "LEVEL";

    protected override void OnEnable()
    {
        var text = sceneObject.GetComponent<Text>();
        if (text == null) return;
        var level = dataManager?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
        Plinth.I18nElement.Bind(text, key, level);
    }
}
