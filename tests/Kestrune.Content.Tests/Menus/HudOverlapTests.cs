using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Menus;

/// <summary>
/// Every screen at the three window shapes we check by eye: the panels drawn on it (the outermost
/// painted widgets: bars, pills, buttons, cards, labels standing alone) never cover one another.
/// </summary>
public class HudOverlapTests
{
    private const float Dt = 1f / 60f;

    public static readonly TheoryData<int, int> Sizes = new() { { 450, 975 }, { 390, 844 }, { 600, 900 } };

    private static (World world, Game game) Boot(int width, int height, int level = 1, int coins = 0, bool column = false)
    {
        // The app shows a window wider than 9:16 with the interface in a centred column of that shape.
        var world = new World { screenWidth = width, screenHeight = height, canvasMaxAspect = column ? 9f / 16f : 0f };
        var store = new MemoryStore();
        if (level != 1) store.SetInt("LEVEL1", level);
        store.SetInt("PLAYERCOINS1", coins);
        var game = GameBoot.Start(world, store);
        Settle(world);
        return (world, game);
    }

    private static void Settle(World world, float seconds = 2f)
    {
        for (var i = 0; i < (int)(seconds / Dt); i++) world.Step(Dt);
    }

    /// <summary>
    /// The panels on the window: each drawn widget belongs to its highest ancestor that does not fill
    /// the window (the layers and menu roots do), and a panel's rect is the bounds of what it draws.
    /// </summary>
    internal static List<(string name, Rect rect)> Panels(World world)
    {
        var drawn = new List<Graphic>();
        Canvas.CollectAllDrawables(world, drawn);
        var w = world.screenWidth;
        var h = world.screenHeight;
        var screen = Rect.MinMaxRect(0f, 0f, w, h);
        bool FillsWindow(Rect r) => r.width >= 0.95f * w && r.height >= 0.95f * h;
        var panels = new Dictionary<SceneObject, Rect>();
        var order = new List<SceneObject>();
        foreach (var g in drawn)
        {
            if (!g.sceneObject.activeInHierarchy || !g.enabled || g.finalColor.a <= 0.02f) continue;
            if (g is Text t && string.IsNullOrWhiteSpace(t.text)) continue;
            if (g is Image { type: ImageType.Filled, fillAmount: <= 0f }) continue;
            var r = g.GetScreenRect();
            // A veil over the window puts what was drawn before it behind a modal panel.
            if (g is Image && FillsWindow(r) && g.finalColor.a >= 0.3f)
            {
                panels.Clear();
                order.Clear();
                continue;
            }
            if (r.width <= 0.5f || r.height <= 0.5f || !r.Overlaps(screen) || FillsWindow(r)) continue;
            var top = g.transform;
            while (top.parent is { } p && p.sceneObject.GetComponent<RectTransform>() is { } prt && !FillsWindow(prt.GetScreenRect())) top = p;
            var key = top.sceneObject;
            // The kit's strip behind the ad banner is the banner's own frame.
            if (key.name == "iBanner") continue;
            if (panels.TryGetValue(key, out var u))
                panels[key] = Rect.MinMaxRect(MathF.Min(u.xMin, r.xMin), MathF.Min(u.yMin, r.yMin), MathF.Max(u.xMax, r.xMax), MathF.Max(u.yMax, r.yMax));
            else
            {
                panels[key] = r;
                order.Add(key);
            }
        }
        return [.. order.Select(o => (o.transform.parent?.name + "/" + o.name, panels[o]))];
    }

