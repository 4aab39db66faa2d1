namespace Kestrune.Engine;

/// <summary>
/// A procedural animation: poses child transforms of the animated object from the
/// <see cref="Animator"/>'s parameters and raises events (footsteps) at points of its cycle.
/// Content subclasses it (a walking figure, a creature, spider legs, a boss).
/// </summary>
/// <remarks>
/// A rig assigned to <see cref="Animator.rig"/> is a prototype, shared by every copy of the object:
/// each animator runs its own clone (<see cref="Clone"/>, a field-by-field copy by default), bound to
/// its own transforms. So keep settings in fields, and find bones in <see cref="Bind"/>, never before.
/// </remarks>
[SharedAsset]
public abstract class AnimationRig
{
    /// <summary>The transform this rig instance animates (set by <see cref="Bind"/>).</summary>
    public Transform? root { get; private set; }

    /// <summary>The prototype's settings in a new instance, not yet bound. Override when a field must not be shared.</summary>
    public virtual AnimationRig Clone()
    {
        var copy = (AnimationRig)MemberwiseClone();
        copy.root = null;
        return copy;
    }

    /// <summary>Attaches this instance to the animated object; look up bones and remember rest poses here.</summary>
    public void Bind(Transform rootTransform)
    {
        ArgumentNullException.ThrowIfNull(rootTransform);
        root = rootTransform;
        OnBind(rootTransform);
    }

    /// <summary>Finds the bones under <paramref name="rootTransform"/>.</summary>
    protected virtual void OnBind(Transform rootTransform)
    {
    }

    /// <summary>
    /// Advances the rig by <paramref name="dt"/> seconds (already multiplied by the animator's speed)
    /// and poses the bones. Raise events with <see cref="Animator.RaiseEvent"/>.
    /// </summary>
    public abstract void Evaluate(Animator animator, float dt);

    /// <summary>Puts the bones back to their rest pose (the animator is disabled or rebound).</summary>
    public virtual void ResetPose()
    {
    }

    /// <summary>
    /// Advances a cycle phase in 0..1 by <paramref name="advance"/> (cycles) and returns how many times
    /// it passed <paramref name="mark"/> on the way (a mark reached exactly counts once; a long frame can
    /// pass it more than once). The phase wraps.
    /// </summary>
    public static int AdvancePhase(ref float phase, float advance, float mark)
    {
        int crossings = CountCrossings(phase, advance, mark);
        phase = Wrap01(phase + advance);
        return crossings;
    }

    /// <summary>
    /// How many times a phase moving from <paramref name="phase"/> by <paramref name="advance"/> cycles
    /// passes <paramref name="mark"/>: marks in (start, start + advance] count, forwards only.
    /// </summary>
    public static int CountCrossings(float phase, float advance, float mark)
    {
        if (!(advance > 0f)) return 0;
        double start = phase, end = (double)phase + advance, m = Wrap01(mark);
        // Number of values m + k (k integer) in (start, end].
        return (int)(Math.Floor(end - m) - Math.Floor(start - m));
    }

    /// <summary><paramref name="x"/> wrapped into [0, 1).</summary>
    public static float Wrap01(float x)
    {
        float r = x - MathF.Floor(x);
        return r >= 1f ? 0f : r;
    }
}

/// <summary>Components on an animated object that receive its animation events by name.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string eventName);
}
