using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

public enum CursorType
{
    Coins = 0,
    Skins = 1,
}

/// <summary>
/// A floor pad on the crafting ground: stepping on it opens the add-coins pop-up (<see cref="CursorType.Coins"/>)
/// or the skins panel with its camera (<see cref="CursorType.Skins"/>). Its cursor pulses endlessly.
/// </summary>
public class CursorZone : KRBehaviour
{
    public const float CURSOR_SCALE = 2.25f;
    public const float CURSOR_DURATION = 1f;

    public CursorType cursorType;
    public Transform? cursor;
    public MeshRenderer? meshRenderer;
    public Material? matCoins;
    public Material? matSkins;
    public SceneObject? coins;
    public SceneObject? skins;

    protected override void Start()
    {
        coins?.SetActive(cursorType == CursorType.Coins);
        skins?.SetActive(cursorType == CursorType.Skins);
        if (meshRenderer != null)
        {
            var mat = cursorType == CursorType.Coins ? matCoins : matSkins;
            if (mat != null) meshRenderer.sharedMaterial = mat;
        }
        cursor?.ScaleTo(CURSOR_SCALE, CURSOR_DURATION).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.destroyed) return;
        var body = other.attachedRigidbody;
        var tagged = other.CompareTag("Player") || (body != null && body.sceneObject.CompareTag("Player"));
        if (!tagged) return;
        if (cursorType == CursorType.Coins) OpenCoins();
        else OpenSkins();
    }

    public void OpenCoins()
    {
        var popUp = player?.coinManager?.addCoinsPopUp;
        if (popUp == null || popUp.destroyed) return;
        popUp.SetActive(true);
    }

    // Without a skins panel the pad does nothing: raising the skins camera with no panel to close it
    // would leave the player stuck in that view.
    public void OpenSkins()
    {
        var home = game?.menuHome as MenuHome;
        var panel = home?.skinsMenu;
        if (panel == null || panel.destroyed) return;
        var skins = game?.fullGameController?.skinManager;
        if (skins != null && !skins.destroyed) skins.SetDummySkin();
        panel.SetActive(true);
        var c = cam;
        if (c?.vcamSkins != null) c.vcamSkins.priority = Cam.SKINS_PRIORITY_SHOWN;
    }
}
