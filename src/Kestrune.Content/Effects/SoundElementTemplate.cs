using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Effects;

/// <summary>
/// The pooled effect player of the sound manager: an audio source that does not play by itself, heard
/// everywhere until an effect asks to be positional; then it fades with distance along its custom
/// curve (full up to a fifth of the maximum distance, then down to silence at the maximum).
/// </summary>
public static class SoundElementTemplate
{
    public static SoundElement Build()
    {
        var o = SceneObject.CreateTemplate("pfSoundElement");
        var source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = false;
        source.spatialBlend = 0f;
        source.minDistance = 1f;
        source.maxDistance = 10f;
        source.customRolloffCurve = new AnimationCurve(
            new Keyframe(0f, 1f),
            new Keyframe(0.2f, 1f),
            new Keyframe(0.5f, 0.45f),
            new Keyframe(0.8f, 0.12f),
            new Keyframe(1f, 0f));
        var element = o.AddComponent<SoundElement>();
        element.audioSource = source;
        return element;
    }
}
