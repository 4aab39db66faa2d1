using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The radial timer that fills while the player stands in a displayer's zone, then opens the displayer menu.</summary>
public class InteractionSlider : KRBehaviour
{
    public Transform? frameHolder;
    public Image? frame;

    /// <summary>Optional faint outline of the full timer, shown only while it runs.</summary>
    public SceneObject? track;

    public float duration = 1.25f;

    /// <summary>The buy/upgrade menu opened when the timer is full.</summary>
    public IDisplayerMenu? displayerMenu;

    /// <summary>Raised when the timer is full, after the menu was asked to open.</summary>
    public event Action? onFilled;

    public void LoadSlider()
    {
        ResetSlider();
        if (track != null && !track.destroyed) track.SetActive(true);
        if (frame == null || frame.destroyed) return;
        frame.FillTo(1f, duration).OnComplete(Filled);
    }

    private void Filled()
    {
        if (frameHolder != null && !frameHolder.destroyed) frameHolder.PunchScale(new Vector3(0.15f), 0.1f, 10, 1f);
        displayerMenu?.ShowDisplayerMenu();
        CraftingFx.PlaySound(this, "UnplugPump", 1f, 0.8f, 1.2f);
        onFilled?.Invoke();
    }

    public void ResetSlider()
    {
        if (track != null && !track.destroyed) track.SetActive(false);
        if (frameHolder != null && !frameHolder.destroyed)
        {
            frameHolder.KillTweens();
            frameHolder.localScale = Vector3.One;
        }
        if (frame != null && !frame.destroyed)
        {
            Tweens.Kill(frame);
            frame.fillAmount = 0f;
        }
        displayerMenu?.HideDiplayerMenu();
    }
}
