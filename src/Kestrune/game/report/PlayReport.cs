using System.Text;
using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>One finished level, as the play report writes it.</summary>
public sealed class LevelRecord
{
    public int level;
    public string map = "";
    /// <summary>"normal", "boss" or "duel".</summary>
    public string kind = "normal";
    /// <summary>"win" or "lose".</summary>
    public string result = "";
    /// <summary>"finish", "lastEnemy", "boss", "opponent", "skip" or "health".</summary>
    public string endedBy = "";
    /// <summary>Game seconds from the door starting to open to the end.</summary>
    public double seconds;
    /// <summary>Fraction of full health lost, 0 to 1.</summary>
    public double healthLost;
    public int kills;
    public long coinsEarned;
    /// <summary>The balance after the level.</summary>
    public int coins;
    public List<(string label, int level)> parts = [];
    public int bought;
    public int upgrades;
    public int interstitials;
    public int rewarded;
}

/// <summary>
/// Watches a game and writes one JSON object per line for every finished level (the fields of
/// <see cref="LevelRecord"/>, in that order). A loss is held until the lose menu is left: a skip turns
/// it into a win ended by "skip", a retry writes it as it was; <see cref="Flush"/> writes a held one.
/// </summary>
/// <remarks>
/// Windows: kills, coins earned and health are counted from the door opening to the end; purchases
/// from the previous level's end to the door opening; ads from the previous level's end to this one's.
/// </remarks>
public sealed class PlayReport
{
    private readonly Game _game;
    private readonly TextWriter? _output;
    private FullGameController? _flow;

    // The level being played: what was known when it started and when its door opened.
    private int _level;
    private string _map = "";
    private double _doorTime = double.NaN;
    private float _fullHealth;
    private int _killsAtDoor;
    private long _coinsAtDoor;
    private int _boughtAtDoor, _upgradesAtDoor;

    // Baselines at the previous level's end.
    private int _boughtAtEnd, _upgradesAtEnd, _interstitialsAtEnd, _rewardedAtEnd;

    private LevelRecord? _heldLoss;

    /// <summary>Starts watching <paramref name="game"/>; lines go to <paramref name="output"/> (none: only <see cref="onLevel"/>).</summary>
    public PlayReport(Game game, TextWriter? output)
    {
        _game = game ?? throw new ArgumentNullException(nameof(game));
        _output = output;
        var t = game.tally;
        _boughtAtEnd = t.partsBought;
        _upgradesAtEnd = t.partsUpgraded;
        (_interstitialsAtEnd, _rewardedAtEnd) = AdCounts();
        game.onStateChanged += OnStateChanged;
        if (game.state == Game.States.Playing) BeginLevel();
    }

    /// <summary>Levels written so far.</summary>
    public int levelsWritten { get; private set; }

    /// <summary>Raised with every record as it is written.</summary>
    public event Action<LevelRecord>? onLevel;

    /// <summary>Writes a loss still waiting for the lose menu's answer (the run is ending).</summary>
    public void Flush()
    {
        if (_heldLoss != null)
        {
            var held = _heldLoss;
            _heldLoss = null;
            Write(held);
        }
        _output?.Flush();
    }

    /// <summary>Stops watching; a held loss is written first.</summary>
    public void Detach()
    {
        Flush();
        _game.onStateChanged -= OnStateChanged;
        if (_flow != null) _flow.onDoorOpening -= OnDoorOpening;
        _flow = null;
    }

    private void OnStateChanged(Game.States state)
    {
        switch (state)
        {
            case Game.States.Playing:
                BeginLevel();
                break;
            case Game.States.Win when _heldLoss != null:
                // The lost level was skipped: it ends now, as a win.
                var skipped = _heldLoss;
                _heldLoss = null;
                skipped.result = "win";
                skipped.endedBy = EndName(_game.endedBy);
                EndWindows(skipped);
                Write(skipped);
                break;
            case Game.States.Win:
                Write(EndLevel("win"));
                break;
            case Game.States.Lose:
                _heldLoss = EndLevel("lose");
                break;
            default:
                Flush();
                break;
        }
    }

    private void BeginLevel()
    {
        // A loss left by another way than the lose menu (a test, a reset) is still a finished level.
        Flush();
        _level = _game.dataManager?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
        _map = _game.resourcesManager?.mapLast?.name ?? _game.map?.name ?? "";
        _doorTime = double.NaN;
        var flow = _game.fullGameController;
        if (!ReferenceEquals(flow, _flow))
        {
            if (_flow != null) _flow.onDoorOpening -= OnDoorOpening;
            _flow = flow;
            if (_flow != null) _flow.onDoorOpening += OnDoorOpening;
        }
        MarkStart();
    }

    private void OnDoorOpening()
    {
        if (_game.state == Game.States.Playing) MarkStart();
    }

