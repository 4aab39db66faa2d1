/*
 * Checks that a whole bot-played session is repeatable: two runs with one seed must match in tick
 * count, stored values and scene hash. Play replaces the sources of variation with a seeded random
 * generator, a calendar driven by the world's own time and fixed ticks, and Dump turns the store
 * into text that can be compared.
 */
using System.Globalization;
using System.Text;
using Kestrune.Content.Crafting;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Runs;

public class RepeatableRunTests
{
    private sealed record Run(int ticks, int levelsEnded, string store, ulong scene);

    // The bot plays the real game from a fresh store until two levels have ended, on fixed ticks.
    private static Run Play(int seed)
    {
        var world = new World { random = new GameRandom(seed) };
        using var log = Log.Capture();
        using var calendar = Clock.Use(() => new DateTimeOffset(2026, 3, 1, 9, 30, 0, TimeSpan.Zero).AddSeconds(world.unscaledTime));
        var store = new MemoryStore();
        var game = GameBoot.Start(world, store);
        var bot = new CraftingAutoPlayer(game);
        int ended = 0, ticks = 0;
        var last = game.state;
        // Gives up after 36,000 ticks, so a stuck bot ends the loop with fewer than two levels.
        for (; ticks < 60 * 600 && ended < 2; ticks++)
        {
            bot.Tick(world, TickClock.TickSeconds);
            world.Step(TickClock.TickSeconds);
            // Both states belong to the one pattern, so the change test covers Lose as well as
            // Win, and a level is counted on entering the state, not on each tick spent in it.
            if (game.state != last && game.state is Game.States.Win or Game.States.Lose) ended++;
            last = game.state;
        }
        return new Run(ticks, ended, Dump(store), SceneHash.Of(world));
    }

    /// <summary>
    /// Keys are written in the order the store lists them, so a different order also counts as a
    /// difference. The invariant culture and the round-trip format keep floats exact and
    /// independent of the machine.
    /// </summary>
    private static string Dump(MemoryStore store)
    {
        var sb = new StringBuilder();
        foreach (var key in store.Keys)
        {
            sb.Append(key).Append('=');
            sb.Append(store.KindOf(key) switch
            {
                StoreValueKind.Int => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
                StoreValueKind.Float => store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
                _ => store.GetString(key),
            });
            sb.Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void Two_levels_played_twice_with_one_seed_end_in_the_same_store_and_scene()
    {
        var a = Play(7);
        var b = Play(7);
        // Without this, two runs that both got stuck at the tick limit could pass as equal.
        Assert.Equal(2, a.levelsEnded);
        Assert.Equal(a.ticks, b.ticks);
        Assert.Equal(a.store, b.store);
        Assert.Equal(a.scene, b.scene);
        Assert.Contains("LEVEL1=", a.store, StringComparison.Ordinal);
    }
}
