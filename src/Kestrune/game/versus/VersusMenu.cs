using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// The versus screen: the player ("You") against the chosen opponent. Its two halves close like doors
/// over the level, the duel is set up behind them and the level starts, and they open again on the
/// duel's crafting ground, where the player builds the tank as in every level.
/// </summary>
/// <remarks>Timeline from <see cref="SetVersusMenu"/>: doors closed at 1 s (duel set up), open again at 4 s, then hidden.</remarks>
public class VersusMenu : KRBehaviour
{
    public const float DOOR_DURATION = 1f;
    public const float CLOSED_HOLD = 2f;
    public const float SEPARATOR_OUT = 0.5f;
    public static readonly Vector3 SeparatorShown = new(0.48f, 1f, 1f);
    public static readonly Vector3 SeparatorHidden = new(0f, 1f, 1f);

    public StyledText? tOpponentPseudo;
    public Image? iOpponentFlag;
    public StyledText? tPlayerPseudo;
    public Image? iPlayerFlag;
    public Transform? blueSide;
    public Transform? redSide;
    public Transform? separator;
    public Transform? blueOpen;
    public Transform? redOpen;
    public Transform? blueClosed;
    public Transform? redClosed;

    /// <summary>The chosen opponent's nickname; read by the opponent spawn.</summary>
    [NotCopied] public string _opponentPseudo = "";

    /// <summary>The chosen opponent's flag; read by the opponent spawn.</summary>
    [NotCopied] public Sprite? _opponentFlag;

    /// <summary>True from the doors starting to close until the screen hides again.</summary>
    public bool sequenceRunning { get; private set; }

    /// <summary>The versus screen a duel menu's slot opens.</summary>
    public static VersusMenu? Of(Component from)
    {
        var menu = from.GetComponentInParent<DuelMenu>(true);
        return menu?.versusMenu ?? (from as KRBehaviour)?.game?.fullGameController?.versusMenu;
    }

    /// <summary>Makes this the screen the level flow's opponent spawn reads.</summary>
    public void Register()
    {
        var flow = game?.fullGameController;
        if (flow != null && !flow.destroyed) flow.versusMenu = this;
    }

    /// <summary>Stores the opponent's identity and shows it on the opponent's side.</summary>
    public void SetOpponentInfo(string pseudo, Sprite? flag)
    {
        Register();
        _opponentPseudo = pseudo ?? "";
        _opponentFlag = flag;
        if (tOpponentPseudo != null) I18nElement.Bind(tOpponentPseudo, "", _opponentPseudo);
        SetFlag(iOpponentFlag, flag);
    }

    public string GetOpponentPseudo() => _opponentPseudo;

    public Sprite? GetOpponentFlag() => _opponentFlag;

    /// <summary>The player's side ("You" and the player's flag), then the door sequence.</summary>
    public void SetVersusMenu()
    {
        if (tPlayerPseudo != null) I18nElement.Bind(tPlayerPseudo, "YOU");
        SetFlag(iPlayerFlag, MultiplayerInfo.Instance?.GetPlayerFlag());
        CloseVersusDoors();
    }

    /// <summary>The doors close over 1 s; behind them the duel is set up; 2 s later they open over 1 s and the screen hides.</summary>
    public void CloseVersusDoors()
    {
        sequenceRunning = true;
        separator?.sceneObject.SetActive(true);
        blueSide?.sceneObject.SetActive(true);
        redSide?.sceneObject.SetActive(true);
        separator?.ScaleTo(SeparatorShown, DOOR_DURATION).SetEase(Ease.Linear).SetDelay(DOOR_DURATION);
        if (blueSide != null && blueClosed != null) blueSide.MoveTo(blueClosed.position, DOOR_DURATION).SetEase(Ease.Linear);
        if (redSide != null && redClosed != null) redSide.MoveTo(redClosed.position, DOOR_DURATION).SetEase(Ease.Linear).OnComplete(DoorsClosed);
        else DoorsClosed();
    }

    private void DoorsClosed()
    {
        VersusLinks.HideDuelMenu(game);
        VersusLinks.SetUpDuel(game);
        VersusLinks.StartDuel(game);
        separator?.ScaleTo(SeparatorHidden, SEPARATOR_OUT).SetEase(Ease.Linear).SetDelay(CLOSED_HOLD);
        if (blueSide != null && blueOpen != null) blueSide.MoveTo(blueOpen.position, DOOR_DURATION).SetEase(Ease.Linear).SetDelay(CLOSED_HOLD);
        if (redSide != null && redOpen != null) redSide.MoveTo(redOpen.position, DOOR_DURATION).SetEase(Ease.Linear).SetDelay(CLOSED_HOLD).OnComplete(DoorsOpened);
        else DoorsOpened();
    }

    private void DoorsOpened()
    {
        ZeroVersusMenu();
        sceneObject.SetActive(false);
    }

    /// <summary>Back to hidden and open: no running animation, separator flat, each half hidden at its open marker.</summary>
    public void ZeroVersusMenu()
    {
        sequenceRunning = false;
        if (separator != null)
        {
            separator.KillTweens();
            separator.localScale = SeparatorHidden;
            separator.sceneObject.SetActive(false);
        }
        Reset(blueSide, blueOpen);
        Reset(redSide, redOpen);
    }

    private static void Reset(Transform? side, Transform? open)
    {
        if (side == null) return;
        side.KillTweens();
        if (open != null) side.position = open.position;
        side.sceneObject.SetActive(false);
    }

    private static void SetFlag(Image? image, Sprite? flag)
    {
        if (image == null) return;
        image.sprite = flag;
        image.enabled = flag != null;
    }
}

// Where the versus screen reaches into the home menu, the map and the level flow.
internal static class VersusLinks
{
    public static void HideDuelMenu(Game? game)
    {
        var duel = (game?.menuHome as MenuHome)?.duelMenu;
        if (duel != null && !duel.destroyed) duel.SetActive(false);
    }

    /// <summary>The map turns into the duel arena, and the waypoints gather round the opponent's spawn.</summary>
    public static void SetUpDuel(Game? game)
    {
        var map = game?.map;
        if (map == null || map.destroyed)
        {
            Log.Error("VersusMenu: no level to set the duel up in.");
            return;
        }
        map.SetUpDuelMode();
        var waypoints = Waypoints(game);
        if (waypoints != null && map.bossSpawnPoint != null) waypoints.CentreOn(map.bossSpawnPoint.position);
    }

    /// <summary>
    /// Behind the closed doors the home screen gives way to the level, as its play button would (the
    /// challenge already had its interstitial): the doors open on the duel, not back on Home.
    /// </summary>
    public static void StartDuel(Game? game)
    {
        var map = game?.map;
        if (game == null || game.destroyed || map == null || map.destroyed || !map.isDuelMap) return;
        if (game.state == Game.States.Home) game.state = Game.States.Playing;
    }

    /// <summary>The level flow's waypoint picker.</summary>
    public static PosGenerator? Waypoints(Game? game)
    {
        var flow = game?.fullGameController;
        return flow != null && !flow.destroyed ? flow.posGenerator : null;
    }
}
