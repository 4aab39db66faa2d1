using System.Numerics;
using Kestrune.Content.Crafting;
using Kestrune.Content.Levels;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Tanks;

/// <summary>The ridden tank on the real content: walls, bosses and the duel opponent block it.</summary>
public class SolidTankTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_ridden_tank_slides_along_a_wall_and_cannot_pass_a_boss_or_the_duel_opponent_and_the_boss_hurts_it()
    {
        var world = new World();
        try
        {
            var game = GameBoot.Start(world, new MemoryStore());
            var player = BoardTank(world, game);
            var map = game.map!;
            map.enemiesParent?.sceneObject.SetActive(false); // nothing else in the way or firing

            // A side wall of the map: the longest wall along Z.
            var wall = map.GetComponentsInChildren<BoxCollider>().Where(c => c.CompareTag("Wall")).MaxBy(c => c.bounds.size.Z)!;
            var wb = wall.bounds;
            float side = wb.center.X > 0f ? 1f : -1f;
            float face = wb.center.X - side * wb.extents.X;
            var start = new Vector3(face - side * 4f, player.transform.position.Y, wb.center.Z - 10f);
            Place(world, player, start);
            Drive(world, player, side * 60f, 3f); // 60 degrees off the wall's line, into it

            var p = player.transform.position;
            // The turned hull rests on its corner: 1.1 × cos 60° + 1.3 × sin 60° from the face.
            Assert.InRange(side * (face - p.X), 1.6f, 1.75f);
            Assert.True(p.Z - start.Z > 4f, $"the tank slid along the wall only {p.Z - start.Z}");

            // A boss straight ahead, then the duel opponent: the tank stops at each.
            var ahead = new Vector3(0f, player.transform.position.Y, wb.center.Z);
            foreach (var blocker in new[] { Boss(), Opponent(map) })
            {
                Place(world, player, ahead);
                float health = player.health;
                blocker.transform.SetPositionAndRotation(ahead + new Vector3(0f, 0f, 6f), Rotations.Euler(0f, 180f, 0f));
                float closest = float.PositiveInfinity;
                for (var f = 0; f < 150; f++)
                {
                    Drive(world, player, 0f, Dt);
                    var gap = blocker.transform.position - player.transform.position;
                    closest = MathF.Min(closest, new Vector2(gap.X, gap.Z).Length());
                    Assert.True(gap.Z > 0f, $"the tank passed {blocker.name}");
                }
                Assert.InRange(closest, 2f, 3.2f); // hull against the blocker's solid volume
                // The hull stops short of the boss's small figure capsule, yet the boss's contact still hurts.
                if (blocker.GetComponent<Boss>() != null) Assert.True(player.health < health, $"the boss pressed against the tank left its health at {player.health}");
                blocker.SetActive(false);
            }
        }
        finally
        {
            GameBoot.Quit(world);
            world.Clear();
            World.Current = null;
        }
    }

    /// <summary>Plays the crafting ground with the bot until the tank is boarded and may drive.</summary>
    private static Player BoardTank(World world, Game game)
    {
        var bot = new CraftingAutoPlayer(game);
        world.Step(Dt);
        var player = world.FindObjectOfType<Player>()!;
        for (var frame = 0; frame < 60 * 180; frame++)
        {
            bot.Tick(world, Dt);
            world.Step(Dt);
            var flow = game.fullGameController;
            if (player.onTank && flow != null && flow.playerCanMove && !flow.doorSequenceRunning) return player;
        }
        throw new InvalidOperationException($"the bot never drove out (phase {bot.phase})");
    }

    private static void Place(World world, Player player, Vector3 at)
    {
        player.Release();
        player.transform.SetPositionAndRotation(at, Quaternion.Identity);
        player.playerController!.speed = 0f;
        world.Step(Dt);
    }

    private static void Drive(World world, Player player, float heading, float seconds)
    {
        for (float t = 0f; t < seconds; t += Dt)
        {
            player.Move(heading, new Vector2(0f, 1f));
            world.Step(Dt);
        }
    }

    private static SceneObject Boss()
    {
        var template = Resources.Load<SceneObject>(BossTemplates.PathOf("RockGolem"))!;
        return SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
    }

    private static SceneObject Opponent(Map map)
    {
        map.SetUpDuelMode();
        return map.SpawnOpponent(LevelContent.Opponents(), "Zorg", null)!.sceneObject;
    }
}
