/*
 * Plays the first level from start to finish with a bot: the figure collects the parts, completes
 * the tank, boards it and drives out through the door. The loop lets the bot set its input and
 * then steps the world, while flags record each milestone as it passes. The assertions come after
 * the loop, so a failure tells which milestone was missed.
 */
using System.Numerics;
using Kestrune.Content.Crafting;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Slice;

public class FirstSliceTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_figure_builds_the_tank_boards_and_drives_it_out_into_the_level()
    {
        var world = new World();
        using var log = Log.Capture();
        try
        {
            var game = GameBoot.Start(world, new MemoryStore());
            var bot = new CraftingAutoPlayer(game);
            world.Step(Dt);
            var flow = game.fullGameController!;
            var dock = flow.dockManager!;
            var player = world.FindObjectOfType<Player>()!;
            var door = flow.door!;
            // Taken before the bot moves, as the reference for how far the door has sunk.
            var doorClosedY = door.position.Y;

            var carried = new HashSet<TankPartType>();
            bool complete = false, doorDown = false, outAndDriving = false;
            // NaN means that control has not come yet; the first frame with control replaces it
            // with the tank's position.
            float zWhenControlled = float.NaN;
            var frame = 0;
            // Allows 90 seconds of game time, 5400 frames, so a stuck bot ends in a failed
            // assertion and not in an endless loop.
            for (; frame < 60 * 90; frame++)
            {
                bot.Tick(world, Dt);
                world.Step(Dt);
                // The set keeps one entry per part type, so carrying the same type twice still
                // counts once towards the three expected.
                if (player.CarriedPart() is { } part) carried.Add(part.tankPartType);
                // Latched with |=, so the result stays true whatever the dock reports in later
                // frames.
                complete |= dock.CheckTankFinished();
                if (player.onTank && door.position.Y < doorClosedY - 5f) doorDown = true;
                if (flow.canControlTank && float.IsNaN(zWhenControlled))
                {
                    Assert.True(flow.playerCanMove);
                    zWhenControlled = player.transform.position.Z;
                }
                // Measured from where control began, so the distance covered during the door
                // sequence does not count. If control comes at z 20, the tank must pass z 28.
                if (!float.IsNaN(zWhenControlled) && player.transform.position.Z > zWhenControlled + 8f)
                {
                    outAndDriving = true;
                    break;
                }
            }

            Assert.Equal(3, carried.Count);
            Assert.True(complete, "the tank was never complete");
            Assert.True(player.onTank, "the player never boarded");
            Assert.Equal(3, dock.theTank!.PartsAssembled());
            Assert.Equal("3", flow.tNumParts!.text);
            Assert.True(doorDown, "the door never opened");
            // The door let the tank out past the crafting ground's wall, and the stick then drove it on.
            Assert.True(zWhenControlled > CraftingGround.DoorZ, $"the tank was at z {zWhenControlled} when control came");
            Assert.True(outAndDriving, $"the tank did not drive on under control (phase {bot.phase}, frame {frame})");
            Assert.Equal(Game.States.Playing, game.state);
            // Boarding hangs the finished tank under the player's tank form, so that it moves with
            // the player.
            Assert.Same(player.tankForm, dock.theTank.transform.parent);
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        }
        finally
        {
            world.Clear();
        }
    }
}
