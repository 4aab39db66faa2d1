/*
 * Drives the rune inventory as a player would, with pointer presses and drags over a laid-out
 * canvas. RunesPanel builds the shop, three holders and the requested runes, opens the shop, and
 * turns Drag and Tap into pointer states with a frame stepped after each. The tests then check
 * where a rune ended up, what the holder and the shop show, and the total bonus. Pointer positions
 * are read from the live objects, so they have to be fetched again after a rune has moved.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Tests.Rewards;

/// <summary>A runes panel on a real canvas, driven through the pointer and the event system.</summary>
internal sealed class RunesPanel
{
    public readonly RunesHandler handler;
    public readonly MenuRunes menu;
    public readonly RuneHolder[] holders;
    public readonly List<Rune> runes = [];
    private readonly World _world;

    public RunesPanel(World world, params (string index, RuneType type, float bonus, bool free)[] defs)
    {
        _world = world;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = RectTransform.Create("Canvas");
        canvas.sceneObject.AddComponent<Canvas>();
        canvas.Stretch();

        var shop = RectTransform.Create("RunesShop", canvas.transform);
        shop.Stretch();
        // Hidden while its components are added and wired; Display at the end of the constructor
        // opens it.
        shop.sceneObject.SetActive(false);
        var shopMenu = shop.sceneObject.AddComponent<RunesShop>();
        handler = shop.sceneObject.AddComponent<RunesHandler>();
        shopMenu.runesHandler = handler;
        handler.content = Node(shop.transform, "Content", new Vector2(624f, 800f), new Vector2(1200f, 300f)).transform;
        handler.freeSpace = Node(shop.transform, "FreeSpace", new Vector2(624f, 1344f), new Vector2(1248f, 2688f)).transform;
        handler.tRunePourcentage = new SceneObject("tPourcentage", shop.transform).AddComponent<StyledText>();
        handler.tRuneType = new SceneObject("tType", shop.transform).AddComponent<StyledText>();
        handler.bBuyInShop = RewardsFixture.Button(shop.transform, "bBuyInShop");
        handler.shopIcon = new SceneObject("ShopIcon", handler.bBuyInShop.transform).transform;

        holders = new RuneHolder[3];
        for (var i = 0; i < holders.Length; i++)
        {
            // Holders are 260 wide and 320 apart, at x = 300, 620 and 940, so 60 units separate
            // neighbours and a drop point cannot belong to two of them.
            var h = Node(shop.transform, "Holder" + i, new Vector2(300f + 320f * i, 2000f), new Vector2(260f, 260f));
            // The image makes the holder something the pointer can hit.
            h.sceneObject.AddComponent<Image>().raycastTarget = true;
            holders[i] = h.sceneObject.AddComponent<RuneHolder>();
            holders[i].focusEmpty = new SceneObject("Empty", h.transform);
            holders[i].focusFull = new SceneObject("Full", h.transform);
            holders[i].focusFull!.SetActive(false);
        }
        handler.runeHolders = holders;

        // Runes are 200 wide and 240 apart, at x = 150, 390, 630 and so on, so a press on one
        // cannot land on its neighbour.
        var x = 150f;
        foreach (var (index, type, bonus, free) in defs)
        {
            var r = Node(handler.content, "Rune" + index, new Vector2(x, 150f), new Vector2(200f, 200f), centreAnchor: false);
            x += 240f;
            var rune = r.sceneObject.AddComponent<Rune>();
            rune.frame = r.sceneObject.AddComponent<Image>();
            rune.frame.raycastTarget = true;
            var focus = RectTransform.Create("Focus", r.transform);
            rune.focus = focus.sceneObject.AddComponent<Image>();
            // The highlight lies over the rune, so it must not catch the pointer in place of the
            // frame.
            rune.focus.raycastTarget = false;
            rune.focus.color = new Color(1f, 1f, 0f, 1f);
            focus.sceneObject.SetActive(false);
            rune.locksHolder = new SceneObject("Lock", r.transform);
            // The index is also the key under which an unlocked rune is stored, so runes on one
            // panel need different ones.
            rune.index = index;
            rune.runeType = type;
            rune.bonus = bonus;
            // Half the real bonus, so a test can tell the shown percentage from the value that
            // counts: a bonus of 10 shows as 5 but adds 10.
            rune.fakePourcentage = bonus / 2f;
            rune.isFree = free;
            runes.Add(rune);
        }

        // Built hidden and last, so that the menu already has its shop, and the shop its runes,
        // when it is activated.
        var menuObject = new SceneObject("MenuRunes", canvas.transform);
        menuObject.SetActive(false);
        menu = menuObject.AddComponent<MenuRunes>();
        menu.runes = shopMenu;
        menuObject.SetActive(true);
        shopMenu.Display();
    }

    private static RectTransform Node(Transform parent, string name, Vector2 position, Vector2 size, bool centreAnchor = true)
    {
        var rt = RectTransform.Create(name, parent);
        // Positions are given from the bottom left of the parent (canvas units, y up).
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        _ = centreAnchor;
        return rt;
    }

    /// <summary>
    /// Reads the position at the time of the call. The component's object must have a
    /// RectTransform.
    /// </summary>
    public static Vector2 ScreenOf(Component c) => c.sceneObject.GetComponent<RectTransform>()!.screenPivot;

    /// <summary>Presses on <paramref name="from"/>, drags across in a few frames and lets go at <paramref name="to"/>.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        var input = _world.input;
        // The press gets a frame of its own at the start point, so the event system can pick its
        // target before the pointer moves.
        input.SetPointer(from, true);
        _world.Step(1f / 60f);
        // Four moves cover a quarter of the way each. The last one reaches the target while the
        // pointer is still down, so the release adds no movement.
        for (var i = 1; i <= 4; i++)
        {
            input.SetPointer(Vector2.Lerp(from, to, i / 4f), true);
            _world.Step(1f / 60f);
        }
        input.SetPointer(to, false);
        _world.Step(1f / 60f);
        // The scale-up into a holder.
        for (var i = 0; i < 30; i++) _world.Step(1f / 60f);
    }

    public void Tap(Rune rune)
    {
        // Press and release use one point read beforehand, so the tap has no movement that could
        // be taken for a drag.
        var p = ScreenOf(rune);
        _world.input.SetPointer(p, true);
        _world.Step(1f / 60f);
        _world.input.SetPointer(p, false);
        _world.Step(1f / 60f);
    }
}

public class RuneTests
{
    [Fact]
    public void A_free_rune_drags_into_a_holder_and_a_second_rune_replaces_it()
    {
        using var f = new RewardsFixture();
        var p = new RunesPanel(f.kit.world, ("rA", RuneType.Damage, 5f, true), ("rB", RuneType.Damage, 10f, true));
        // One frame passes between building the panel and the first pointer input.
        f.kit.Step();
        var (a, b) = (p.runes[0], p.runes[1]);
        var holder = p.holders[1];

        p.Drag(RunesPanel.ScreenOf(a), RunesPanel.ScreenOf(holder));
        Assert.Same(holder.transform, a.transform.parent);
        Assert.Same(a, holder.runeHeld);
        Assert.Equal(Rune.HELD_SCALE, a.transform.localScale.X, 3);
        // The frame is switched off while a holder has the rune and comes back on when the rune
        // returns to the inventory.
        Assert.False(a.frame!.enabled);
        Assert.True(holder.focusFull!.activeSelf);
        Assert.False(holder.focusEmpty!.activeSelf);
        // The logged text is "Dragging Rune" followed directly by the index, here rA.
        Assert.True(f.kit.log.Contains("Dragging RunerA"));

        p.Drag(RunesPanel.ScreenOf(b), RunesPanel.ScreenOf(holder));
        Assert.Same(b, holder.runeHeld);
        Assert.Equal(Rune.HELD_SCALE, b.transform.localScale.X, 3);
        // The replaced rune must go all the way back: to the inventory's content, to full scale
        // and with its frame on.
        Assert.Same(p.handler.content, a.transform.parent);
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.True(a.frame.enabled);
    }

    [Fact]
    public void A_rune_let_go_away_from_the_holders_returns_to_the_inventory()
    {
        using var f = new RewardsFixture();
        var p = new RunesPanel(f.kit.world, ("rA", RuneType.Speed, 3f, true));
        f.kit.Step();
        var a = p.runes[0];
        // Kept before the drag, since coming back under the right parent does not prove that the
        // rune regained its place.
        var home = a.sceneObject.GetComponent<RectTransform>()!.anchoredPosition;

        p.Drag(RunesPanel.ScreenOf(a), new Vector2(600f, 1300f));
        Assert.Same(p.handler.content, a.transform.parent);
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.True(a.frame!.enabled);
        Assert.All(p.holders, h => Assert.Null(h.runeHeld));
        Assert.Equal(Vector3.Zero, p.menu.CalculateRunesBoost());
        Assert.Equal(home, a.sceneObject.GetComponent<RectTransform>()!.anchoredPosition);

        // A held rune gives the pointer to its holder, which names itself.
        p.Drag(RunesPanel.ScreenOf(a), RunesPanel.ScreenOf(p.holders[2]));
        p.Tap(a);
        Assert.True(f.kit.log.Contains("Holder2"));
        // A tap without a drag must not take the rune out of its holder.
        Assert.Same(a, p.holders[2].runeHeld);
    }

    [Fact]
    public void Held_runes_total_their_bonuses_per_type()
    {
        using var f = new RewardsFixture();
        var p = new RunesPanel(f.kit.world, ("d5", RuneType.Damage, 5f, true), ("d10", RuneType.Damage, 10f, true),
            ("s3", RuneType.Speed, 3f, true), ("h7", RuneType.Health, 7f, true));
        f.kit.Step();
        // There are three holders for four runes, so h7 stays in the inventory. Damage is 5 + 10 =
        // 15 in X, speed is 3 in Y, and the last part stays 0 because an unheld rune adds nothing.
        for (var i = 0; i < 3; i++) p.Drag(RunesPanel.ScreenOf(p.runes[i]), RunesPanel.ScreenOf(p.holders[i]));
        Assert.Equal(new Vector3(15f, 3f, 0f), p.menu.CalculateRunesBoost());
    }

    // The type's hue (red for damage, green for health), light enough to read on the navy card.
    private static void AssertReadable(Color c, bool red)
    {
        // The expected channel must be strictly the largest, so a grey or white text fails.
        Assert.True(red ? c.r > c.g && c.r > c.b : c.g > c.r && c.g > c.b, $"{c}");
        Assert.True(Color.ContrastRatio(c, new Color(0.16f, 0.17f, 0.3f, 1f)) >= 4.5f, $"{c}");
    }

    [Fact]
    public void Tapping_a_rune_selects_it_and_shows_its_type_and_percentage_in_its_colour()
    {
        using var f = new RewardsFixture();
        var p = new RunesPanel(f.kit.world, ("a", RuneType.Health, 5f, true), ("b", RuneType.Damage, 10f, true));
        f.kit.Step();
        p.Tap(p.runes[1]);
        Assert.Same(p.runes[1], p.handler.currentSelectedRune);
// This fixture loads no string tables, so a text shows its key and its values.
        Assert.Equal("RUNE_DAMAGE", p.handler.tRuneType!.text);
        // The panel sets the shown percentage to half the bonus, so the damage rune of 10 reads 5.
        Assert.Equal("RUNE_PERCENT 5", p.handler.tRunePourcentage!.text);
        AssertReadable(p.handler.tRuneType.color, red: true);
        Assert.True(p.runes[1].focus!.sceneObject.activeSelf);
        // A free rune offers no unlock.
        Assert.False(p.handler.bBuyInShop!.sceneObject.activeSelf);

        // Selecting another rune has to clear the first one's highlight and switch the text to the
        // new type's colour.
        p.Tap(p.runes[0]);
        Assert.False(p.runes[1].focus!.sceneObject.activeSelf);
        AssertReadable(p.handler.tRuneType.color, red: false);
    }

    /// <summary>
    /// Three ways the ad can go: watched to the end, skipped, and none available. Only the first
    /// may unlock.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void A_locked_rune_stays_put_until_a_watched_ad_unlocks_it(bool adReady, bool watched, bool unlocks)
    {
        using var f = new RewardsFixture();
        var p = new RunesPanel(f.kit.world, ("runeLocked", RuneType.Speed, 4f, false));
        f.kit.Step();
        var rune = p.runes[0];
        Assert.True(rune.locksHolder!.activeSelf);
        Assert.False(rune.isInteractable);

        // Dragging is refused while the rune is locked, but the tap that follows must still select
        // it, as that is what brings up the unlock button.
        p.Drag(RunesPanel.ScreenOf(rune), RunesPanel.ScreenOf(p.holders[0]));
        Assert.Same(p.handler.content, rune.transform.parent);
        Assert.Null(p.holders[0].runeHeld);

        p.Tap(rune);
        var buy = p.handler.bBuyInShop!;
        Assert.True(buy.sceneObject.activeSelf);
        f.PrepareAd(adReady);
        RewardsFixture.Press(buy);
        // Close throws when no ad is on screen, so the case without one must skip it.
        if (adReady) f.ads.Close(watched);

        // The unlock is stored under the rune's index, and the default of false stands for a rune
        // that was never unlocked.
        Assert.Equal(unlocks, ADataManager.GetBool("runeLocked", false));
        Assert.Equal(unlocks, rune.isInteractable);
        Assert.Equal(!unlocks, rune.locksHolder.activeSelf);
        // The drag that failed before is repeated, so the only difference is the unlock: the
        // holder takes the rune exactly when the ad was watched.
        p.Drag(RunesPanel.ScreenOf(rune), RunesPanel.ScreenOf(p.holders[0]));
        Assert.Equal(unlocks, p.holders[0].runeHeld == rune);
    }
}
