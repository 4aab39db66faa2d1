/*
 * Passes the figure's movement state to an Animator found in its hierarchy, inactive objects
 * included; without one the setters do nothing.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Drives the figure's animation controller: running, walking, stick magnitude and playback speed.</summary>
public class AnimationManager : KRBehaviour
{
    [NotCopied] private Animator? _characterAnimator;

    public Animator? characterAnimator => _characterAnimator;

    public void Init() => _characterAnimator = GetComponentInChildren<Animator>(true);

    /// <summary>
    /// Searches again when the cached Animator is null or destroyed, so callers work even before
    /// Init.
    /// </summary>
    private Animator? A => _characterAnimator != null && !_characterAnimator.destroyed ? _characterAnimator : (_characterAnimator = GetComponentInChildren<Animator>(true));

    /// <summary>
    /// Leaves Magnitude and the playback speed as they were.
    /// </summary>
    public void Reset()
    {
        var a = A;
        if (a == null) return;
        a.enabled = true;
        a.SetBool("IsRun", false);
        a.SetBool("Walk", false);
    }

    public void RunAnimation(bool mode) => A?.SetBool("IsRun", mode);

    public void Walk(bool mode) => A?.SetBool("Walk", mode);

    public void SetMagnitude(float magnitude) => A?.SetFloat("Magnitude", magnitude);

    public void SetSpeed(float value)
    {
        var a = A;
        if (a != null) a.speed = value;
    }

    /// <summary>
    /// Zero means either a stopped Animator or none found.
    /// </summary>
    public float GetSpeed() => A?.speed ?? 0f;
}
