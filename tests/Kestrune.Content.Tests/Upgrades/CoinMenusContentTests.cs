/*
 * Checks the buy pop-up from the locked part to the purchase, and its look when the player is
 * broke. Boot starts the game with a chosen balance and returns the menus; each test then makes a
 * locked Displayer the player's currentDisplayer before opening the pop-up, which prices that
 * part. Time moves only through world.Step, so a test must step before it reads what a click
 * changed.
 */
using Kestrune.Content.Economy;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Upgrades;

public class CoinMenusContentTests
{
    private const float Dt = 1f / 60f;

    // The shipped scene with the coin menu (installed here when the scene does not install it yet).
    private static (World world, Game game, CoinMenusScene menus) Boot(int coins)
    {
        var world = new World { screenWidth = 450, screenHeight = 975 };
        var store = new MemoryStore();
        // Stored before the boot, because the game is handed this store when it starts.
        store.SetInt("PLAYERCOINS1", coins);
        var game = GameBoot.Start(world, store);
        var canvas = game.transform.Find("Canvas")!.sceneObject.GetComponent<RectTransform>()!;
        var flow = game.fullGameController!;
        var player = world.FindObjectOfType<Player>();
        var coinManager = player!.coinManager!;
        CoinMenusScene menus;
        var installed = canvas.transform.Find("CoinMenu");
        // Installing over an existing menu would put a second set of pop-ups on the canvas.
        if (installed == null) menus = CoinMenusContent.Install(game, canvas, flow, coinManager);
        else
        {
            var root = installed.sceneObject;
            // Passing true also finds pop-ups that are inactive. The last two arguments stay null
            // on this path, so a test must not rely on what they carry.
            menus = new CoinMenusScene(root.GetComponentInChildren<PopUpBuy>(true)!, root.GetComponentInChildren<PopUpAddCoins>(true)!,
                root.GetComponentInChildren<PopUpUpgrade>(true)!, null, null);
        }
        world.Step(Dt);
        world.Step(Dt);
        return (world, game, menus);
    }

    [Fact]
    public void The_buy_pop_up_over_the_crafting_ground_shows_the_part_prices_it_and_buys_it()
    {
        var (world, game, menus) = Boot(coins: 5000);
        try
        {
            var flow = game.fullGameController!;
            var player = world.FindObjectOfType<Player>()!;
            Displayer? locked = null;
            foreach (var d in flow.displayersParent!.GetComponentsInChildren<Displayer>())
                if (d.isLocked) { locked = d; break; }
            Assert.NotNull(locked);
            game.state = Game.States.Playing;
            world.Step(Dt);
            // Set before the menu is shown, since the buy button acts on the part the player
            // stands at.
            player.currentDisplayer = locked;
            player.coinManager!.ShowDisplayerMenu();
            Assert.True(player.coinManager.bBuy!.interactable);
            Assert.Same(player.coinManager, flow.interactionSlider!.displayerMenu);

            player.coinManager.bBuy.onClick.Invoke();
            // Five steps are about 0.08 s of game time, enough for the pop-up to open.
            for (var i = 0; i < 5; i++) world.Step(Dt);
            var buy = menus.buy;
            Assert.True(buy.sceneObject.activeInHierarchy);
            Assert.Equal(locked!.price.ToString(System.Globalization.CultureInfo.InvariantCulture), buy.tPrice!.text);
            Assert.NotNull(buy.iHolder!.sprite);
            Assert.NotNull(buy.iIcon!.sprite);
            // Drawn over the whole window, with the balance still above the veil.
            var veil = buy.transform.Find("Dim")!.sceneObject.GetComponent<Image>()!;
            // One unit under the 450 screen width, to leave room for rounding.
            Assert.True(veil.GetScreenRect().width >= 449f);

            // Read just before the purchase, so the check is on the difference and not on the
            // starting 5000.
            var before = player.coinManager.playerCoins;
            buy.bBuy!.onClick.Invoke();
            for (var i = 0; i < 5; i++) world.Step(Dt);
            Assert.Equal(before - locked.price, player.coinManager.playerCoins);
            Assert.False(locked.isLocked);
            Assert.False(buy.sceneObject.activeSelf);
        }
        finally
        {
            world.Clear();
        }
    }

    [Fact]
    public void Short_of_coins_the_price_turns_red_and_the_buy_button_is_greyed()
    {
        var (world, game, menus) = Boot(coins: 0);
        try
        {
            var flow = game.fullGameController!;
            var player = world.FindObjectOfType<Player>()!;
            Displayer? locked = null;
            // A free part would be affordable even with 0 coins, hence the price above zero.
            foreach (var d in flow.displayersParent!.GetComponentsInChildren<Displayer>())
                if (d.isLocked && d.price > 0) { locked = d; break; }
            player.currentDisplayer = locked;
            // Opened directly, without the Playing state or the crafting ground's button, as only
            // its look is tested.
            menus.buy.sceneObject.SetActive(true);
            world.Step(Dt);
            Assert.False(menus.buy.bBuy!.interactable);
            Assert.Equal(menus.buy.unaffordableColor, menus.buy.tPrice!.color);
        }
        finally
        {
            world.Clear();
        }
    }
}
