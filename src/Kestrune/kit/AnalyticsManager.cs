using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>The analytics session: level starts and results, event counters.</summary>
public class AnalyticsManager : BaseManager
{
    public const int CUSTOM_EVENT_COUNT = 64;

    /// <summary>One level of the session.</summary>
    public sealed class GameData
    {
        public int level;
        public string data = "{}";
        public string status = "START";
    }

    private readonly Dictionary<string, int> _events = new(StringComparer.Ordinal);
    private readonly List<GameData> _games = [];
    private GameData? _gameD;

    public IReadOnlyDictionary<string, int> events => _events;
    public IReadOnlyList<GameData> games => _games;

    protected override void Awake()
    {
        var root = RootOrError();
        if (root != null) root.analyticsManager = this;
    }

    public void OnGameStarted(int level)
    {
        _gameD = new GameData { level = level };
        _games.Add(_gameD);
        AddEvent("nb_start", 1);
    }

    public void OnGameFinished(bool win, string data)
    {
        if (_gameD == null) return;
        _gameD.data = data;
        _gameD.status = win ? "WIN" : "LOSE";
        AddEvent("nb_start", -1);
        AddEvent(win ? "nb_win" : "nb_lose", 1);
        _gameD = null;
    }

    public void AddEvent(string key, int amount)
    {
        _events.TryGetValue(key, out var current);
        _events[key] = current + amount;
    }

    public void AddCustomEvent(int key, int amount)
    {
        if (key is < 0 or >= CUSTOM_EVENT_COUNT)
        {
            Log.Error("[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included");
            return;
        }
        AddEvent("custom_event_" + key.ToString(System.Globalization.CultureInfo.InvariantCulture), amount);
    }
}
