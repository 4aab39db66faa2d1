using Kestrune.Engine;

namespace Kestrune.Content.Sounds;

public static partial class SoundLibrary
{
    /// <summary>
    /// Registers every clip with the engine's resources: effects as "Sounds/Effects/NAME", music as
    /// "Sounds/Musics/NAME", each an <see cref="AudioClip"/> named NAME. Nothing is synthesised here; a clip
    /// is made when its path is first loaded (call <see cref="Prewarm"/> early to have them ready).
    /// Registering again is harmless.
    /// </summary>
    /// <remarks>
    /// The clip wraps the catalogue's own sample array rather than a copy, to keep one copy of the music in
    /// memory; writing into such a clip with <see cref="AudioClip.SetData"/> changes the catalogue too.
    /// </remarks>
    public static void Register()
    {
        foreach (var r in Recipes)
        {
            var name = r.name;
            var folder = r.kind == Kind.Music ? MusicsFolder : EffectsFolder;
            Resources.Register(folder + "/" + name, () => new AudioClip(name, Build(name), channels: 1, frequency: SampleRate));
        }
    }
}
