/*
 * Tests the enemies of a booted game, from their rigs to their fights with the tank. Run boots a
 * game on a chosen level, steps it twice, hands it to the test body and then requires a log free
 * of errors. One test drives the enemies frame by frame and measures their animation. The other
 * lets a bot play and watches for damage on both sides.
 */
using Kestrune.Content.Crafting;
using Kestrune.Content.Levels;
using Kestrune.Content.Maps;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Enemies;

[Collection("Maps")]
public class CreatureContentTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one of them.
    /// </summary>
    public CreatureContentTests()
    {
        // Other tests of the collection swap the catalogue and the sources; start from the shipped maps.
        MapLibrary.Catalog = KindCatalog.CreateDefault();
        LevelContent.Register();
    }

    /// <summary>
    /// Boots a game for one test and tears it down even when the body throws. The log check comes
    /// after the body, so errors are only judged once the body's own assertions have passed.
    /// </summary>
    private static void Run(Action<World, Game> body, int level = 1)
    {
        var world = new World();
        using var log = Log.Capture();
        try
        {
            var store = new MemoryStore();
            // The level has to be in the store before Start receives it.
            store.SetInt("LEVEL1", level);
            var game = GameBoot.Start(world, store);
            world.Step(Dt);
            world.Step(Dt);
            body(world, game);
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        }
        finally
        {
            // World.Current is static, so a world left there would leak into the next test.
            world.Clear();
            World.Current = null;
        }
    }

    [Fact]
    public void Placed_creatures_carry_their_kinds_hit_points_and_a_rig_that_waddles_and_bites()
    {
        Run((world, game) =>
        {
            var map = game.map!;
            Assert.NotEmpty(map.allEnemies);
            var healths = DefaultKinds.EnemyStats.Values.Select(s => s.health).ToHashSet();
            foreach (var e in map.allEnemies)
            {
                Assert.Contains(e.health, healths);
                Assert.IsType<CreatureRig>(e.GetComponent<Animator>()!.rig);
                Assert.Same(e.transform.Find("Body"), e.body);
            }

            game.state = Game.States.Playing;
            map.ActivateEnemies();
            var e0 = map.allEnemies[0];
            var legL = e0.transform.Find("LegL")!;
            var body = e0.body!;
            // The rest pose is read before the first step, because the angles and the squash below
            // are measured against it.
            var legRest = legL.localRotation;
            var restY = body.localScale.Y;
            float maxLegAngle = 0f, maxLift = 0f;
            for (var i = 0; i < 60; i++)
            {
                world.Step(Dt);
                // A swinging leg passes through its rest pose again and again, so only the largest
                // angle over the second tells whether it moves.
                maxLegAngle = MathF.Max(maxLegAngle, Rotations.Angle(legRest, legL.localRotation));
                maxLift = MathF.Max(maxLift, body.localPosition.Y);
            }
            Assert.True(maxLegAngle > 15f, $"the legs swing only {maxLegAngle}°");
            Assert.True(maxLift > 0.03f, $"the body bobs only {maxLift}");

            // A bite flattens the body, then it comes back to its rest height.
            e0.GetAnimator()!.SetTrigger(Enemy.ATTACK);
            // Starting from the rest height means that a body which never flattens leaves a ratio
            // of 1 and fails.
            var minY = restY;
            for (var i = 0; i < 20; i++)
            {
                world.Step(Dt);
                minY = MathF.Min(minY, body.localScale.Y);
            }
            Assert.True(minY < restY * 0.85f, $"the bite squashes to {minY / restY:P0} only");
            Assert.Equal(restY, body.localScale.Y, 2);
        });
    }

    [Fact]
    public void Out_on_the_level_creatures_run_into_the_tank_hurt_it_and_are_hurt_by_its_armour()
    {
        // Level 1 is a gentle first win the shells clear from afar; from level 5 the crowd reaches the
        // tank. How close it gets on one level depends on the draws before it, so the bot plays on for up
        // to three levels.
        Run((world, game) =>
        {
            var bot = new CraftingAutoPlayer(game);
            var player = world.FindObjectOfType<Player>()!;
            var bar = player.dockManager!.theTank!.hpBar!;
            bool hurt = false, scratched = false, dropped = false;
            var played = 0;
            var onLevel = false;
            Enemy[] creatures = [];
            float[] full = [];
            // The cap is 21600 frames, or 120 seconds of game time for each of three levels; the
            // loop ends sooner once all three signs are seen.
            for (var frame = 0; frame < 3 * 60 * 120 && !(hurt && scratched && dropped); frame++)
            {
                bot.Tick(world, Dt);
                world.Step(Dt);
                if (game.state != Game.States.Playing)
                {
                    // A level counts as played on the first frame outside Playing after it began;
                    // later frames in menus find onLevel false and add nothing.
                    if (onLevel && ++played == 3) break;
                    onLevel = false;
                    continue;
                }
                if (!onLevel)
                {
                    onLevel = true;
                    // Copies the list at the start of each level, so creatures[i] and full[i] stay
                    // paired even if the map's own list changes.
                    creatures = game.map!.allEnemies.ToArray();
                    full = creatures.Select(e => e.health).ToArray();
                }
                // Both flags latch, so one frame of damage is enough even if health is restored
                // later.
                hurt |= player.onTank && player.health < 100f;
                dropped |= player.onTank && bar.directFill!.fillAmount < 1f;
                for (var i = 0; i < creatures.Length && !scratched; i++) scratched = creatures[i].health < full[i];
            }
            Assert.True(hurt, "no creature ever hurt the tank");
            Assert.True(scratched, "the armour never hurt a creature");
            Assert.True(dropped, "the health bar never dropped");
        }, level: 5);
    }
}