    /// <summary>
    /// Every text drawn on a panel reads on it: contrast of at least 4.5 : 1 against the panel under its
    /// centre, or against its own outline when it has one. Texts straight over the world (they have an
    /// outline or a pill of their own) are left out.
    /// </summary>
    internal static void AssertReadable(World world, string screen)
    {
        var drawn = new List<Graphic>();
        Canvas.CollectAllDrawables(world, drawn);
        var faults = new List<string>();
        for (var i = 0; i < drawn.Count; i++)
        {
            // Words and numbers; lone symbols (★, ◀) are pictures, not text to read.
            if (drawn[i] is not Text t || !t.sceneObject.activeInHierarchy || !t.text.Any(char.IsLetterOrDigit)) continue;
            var fg = t.finalColor;
            if (fg.a < 0.5f) continue;
            var centre = t.GetScreenRect().center;
            Color? bg = null;
            if (t is StyledText { outlineWidth: > 0f } st) bg = st.outlineColor;
            else
                for (var j = i - 1; j >= 0 && bg == null; j--)
                    if (drawn[j] is Image img && img.sceneObject.activeInHierarchy && img.finalColor.a >= 0.6f && img.sprite?.texture == null
                        && img.GetScreenRect().Contains(centre))
                        bg = img.finalColor;
            if (bg is not { } b) continue;
            var ratio = Color.ContrastRatio(fg, b);
            if (ratio < 4.5f) faults.Add($"{t.transform.parent?.name}/{t.name} \"{t.text}\" {ratio:0.0}:1 ({fg} on {b})");
        }
        Assert.True(faults.Count == 0, $"{screen}:\n" + string.Join("\n", faults));
    }

