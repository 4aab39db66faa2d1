/*
 * Follows the guidance arrows through a bot-played level and compares them, frame by frame, with
 * what the player should do next: fetch a missing part, bring it to the dock, or board the
 * finished tank. Frames in which that state has just changed are skipped, because the arrows react
 * one frame later. Three flags prove that each kind of guidance was really seen, and the end
 * checks that the arrows are gone and the rings are fully grown.
 */
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Slice;

public class GuidanceSliceTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void On_the_real_ground_the_arrows_follow_the_bot_from_parts_to_dock_to_tank_and_the_rings_grow()
    {
        var world = new World();
        using var log = Log.Capture();
        try
        {
            var game = GameBoot.Start(world, new MemoryStore());
            var bot = new Crafting.CraftingAutoPlayer(game);
            world.Step(Dt);
            var player = world.FindObjectOfType<Player>()!;
            var dock = game.fullGameController!.dockManager!;
            var targets = world.FindObjectsOfType<DirectionalArrowTarget>(true).ToList();
            // The two unique targets are the dock, shown while carrying, and the tank, shown when
            // complete; the others stand at part displayers.
            Assert.Equal(2, targets.Count(t => t.isUnique));
            var rings = dock.theTank!.circleChecker!;

            bool sawParts = false, sawDock = false, sawTank = false;
            // Mountings finish after the frame's updates, so the arrows follow one frame later: check
            // only frames whose state has held since the last one.
            var last = (false, false, -1);
            // Ends when the player is on the tank, or after 2400 frames, which is 40 seconds of
            // game time.
            for (var frame = 0; frame < 60 * 40 && !player.onTank; frame++)
            {
                // The bot boards as soon as the tank is complete: hold it back a moment to see the tank arrow.
                if (!sawTank && !player.isBoarding && dock.CheckTankFinished() && !player.CheckBagFull())
                {
                    // With the stick at rest the player stays off the tank. The first step lets
                    // the completed state settle and the second lets the arrows follow it.
                    world.input.SetStick(System.Numerics.Vector2.Zero);
                    world.Step(Dt);
                    world.Step(Dt);
                    // A target may not have its arrow yet, so null is ruled out before its
                    // activity is read.
                    var only = targets.Where(t => t.directionalArrow != null && t.directionalArrow.sceneObject.activeSelf).ToList();
                    Assert.Single(only);
                    Assert.True(only[0].isUnique && only[0].showWhenComplete);
                    sawTank = true;
                }
                bot.Tick(world, Dt);
                world.Step(Dt);
                if (game.state != Game.States.Playing) continue;
                var shown = targets.Where(t => t.directionalArrow != null && t.directionalArrow.sceneObject.activeSelf).ToList();
                var carrying = player.CheckBagFull();
                var now = (carrying, dock.CheckTankFinished(), dock.theTank.PartsAssembled());
                // When a mounting raises the count from 0 to 1, that frame differs from the last
                // and is skipped; the next one is checked if it still reads 1. The new state is
                // stored before the skip, or no later frame would ever match.
                var settled = now == last;
                last = now;
                if (!settled) continue;
                // Boarding is tested first, because the tank is complete by then and the tank
                // branch would expect an arrow.
                if (player.isBoarding || player.onTank) Assert.Empty(shown);
                else if (carrying)
                {
                    Assert.Single(shown);
                    Assert.True(shown[0].isUnique && shown[0].showWhenCarrying);
                    sawDock = true;
                }
                else if (dock.CheckTankFinished())
                {
                    Assert.Single(shown);
                    Assert.True(shown[0].isUnique && shown[0].showWhenComplete);
                    sawTank = true;
                }
                else if (shown.Count > 0)
                {
                    // One arrow per missing type, each at an unlocked displayer.
                    Assert.All(shown, t => Assert.False(t.isUnique || t.displayer!.isLocked || dock.theTank.ContainPart(t.tankPartType)));
                    Assert.Equal(shown.Count, shown.Select(t => t.tankPartType).Distinct().Count());
                    sawParts = true;
                }
            }
            Assert.True(player.onTank, "the bot never boarded");
            Assert.True(sawParts && sawDock && sawTank, $"parts {sawParts}, dock {sawDock}, tank {sawTank}");
            // One second of game time for the rings to finish growing; their scale is then
            // compared to two decimals.
            for (var i = 0; i < 60; i++) world.Step(Dt);
            Assert.All(targets, t => Assert.False(t.directionalArrow!.sceneObject.activeSelf));
            Assert.Equal(1f, rings.orangeCircle!.localScale.X, 2);
            Assert.Equal(1f, rings.blueCircle!.localScale.X, 2);
            Assert.Equal(1f, rings.greenCircle!.localScale.X, 2);
            // Only warnings from the arrows count here; other messages in the log are ignored.
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("DirectionalArrow", StringComparison.Ordinal));
        }
        finally
        {
            world.Clear();
        }
    }
}
