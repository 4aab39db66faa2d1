using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The game-state machine: Home, Playing, Lose and Win decide which menu shows, when a level is
/// built, when the kit hears of a level's start and end, and when the saved level advances.
/// </summary>
public class Game : KRBehaviour
{
    public enum States
    {
        None = 0,
        Home = 1,
        Playing = 2,
        Lose = 3,
        Win = 4,
    }

    /// <summary>What ended a level: the cause the play report and the end menus can tell apart.</summary>
    public enum LevelEnd
    {
        None = 0,
        Finish,
        LastEnemy,
        Boss,
        Opponent,
        Skip,
        Health,
    }

    private States _state = States.None;

    [NotCopied] private PlayTally? _tally;

    /// <summary>
    /// Seconds of the win or lose menu after which the next level's map is built and copied (one a
    /// frame), so that entering Home only moves the copy into place: once the menu's slide and the
    /// win menu's stars have played (0.94 s), while the screen holds still.
    /// </summary>
    public float prepareNextMapAfter = 1f;

    [NotCopied] private float _endedAt;

    // The next level's map, copied ahead under a hidden holder while an end menu holds still, and the
    // template it was copied from: Home moves it into place instead of copying in its own frame.
    [NotCopied] private SceneObject? _aheadHolder;
    [NotCopied] private SceneObject? _ahead;
    [NotCopied] private SceneObject? _aheadOf;

    /// <summary>Raised with the new state on every real change, before its entry actions.</summary>
    public event Action<States>? onStateChanged;

    public AMenu? menuHome;
    public AMenu? menuGame;
    public AMenu? menuLose;
    public AMenu? menuWin;

    /// <summary>Parent of everything spawned during a level; recreated by every reset.</summary>
    public Transform? trash;

    public VfxManager? vfxManager;
    public FullGameController? fullGameController;

    /// <summary>What ended the last level (set just before the state turns to Win or Lose).</summary>
    public LevelEnd endedBy { get; private set; }

    /// <summary>Running counts of this world's play (kills, coins earned, purchases), read by the play report.</summary>
    public PlayTally tally => _tally ??= new PlayTally();

    /// <summary>The map instance of the current level.</summary>
    public Map? map { get; set; }

    public States state
    {
        get => _state;
        set
        {
            if (_state == value) return;
            _state = value;
            onStateChanged?.Invoke(value);
            Enter(value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        game = this;
        Log.Info("EV: game");
    }

    protected override void Start() => state = States.Home;

    protected override void Update()
    {
        if ((_state != States.Win && _state != States.Lose) || resourcesManager == null || _ahead != null) return;
        if ((sceneObject.world?.unscaledTime ?? 0f) - _endedAt < prepareNextMapAfter) return;
        // One piece a frame: the template (after a win), then its copy.
        var template = resourcesManager.mapLast;
        if (template == null)
        {
            resourcesManager.GetMap();
            return;
        }
        if (_aheadHolder == null || _aheadHolder.destroyed)
        {
            _aheadHolder = sceneObject.AddSceneObject("MapAhead");
            _aheadHolder.SetActive(false);
        }
        _ahead = Instantiate(template, _aheadHolder.transform);
        _aheadOf = template;
    }

    private void Enter(States s)
    {
        switch (s)
        {
            case States.Home:
                HideAllMenus();
                menuHome?.Display();
                Reset();
                break;
            case States.Playing:
                krManager?.OnGameStarted(dataManager?.GetLevel() ?? DataManager.DEFAULT_LEVEL);
                HideAllMenus();
                menuGame?.Display();
                break;
            case States.Lose:
                _endedAt = sceneObject.world?.unscaledTime ?? 0f;
                krManager?.OnGameFinished(false);
                HideAllMenus();
                menuLose?.Display();
                // A level's end is a save moment: a crash right after it keeps the result.
                dataManager?.Save();
                break;
            case States.Win:
                _endedAt = sceneObject.world?.unscaledTime ?? 0f;
                // A copy made in the lose menu is of the map this win leaves behind.
                DropAhead();
                resourcesManager?.ReleaseLastMap();
                krManager?.OnGameFinished(true);
                dataManager?.NextLevel();
                HideAllMenus();
                menuWin?.Display();
                dataManager?.Save();
                break;
        }
    }

    public void HideAllMenus()
    {
        menuHome?.Hide();
        menuGame?.Hide();
        menuLose?.Hide();
        menuWin?.Hide();
    }

    /// <summary>A fresh level: new trash, a new instance of the level's map, the level flow reset.</summary>
    public void Reset()
    {
        ClearTrash();
        var template = resourcesManager?.GetMap();
        if (template == null)
        {
            Log.Error($"Game: no map template for level {dataManager?.GetLevel() ?? DataManager.DEFAULT_LEVEL}.");
        }
        else
        {
            SceneObject instance;
            if (_ahead != null && !_ahead.destroyed && ReferenceEquals(_aheadOf, template))
            {
                instance = _ahead;
                instance.transform.SetParent(transform, false);
            }
            else
            {
                DropAhead();
                instance = Instantiate(template, transform);
            }
            _ahead = null;
            _aheadOf = null;
            map = instance.GetComponent<Map>();
            if (map == null) Log.Error($"Game: map template '{template.name}' has no Map component.");
        }
        fullGameController?.Reset();
    }

    private void DropAhead()
    {
        if (_ahead != null && !_ahead.destroyed) Destroy(_ahead);
        _ahead = null;
        _aheadOf = null;
    }

    /// <summary>Replaces the trash container with an empty one and destroys the current map instance.</summary>
    public void ClearTrash()
    {
        if (trash != null) Destroy(trash.sceneObject);
        trash = sceneObject.AddSceneObject("Trash").transform;
        if (map != null)
        {
            Destroy(map.sceneObject);
            map = null;
        }
    }

    /// <summary>Destroys everything spawned during the level, keeping the container and the map.</summary>
    public void SoftClearTrash()
    {
        if (trash == null) return;
        foreach (var child in trash.children) Destroy(child.sceneObject);
    }

    /// <summary>Wins the level from Playing, or turns a loss into a win; ignored in other states.</summary>
    public void Win(LevelEnd by = LevelEnd.Finish)
    {
        if (_state != States.Playing && _state != States.Lose) return;
        endedBy = by;
        var dm = dataManager;
        if (dm != null && dm.GetLevel() == 1) krManager?.analyticsManager?.AddCustomEvent(6, 1);
        if (map != null && map.isBossMap) dm?.IncreaseBossIndex();
        state = States.Win;
    }

    /// <summary>Loses the level; only from Playing.</summary>
    public void Lose(LevelEnd by = LevelEnd.Health)
    {
        if (_state != States.Playing) return;
        endedBy = by;
        state = States.Lose;
    }
}