    private static void AssertNoOverlap(World world, string screen)
    {
        AssertReadable(world, screen);
        var panels = Panels(world);
        var clashes = new List<string>();
        for (var i = 0; i < panels.Count; i++)
        for (var j = i + 1; j < panels.Count; j++)
        {
            var a = panels[i].rect;
            var b = panels[j].rect;
            // A shared edge or a pixel of rounding is not an overlap.
            var dx = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin);
            var dy = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin);
            if (dx > 1f && dy > 1f) clashes.Add($"{panels[i].name} {a} × {panels[j].name} {b}");
        }
        Assert.True(clashes.Count == 0, $"{screen} at {world.screenWidth}×{world.screenHeight}:\n" + string.Join("\n", clashes));
    }

    public static readonly TheoryData<int, int> SizesAndWide = new() { { 450, 975 }, { 390, 844 }, { 600, 900 }, { 1280, 720 } };

    // The price tags shown: each locked displayer's tag over the crafting ground.
    private static List<(string name, Rect rect)> PriceTags(World world) =>
        [.. world.FindObjectsOfType<Displayer>()
            .Where(d => d.priceHolder is { activeInHierarchy: true } h && h.GetComponent<CanvasGroup>()!.alpha > 0f)
            .Select(d => (d.label, d.priceHolder!.GetComponent<RectTransform>()!.GetScreenRect()))];

    [Theory]
    [MemberData(nameof(SizesAndWide))]
    public void Price_tags_show_apart_at_home_and_while_the_figure_walks_the_ground(int width, int height)
    {
        var (world, game) = Boot(width, height, column: true);
        try
        {
            var locked = world.FindObjectsOfType<Displayer>().Count(d => d.priceHolder is { activeSelf: true });
            void Check(string when)
            {
                var tags = PriceTags(world);
                for (var i = 0; i < tags.Count; i++)
                    for (var j = i + 1; j < tags.Count; j++)
                        Assert.False(tags[i].rect.Overlaps(tags[j].rect), $"{when} at {width}×{height}: {tags[i].name} {tags[i].rect} × {tags[j].name} {tags[j].rect}");
                if (when == "home") Assert.Equal(locked, tags.Count);
            }
            Check("home");
            (game.menuHome as MenuHome)!.bPlay!.onClick.Invoke();
            Settle(world, 0.5f);
            var player = world.FindObjectOfType<Player>()!;
            // Along the middle of the ground, from the door side to the back, between the two arcs.
            for (var z = 0; z < 6; z++)
            {
                player.transform.position = new Vector3(0f, 0f, 4f - 1.5f * z);
                Settle(world, 0.4f);
                Check($"figure at z {player.transform.position.Z:0.#}");
            }
        }
        finally { world.Clear(); }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_coin_balance_has_room_for_seven_digits_at_three_quarters_of_its_size(int width, int height)
    {
        var (world, game) = Boot(width, height, coins: 1234567);
        try
        {
            var balance = world.FindObjectOfType<CoinManager>()!.tCoins!;
            Assert.Equal("1234567", balance.text);
            // A bold digit is 0.7 of the size wide.
            Assert.True(balance.rectTransform.rect.width >= 7 * 0.7f * balance.fontSize * 0.75f, $"box {balance.rectTransform.rect}");
            AssertNoOverlap(world, "home with a seven-digit balance");
            _ = game;
        }
        finally { world.Clear(); }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Home(int width, int height)
    {
        var (world, _) = Boot(width, height);
        try { AssertNoOverlap(world, "home"); }
        finally { world.Clear(); }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Crafting_ground_of_a_boss_level_at_a_locked_displayer_with_the_menu_slid_in(int width, int height)
    {
        var (world, game) = Boot(width, height, level: 4);
        try
        {
            (game.menuHome as MenuHome)!.bPlay!.onClick.Invoke();
            Settle(world, 0.5f);
            var player = world.FindObjectOfType<Player>()!;
            var locked = game.fullGameController!.displayersParent!.GetComponentsInChildren<Displayer>().First(d => d.isLocked);
            player.transform.position = locked.transform.position;
            Settle(world, 3f);
            Assert.Same(locked, player.currentDisplayer);
            AssertNoOverlap(world, "crafting ground at a displayer");
        }
        finally { world.Clear(); }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Level_under_way_on_a_boss_level(int width, int height)
    {
        var (world, game) = Boot(width, height, level: 4);
        try
        {
            (game.menuHome as MenuHome)!.bPlay!.onClick.Invoke();
            Settle(world, 0.5f);
            game.fullGameController!.OpenDoor();
            Settle(world, 4f);
            // The boss's bar is up, in its row: it takes part in the check.
            Assert.Contains(world.FindObjectsOfType<HpBar>(), b => b.sceneObject.activeInHierarchy && b.GetComponent<WorldAnchor>() == null);
            AssertNoOverlap(world, "level under way");
        }
        finally { world.Clear(); }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Win_and_lose_screens_even_while_they_slide_in(int width, int height)
    {
        var (world, game) = Boot(width, height);
        try
        {
            (game.menuHome as MenuHome)!.bPlay!.onClick.Invoke();
            Settle(world, 0.5f);
            game.Win();
            for (var i = 0; i < 40; i++)
            {
                world.Step(Dt);
                if (i % 8 == 0) AssertNoOverlap(world, $"win, frame {i}");
            }
            Settle(world, 2f);
            AssertNoOverlap(world, "win");
        }
        finally { world.Clear(); }

        (world, game) = Boot(width, height);
        try
        {
            (game.menuHome as MenuHome)!.bPlay!.onClick.Invoke();
            Settle(world, 0.5f);
            game.Lose();
            Settle(world, 2f);
            AssertNoOverlap(world, "lose");
        }
        finally { world.Clear(); }
    }

    [Theory]
    [InlineData("bSkins", false)]
    [InlineData("bMission", true)]
    [InlineData("bSetting", true)]
    [InlineData("bLuckySpin", true)]
    [InlineData("bRunes", true)]
    [InlineData("bDuel", true)]
    public void Every_door_of_the_home_screen_opens_a_readable_panel(string door, bool clear)
    {
        foreach (var (w, h) in new[] { (450, 975), (390, 844), (600, 900) })
        {
            var (world, _) = Boot(w, h, coins: 250);
            try
            {
                var button = world.FindObjectsOfType<Button>().Single(b => b.name == door);
                button.onClick.Invoke();
                Settle(world, 2f);
                // A rune tapped shows its type in its colour on the card.
                if (world.FindObjectsOfType<Rune>().FirstOrDefault() is { } rune) rune.SetUpRuneText();
                world.Step(Dt);
                // The reward cards also keep clear of the top bar and the banner.
                if (clear) AssertNoOverlap(world, door);
                else AssertReadable(world, door);
            }
            finally { world.Clear(); }
        }
    }
}
