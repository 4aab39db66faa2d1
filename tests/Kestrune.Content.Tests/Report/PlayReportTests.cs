/*
 * Checks the JSON lines that PlayReport writes when levels end: their fields, their values and how
 * many there are. Run boots a game on an empty in-memory store, attaches a bot and a report that
 * writes to a string, and advances them on fixed ticks through Until. One test lets the bot finish
 * two levels; the other drives to the point where the tank can be controlled, forces one
 * particular ending and reads the single line it leaves. Lines flushes the report before parsing,
 * and Dispose must run so that the next test does not meet this world.
 */
using System.Text.Json;
using Kestrune.Content.Crafting;
using Kestrune.Engine;

namespace Kestrune.Content.Tests.Report;

public class PlayReportTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The order counts: AssertShape compares these names as a sequence with those in the line, so
    /// adding, dropping or moving a field in the report fails until this table matches.
    /// </summary>
    private static readonly (string name, JsonValueKind kind)[] Fields =
    [
        ("level", JsonValueKind.Number), ("map", JsonValueKind.String), ("kind", JsonValueKind.String),
        ("result", JsonValueKind.String), ("endedBy", JsonValueKind.String), ("seconds", JsonValueKind.Number),
        ("healthLost", JsonValueKind.Number), ("kills", JsonValueKind.Number), ("coinsEarned", JsonValueKind.Number),
        ("coins", JsonValueKind.Number), ("parts", JsonValueKind.Array), ("bought", JsonValueKind.Number),
        ("upgrades", JsonValueKind.Number), ("interstitials", JsonValueKind.Number), ("rewarded", JsonValueKind.Number),
    ];

    private sealed class Run : IDisposable
    {
        public readonly World world = new();
        public readonly StringWriter output = new();
        public readonly Game game;
        public readonly CraftingAutoPlayer bot;
        public readonly PlayReport report;

        public Run(int level = 1)
        {
            game = GameBoot.Start(world, new MemoryStore());
            GameBoot.SetLevel(level);
            bot = new CraftingAutoPlayer(game);
            // The report is attached before any tick is run, so it is there from the start of the
            // first level.
            report = new PlayReport(game, output);
        }

        /// <summary>
        /// The limit is simulated time, turned into a number of ticks, not time on the wall. The
        /// condition is tested before each tick and once more after the last, so a condition met by
        /// the final step still counts, and a limit of zero just tests it once.
        /// </summary>
        public bool Until(Func<bool> done, float seconds, bool withBot = true)
        {
            for (var i = 0; i < (int)(seconds / Dt); i++)
            {
                if (done()) return true;
                if (withBot) bot.Tick(world, Dt);
                world.Step(Dt);
            }
            return done();
        }

        // The bot builds the tank and drives out; the level's clock is running.
        public void ToDriving()
        {
            var flow = game.fullGameController!;
            Assert.True(Until(() => game.state == Game.States.Playing && flow.canControlTank, 120f), $"never drove out (bot at {bot.phase})");
        }

        public List<JsonElement> Lines()
        {
            report.Flush();
            var lines = new List<JsonElement>();
            // The output is read from its beginning on each call, so earlier lines come back too.
            // Dropping empty entries removes the piece after the final line break, and Clone gives
            // an element that does not depend on its JsonDocument.
            foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                lines.Add(JsonDocument.Parse(line).RootElement.Clone());
            return lines;
        }

        public void Dispose()
        {
            world.Clear();
            // The current world is static and outlives this object, so it is reset here for
            // whichever test runs next.
            World.Current = null;
        }
    }

    private static void AssertShape(JsonElement line)
    {
        var names = line.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(Fields.Select(f => f.name), names);
        foreach (var (name, kind) in Fields) Assert.Equal(kind, line.GetProperty(name).ValueKind);
        Assert.Contains(line.GetProperty("kind").GetString(), new[] { "normal", "boss", "duel" });
        Assert.Contains(line.GetProperty("result").GetString(), new[] { "win", "lose" });
        Assert.Contains(line.GetProperty("endedBy").GetString(), new[] { "finish", "lastEnemy", "boss", "opponent", "skip", "health" });
        // A share of full health, not points: 0 is untouched and 1 is everything lost.
        Assert.InRange(line.GetProperty("healthLost").GetDouble(), 0, 1);
        Assert.True(line.GetProperty("seconds").GetDouble() >= 0);
        foreach (var part in line.GetProperty("parts").EnumerateArray())
        {
            Assert.False(string.IsNullOrEmpty(part.GetProperty("label").GetString()));
            Assert.InRange(part.GetProperty("level").GetInt32(), 1, DataManager.MAX_PART_LEVEL);
        }
    }

    [Fact]
    public void The_bot_playing_two_levels_leaves_one_well_formed_line_per_level()
    {
        using var r = new Run();
        Assert.True(r.Until(() => r.report.levelsWritten >= 2, 300f), $"two levels never ended (bot at {r.bot.phase})");
        var lines = r.Lines();
        // The wait ends at two or more, so the exact count is checked separately.
        Assert.Equal(2, lines.Count);
        foreach (var line in lines) AssertShape(line);
        var first = lines[0];
        Assert.Equal(1, first.GetProperty("level").GetInt32());
        Assert.Equal("Map0", first.GetProperty("map").GetString());
        Assert.Equal(3, first.GetProperty("parts").GetArrayLength());
        // Coins earned add up to the balance on a fresh store (nothing was bought on the way).
        Assert.Equal(r.game.dataManager!.GetPlayerCoins(), lines.Sum(l => l.GetProperty("coinsEarned").GetInt32()));
        // The last line's balance must equal the store's: if the levels earned 100 and 150, the
        // sum above is 250 and so is this.
        Assert.Equal(lines[1].GetProperty("coins").GetInt32(), r.game.dataManager.GetPlayerCoins());
        Assert.True(first.GetProperty("seconds").GetDouble() > 1, "the level took no time");
    }

    /// <summary>
    /// Each row gives the way to end the level, then the result and the cause expected in the line.
    /// </summary>
    public static TheoryData<string, string, string> Ends => new()
    {
        { "health", "lose", "health" },
        { "skip", "win", "skip" },
        { "lastEnemy", "win", "lastEnemy" },
        { "opponent", "win", "opponent" },
        { "boss", "win", "boss" },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Each_way_a_level_ends_is_reported_once_with_its_cause(string how, string result, string endedBy)
    {
        // Level 4 is reported as a boss level, which the kind check below relies on; the other
        // endings use level 1.
        var level = how == "boss" ? 4 : 1;
        using var r = new Run(level);
        if (how == "opponent")
        {
            // What the versus screen does behind its doors: the level becomes a duel arena.
            r.Until(() => r.game.state == Game.States.Home && r.game.map != null, 1f, withBot: false);
            // The duel has to be set up while the game is still at home with its map loaded,
            // before the bot starts building. That is why the wait above runs without the bot.
            r.game.map!.SetUpDuelMode();
        }
        r.ToDriving();
        var player = r.world.FindObjectOfType<Player>()!;
        var map = r.game.map!;
        // Counted before the switch kills anyone, as the expected number of kills.
        var enemies = map.allEnemies.Count;
        switch (how)
        {
            case "health":
                // Damage equal to the remaining health is enough to lose, and the state changes
                // within the call, since no step is run before the next check.
                player.TakeDamage(player.health);
                Assert.Equal(Game.States.Lose, r.game.state);
                // A loss waits for the lose menu's answer: a retry writes it, a skip turns it into a win.
                Assert.Equal(0, r.report.levelsWritten);
                // Leaving the lose state for home stands in for the retry, and the loss is then
                // written.
                r.game.state = Game.States.Home;
                break;
            case "skip":
                player.TakeDamage(player.health);
                Assert.Equal(0, r.report.levelsWritten);
                // Same death as above, but the skip turns it into a win, so the line says win
                // while healthLost is still 1.
                r.game.Win(Game.LevelEnd.Skip);
                break;
            case "lastEnemy" or "boss":
                // Looping over a copy allows enemies to leave the map's list as they die.
                foreach (var e in map.allEnemies.ToArray()) e.TakeDamage(e.health + 1f);
                break;
            case "opponent":
                var ai = r.game.fullGameController!.currentAi!;
                ai.TakeDamage(ai.health);
                break;
        }
        // A condition that is never true makes Until run its full half second. That gives the
        // ending time to be written, and a second line time to show up and fail the Single check.
        r.Until(() => false, 0.5f, withBot: false);
        var lines = r.Lines();
        var line = Assert.Single(lines);
        AssertShape(line);
        Assert.Equal(result, line.GetProperty("result").GetString());
        Assert.Equal(endedBy, line.GetProperty("endedBy").GetString());
        Assert.Equal(level, line.GetProperty("level").GetInt32());
        Assert.Equal(how switch { "opponent" => "duel", "boss" => "boss", _ => "normal" }, line.GetProperty("kind").GetString());
        if (how is "lastEnemy" or "boss") Assert.Equal(enemies, line.GetProperty("kills").GetInt32());
        if (how == "opponent") Assert.Equal(1, line.GetProperty("kills").GetInt32());
        if (how is "health" or "skip") Assert.Equal(1.0, line.GetProperty("healthLost").GetDouble());
    }
}
