using Kestrune.Engine;

namespace Kestrune;

/// <summary>Footsteps, raised by events in the figure's walking and running cycles.</summary>
public class StepSoundManager : KRBehaviour, IAnimationEventReceiver
{
    public const string STEP_EVENT = "StepSound";

    /// <summary>Footsteps played so far (the animation events that reached this component).</summary>
    public int stepCount { get; private set; }

    public void StepSound()
    {
        stepCount++;
        var random = sceneObject.world?.random;
        var n = random != null ? random.Range(1, 3) : 1;
        CraftingFx.PlaySound(this, n == 1 ? "Footstep1" : "Footstep2", 0.01f, 0.7f, 0.9f);
    }

    public void OnAnimationEvent(string eventName)
    {
        if (eventName == STEP_EVENT) StepSound();
    }
}
