using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>One pooled effect player of the <see cref="SoundManager"/>.</summary>
public class SoundElement : Behaviour
{
    public AudioSource? audioSource;

    /// <summary>Game time before which this element's key may not start again.</summary>
    public float time;

    /// <summary>Run when the element is destroyed (the manager drops its pool entry).</summary>
    public Action? onDestroyAction;

    protected override void OnDestroy()
    {
        var action = onDestroyAction;
        onDestroyAction = null;
        action?.Invoke();
    }
}
