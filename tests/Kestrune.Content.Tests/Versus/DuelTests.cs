/*
 * Plays a duel from the home screen to its end in simulated time. ToDuel walks through the search,
 * the challenge and the versus screen, checking each stage; ToActivation then lets a bot build the
 * tank until the opponent can aim. The tests go on from there to a win or a loss. They share a
 * Duel, which owns the world and the log capture and must be disposed. The template test uses only
 * its world.
 */
using Kestrune.Content.Crafting;
using Kestrune.Content.Versus;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Versus;

public class DuelTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The null! fields are filled by ToDuel; a Duel made directly has only its world and log.
    /// </summary>
    private sealed class Duel : IDisposable
    {
        public readonly World world = new();
        public readonly Log.LogCapture log = Log.Capture();
        public Game game = null!;
        public VersusContent.Installed versus = null!;
        public PlayerMultiInfo chosen = null!;
        public AiTank ai = null!;
        public Player player = null!;

        public void Run(float seconds)
        {
            // The cast drops the fraction, and Dt as a float is slightly over 1/60: 0.5 s gives
            // 29.999998, so 29 steps run, not 30.
            for (var i = 0; i < (int)(seconds / Dt); i++) world.Step(Dt);
        }

        public bool RunUntil(Func<bool> done, float seconds, CraftingAutoPlayer? bot = null)
        {
            for (var i = 0; i < (int)(seconds / Dt); i++)
            {
                // Tested before each step and once more after the loop, so a condition met by the
                // very last step still counts.
                if (done()) return true;
                bot?.Tick(world, Dt);
                world.Step(Dt);
            }
            return done();
        }

        public void Dispose()
        {
            log.Dispose();
            world.Clear();
            // World.Current is static and would otherwise keep pointing at this cleared world when
            // the next test starts.
            World.Current = null;
        }
    }

    // Home, the duel button, the search, a challenge, the doors: the duel is set up and the screen gone.
    private static Duel ToDuel()
    {
        var d = new Duel();
        d.game = GameBoot.Start(d.world, new MemoryStore());
        var canvas = d.game.transform.Find("Canvas")!.sceneObject.GetComponent<RectTransform>()!;
        // Needs the canvas and flow controller of a booted game, so it follows GameBoot.Start.
        d.versus = VersusContent.Install(d.game, canvas, d.game.fullGameController!);
        d.Run(0.5f);
        var home = (MenuHome)d.game.menuHome!;
        Assert.True(home.bDuel!.transform.parent!.sceneObject.activeInHierarchy, "the duel button is not shown");

        home.OnDuel();
        var menu = d.versus.duelMenu;
        Assert.True(d.RunUntil(() => menu.sceneObject.activeSelf, 30f), "the duel menu never opened");
        Assert.True(menu.loadingIndicator!.activeSelf);
        Assert.All(menu.opponentList, s => Assert.False(s.sceneObject.activeSelf));
        // Assert.All passes on an empty list, so the count is what proves the slots exist.
        Assert.Equal(VersusWidgets.SlotCount, menu.opponentList.Count);
        // Long enough for the search to finish: the indicator goes and the slots appear.
        d.Run(4.8f);
        Assert.False(menu.loadingIndicator.activeSelf);
        Assert.All(menu.opponentList, s => Assert.True(s.sceneObject.activeSelf));

        var slot = menu.opponentList[2];
        // Kept before the challenge, to compare its name and flag with those the spawned opponent
        // shows.
        d.chosen = slot._playerMultiInfo!;
        slot.Challenge();
        var screen = d.versus.versusMenu;
        Assert.True(d.RunUntil(() => screen.sceneObject.activeSelf, 30f), "the versus screen never opened");
        d.Run(1.1f);
        var map = d.game.map!;
        Assert.True(map.isDuelMap);
        // The duel ends by a death, never at a line.
        Assert.False(map.finishLine!.activeSelf);
        Assert.False(menu.sceneObject.activeSelf);
        Assert.Empty(map.allEnemies);
        d.ai = d.game.fullGameController!.currentAi!;
        Assert.NotNull(d.ai);
        Assert.Same(d.game.trash, d.ai.transform.parent);
        Assert.Equal(d.chosen.pseudo, d.ai.tOpponentPseudo!.text);
        Assert.Same(d.chosen.flag, d.ai.iOpponentFlag!.sprite);
        Assert.True(d.RunUntil(() => !screen.sceneObject.activeSelf, 3.5f), "the versus screen did not hide");
        // The doors open on the duel's crafting ground, the in-game screen up, not back on Home.
        Assert.Equal(Game.States.Playing, d.game.state);
        Assert.True(d.game.menuGame!.sceneObject.activeSelf);
        Assert.False(d.game.menuHome!.sceneObject.activeSelf);
        d.player = d.world.FindObjectOfType<Player>()!;
        return d;
    }

    // The bot builds the tank and drives out; the opponent wakes up when the door opens.
    private static void ToActivation(Duel d)
    {
        var bot = new CraftingAutoPlayer(d.game);
        // canAim turning true is the sign of activation. The 120 s are game time, and the bot's
        // phase in the message tells where it got stuck.
        Assert.True(d.RunUntil(() => d.ai.canAim, 120f, bot), $"the opponent was never activated (bot at {bot.phase})");
        Assert.Equal(Game.States.Playing, d.game.state);
        Assert.Equal(50f, d.player.dockManager!.theTank!.targetManager!.range);
    }

    [Fact]
    public void The_opponent_roams_aims_and_fires_at_the_player_and_its_death_wins_the_duel()
    {
        using var d = ToDuel();
        ToActivation(d);
        var ai = d.ai;
        var start = ai.transform.position;
        var fired = false;
        var baseHealth = d.player.health;
        // No bot is passed, so the player is left without input while the opponent attacks. The
        // condition also watches for bullets at each check, since one may be gone by the time the
        // wait ends; fired stays true once set.
        var hit = d.RunUntil(() =>
        {
            foreach (var b in d.game.trash!.sceneObject.GetComponentsInChildren<Bullet>(true))
                fired |= b.owner == ai.transform;
            return d.player.health < baseHealth;
        }, 25f);
        Assert.True(fired, "the opponent never fired");
        Assert.True(hit, "no shot of the opponent ever reached the player");
        Assert.True((ai.transform.position - start).Length() > 1f, "the opponent did not move");
        Assert.NotNull(ai.targetPos);

        // Damage equal to the remaining health kills in one hit. No step follows, so the win, the
        // hidden tank and the mission count must all be set within this call.
        ai.TakeDamage(ai.health);
        Assert.Equal(Game.States.Win, d.game.state);
        Assert.False(ai.sceneObject.activeSelf);
        Assert.Equal(1, d.game.dataManager!.GetMissionProgress("OpponentDefeated"));
    }

    [Fact]
    public void The_bot_fights_the_duel_out_and_its_fire_alone_wears_the_opponent_down_to_the_win()
    {
        using var d = ToDuel();
        var bot = new CraftingAutoPlayer(d.game);
        Assert.True(d.RunUntil(() => d.ai.canAim, 120f, bot), $"the opponent was never activated (bot at {bot.phase})");
        var full = d.ai.health;
        // Keeps the player alive through the opponent's fire: at this size a float loses any
        // ordinary damage to rounding.
        d.player.health = float.MaxValue;
        Assert.True(d.RunUntil(() => d.ai.health < full, 40f, bot), $"the player's fire never reached the opponent (bot at {bot.phase})");
        // Waits for any state but Playing, so a loss stops the wait at once and fails on the next
        // check.
        Assert.True(d.RunUntil(() => d.game.state != Game.States.Playing, 240f, bot), $"the duel never ended (bot at {bot.phase})");
        Assert.Equal(Game.States.Win, d.game.state);
        Assert.True(d.ai.isDead);
        Assert.Equal(1, d.game.dataManager!.GetMissionProgress("OpponentDefeated"));
    }

    [Fact]
    public void The_player_dying_under_the_opponent_loses_the_duel()
    {
        using var d = ToDuel();
        ToActivation(d);
        // The mirror of the winning hit: the state must be Lose straight away, and the mission
        // count stays at 0.
        d.player.TakeDamage(d.player.health);
        Assert.Equal(Game.States.Lose, d.game.state);
        Assert.Equal(0, d.game.dataManager!.GetMissionProgress("OpponentDefeated"));
    }

    [Fact]
    public void Every_opponent_template_carries_parts_a_firing_head_a_health_bar_and_a_name_tag()
    {
        using var d = new Duel();
        // No game is booted here, so the level content is registered by hand before its opponents
        // are listed.
        Kestrune.Content.Levels.LevelContent.Register();
        foreach (var t in Kestrune.Content.Levels.LevelContent.Opponents())
        {
            var ai = t.GetComponent<AiTank>()!;
            Assert.NotNull(ai.hpBar);
            Assert.NotNull(ai.tOpponentPseudo);
            Assert.NotNull(ai.iOpponentFlag);
            Assert.True(ai.health > 0f && ai.speed > 0f && ai.rotationSpeed > 0f);
            var head = ai.canon!.sceneObject.GetComponent<CanonPart>()!;
            Assert.NotEmpty(head.turrets);
            Assert.All(head.turrets, tu => Assert.NotNull(tu.firePoint));
            Assert.Equal(6, head.lvlStats.Length);
            // Inactive parts are counted too.
            Assert.Equal(3, t.GetComponentsInChildren<TankParts>(true).Length);
        }
    }
}
