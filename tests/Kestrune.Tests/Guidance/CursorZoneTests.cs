/*
 * Checks floor pads that open a shop view when the player steps on them: the coins pad shows a
 * pop-up, the skins pad a panel with its own camera. Pad builds one trigger pad with both icons
 * and both materials, and its type decides which are used. Scene wires the player, home menu,
 * camera and skin manager that a pad reaches on entry. Each entry test makes its pad before Play,
 * then moves the player onto it and reads the results.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Tests.Crafting;

namespace Kestrune.Tests.Guidance;

public class CursorZoneTests
{
    private static readonly Vector3 PadAt = new(6f, 0f, 0f);

    private static CursorZone Pad(CursorType type)
    {
        var o = new SceneObject("Pad");
        o.transform.position = PadAt;
        var box = o.AddComponent<BoxCollider>();
        // The box is 1 high and centred 0.5 up, so it rests on the floor. With the pad at (6, 0,
        // 0) it covers x from 5 to 7 and z from -1 to 1.
        box.isTrigger = true;
        box.size = new Vector3(2f, 1f, 2f);
        box.center = new Vector3(0f, 0.5f, 0f);
        var z = o.AddComponent<CursorZone>();
        z.cursorType = type;
        z.cursor = new SceneObject("Cursor", o.transform).transform;
        z.meshRenderer = o.AddComponent<MeshRenderer>();
        z.matCoins = new Material(Color.white, "Coins");
        z.matSkins = new Material(Color.white, "Skins");
        z.coins = new SceneObject("CoinsIcon", o.transform);
        z.skins = new SceneObject("SkinsIcon", o.transform);
        return z;
    }

    // Counts the preview figure's dressing instead of dressing one.
    private sealed class CountingSkins : SkinManager
    {
        public int dressed;
        /// <summary>
        /// The override replaces the real dressing, so the test needs no figure and can tell one
        /// call from none or several.
        /// </summary>
        public override void SetDummySkin() => dressed++;
    }

    private sealed class Scene : IDisposable
    {
        public readonly CraftingFixture f = new();
        public readonly SceneObject addCoins;
        public readonly SceneObject skinsPanel;
        public readonly VirtualCamera skinsView;
        public readonly CountingSkins skins;
        public int dressed => skins.dressed;

        public Scene(bool withSkinsPanel = true)
        {
            f.player.sceneObject.tag = "Player";
            var coins = f.player.sceneObject.AddComponent<CoinManager>();
            f.player.coinManager = coins;
            addCoins = new SceneObject("AddCoinsPopUp");
            addCoins.SetActive(false);
            coins.addCoinsPopUp = addCoins;

            // Keeps the fixture's own home menu so that it can be destroyed once the game points
            // to the new one; the game is then not left holding a destroyed menu.
            var plain = f.game.menuHome!;
            var homeObject = new SceneObject("MenuHome", f.game.transform);
            // Switched off before MenuHome is added, so the component joins an inactive object and
            // its panel can be set first.
            homeObject.SetActive(false);
            var home = homeObject.AddComponent<MenuHome>();
            skinsPanel = new SceneObject("SkinsMenu");
            skinsPanel.SetActive(false);
            // Without this link the panel object still exists, so a test can check that it stayed
            // closed.
            if (withSkinsPanel) home.skinsMenu = skinsPanel;
            f.game.menuHome = home;
            SceneObject.DestroyImmediate(plain.sceneObject);

            var camObject = new SceneObject("Cam");
            var cam = camObject.AddComponent<Cam>();
            skinsView = new SceneObject("VcamSkins", camObject.transform).AddComponent<VirtualCamera>();
            // Starts at the hidden priority, so a raised camera shows up as a changed number.
            skinsView.priority = Cam.SKINS_PRIORITY_HIDDEN;
            cam.vcamSkins = skinsView;
            // Kept inactive: the menu's own lifecycle dresses the dummy when it shows.
            var skinsObject = new SceneObject("Skins");
            skinsObject.SetActive(false);
            skins = skinsObject.AddComponent<CountingSkins>();
            f.flow.skinManager = skins;
        }

        public void Dispose() => f.Dispose();
    }

    [Theory]
    [InlineData(CursorType.Coins)]
    [InlineData(CursorType.Skins)]
    public void A_pad_shows_its_own_icon_and_material_and_its_cursor_pulses(CursorType type)
    {
        using var s = new Scene();
        var pad = Pad(type);
        s.f.Step();
        // A coins pad must give (true, false) and a skins pad (false, true), so a pad showing both
        // icons or neither fails.
        Assert.Equal((type == CursorType.Coins, type == CursorType.Skins), (pad.coins!.activeSelf, pad.skins!.activeSelf));
        Assert.Same(type == CursorType.Coins ? pad.matCoins : pad.matSkins, pad.meshRenderer!.sharedMaterial);
        s.f.Step(60);
        // Half a pulse takes about sixty frames: the cursor is at its full scale here and back at
        // 1 after sixty more. Comparing to one decimal allows for the extra frame stepped above.
        Assert.Equal(CursorZone.CURSOR_SCALE, pad.cursor!.localScale.X, 1);
        s.f.Step(60);
        Assert.Equal(1f, pad.cursor.localScale.X, 1);
    }

    [Fact]
    public void Stepping_on_the_coins_pad_opens_the_add_coins_pop_up_and_nothing_else()
    {
        using var s = new Scene();
        Pad(CursorType.Coins);
        s.f.Play();
        s.f.PutPlayerAt(PadAt);
        Assert.True(s.addCoins.activeSelf);
        Assert.False(s.skinsPanel.activeSelf);
        Assert.Equal(Cam.SKINS_PRIORITY_HIDDEN, s.skinsView.priority);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stepping_on_the_skins_pad_dresses_the_figure_opens_the_panel_and_raises_its_camera_only_when_there_is_a_panel(bool panel)
    {
        using var s = new Scene(panel);
        Pad(CursorType.Skins);
        s.f.Play();
        s.f.PutPlayerAt(PadAt);
        // With a panel the figure is dressed exactly once and the camera goes to 15. Without one,
        // all three effects must be missing, not just the panel.
        Assert.Equal(panel ? 1 : 0, s.dressed);
        Assert.Equal(panel, s.skinsPanel.activeSelf);
        Assert.Equal(panel ? 15 : Cam.SKINS_PRIORITY_HIDDEN, s.skinsView.priority);
        Assert.False(s.addCoins.activeSelf);
    }
}