    private void MarkStart()
    {
        _doorTime = Now();
        var p = _game.player;
        _fullHealth = p != null && !p.destroyed ? MathF.Max(p.health, p.baseHealth) : 0f;
        var t = _game.tally;
        _killsAtDoor = t.kills;
        _coinsAtDoor = t.coinsEarned;
        _boughtAtDoor = t.partsBought;
        _upgradesAtDoor = t.partsUpgraded;
    }

    private LevelRecord EndLevel(string result)
    {
        var t = _game.tally;
        var map = _game.map;
        var r = new LevelRecord
        {
            level = _level,
            map = _map,
            kind = map != null && !map.destroyed && map.isDuelMap ? "duel" : map != null && !map.destroyed && map.isBossMap ? "boss" : "normal",
            result = result,
            endedBy = EndName(_game.endedBy),
            seconds = double.IsNaN(_doorTime) ? 0 : Math.Round(Math.Max(0, Now() - _doorTime), 2),
            healthLost = Math.Round(HealthLost(), 3),
            kills = t.kills - _killsAtDoor,
            coinsEarned = t.coinsEarned - _coinsAtDoor,
            bought = _boughtAtDoor - _boughtAtEnd,
            upgrades = _upgradesAtDoor - _upgradesAtEnd,
        };
        ReadParts(r.parts);
        EndWindows(r);
        return r;
    }

    // The windows that close at the level's end: the balance, the ads, and the next level's purchases.
    private void EndWindows(LevelRecord r)
    {
        r.coins = _game.dataManager?.GetPlayerCoins() ?? 0;
        var (inter, rewarded) = AdCounts();
        r.interstitials += inter - _interstitialsAtEnd;
        r.rewarded += rewarded - _rewardedAtEnd;
        _interstitialsAtEnd = inter;
        _rewardedAtEnd = rewarded;
        _boughtAtEnd = _boughtAtDoor;
        _upgradesAtEnd = _upgradesAtDoor;
    }

    private double HealthLost()
    {
        var p = _game.player;
        if (p == null || p.destroyed || _fullHealth <= 0f) return 0;
        if (!p.isAlive) return 1;
        return Math.Clamp((_fullHealth - Math.Max(0f, p.health)) / _fullHealth, 0f, 1f);
    }

    private void ReadParts(List<(string label, int level)> into)
    {
        var tank = _game.player?.dockManager?.theTank;
        if (tank == null || tank.destroyed) return;
        for (var type = 0; type < 3; type++)
        {
            var point = tank.GetMountPoint((TankPartType)type);
            var part = point?.sceneObject.GetComponentInChildren<TankParts>(true);
            if (part != null && !part.destroyed) into.Add((part.label, part.GetLevel()));
        }
    }

    private (int interstitials, int rewarded) AdCounts()
    {
        var data = _game.krManager?.dataManager;
        return data == null ? (0, 0) : (data.GetInterstitialsNb(), data.GetRewardedsNb());
    }

    private double Now() => _game.sceneObject.world?.time ?? 0;

    private void Write(LevelRecord r)
    {
        levelsWritten++;
        if (_output != null)
        {
            _output.WriteLine(ToJson(r));
            _output.Flush();
        }
        onLevel?.Invoke(r);
    }

    /// <summary>The report's JSON line for <paramref name="r"/> (no line break).</summary>
    public static string ToJson(LevelRecord r)
    {
        ArgumentNullException.ThrowIfNull(r);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("level", r.level);
            w.WriteString("map", r.map);
            w.WriteString("kind", r.kind);
            w.WriteString("result", r.result);
            w.WriteString("endedBy", r.endedBy);
            w.WriteNumber("seconds", r.seconds);
            w.WriteNumber("healthLost", r.healthLost);
            w.WriteNumber("kills", r.kills);
            w.WriteNumber("coinsEarned", r.coinsEarned);
            w.WriteNumber("coins", r.coins);
            w.WriteStartArray("parts");
            foreach (var (label, level) in r.parts)
            {
                w.WriteStartObject();
                w.WriteString("label", label);
                w.WriteNumber("level", level);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("bought", r.bought);
            w.WriteNumber("upgrades", r.upgrades);
            w.WriteNumber("interstitials", r.interstitials);
            w.WriteNumber("rewarded", r.rewarded);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>The report's name of a level's end.</summary>
    public static string EndName(Game.LevelEnd end) => end switch
    {
        Game.LevelEnd.Finish => "finish",
        Game.LevelEnd.LastEnemy => "lastEnemy",
        Game.LevelEnd.Boss => "boss",
        Game.LevelEnd.Opponent => "opponent",
        Game.LevelEnd.Skip => "skip",
        Game.LevelEnd.Health => "health",
        _ => "",
    };
}
