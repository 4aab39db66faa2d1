using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The crafting ground's way to the effects catalogue and the kit's sound player, in one place, so
/// that every call here tolerates a scene without them (small test fixtures).
/// </summary>
internal static class CraftingFx
{
    /// <summary>Plays a named sound effect through the kit with a pitch drawn uniformly from [pitchMin, pitchMax].</summary>
    public static void PlaySound(KRBehaviour from, string name, float volume, float pitchMin, float pitchMax)
    {
        var random = World.Current?.random;
        var pitch = random != null ? random.Range(pitchMin, pitchMax) : (pitchMin + pitchMax) * 0.5f;
        PlaySoundAt(from, name, volume, pitch);
    }

    public static void PlaySoundAt(KRBehaviour from, string name, float volume, float pitch)
    {
        var sound = from.krManager?.soundManager;
        if (sound == null) return;
        sound.PlayEffect(name, volume, pitch);
    }

    /// <summary>A named colour of the effects catalogue, or <paramref name="fallback"/> when there is none.</summary>
    public static Color GetColor(KRBehaviour from, string name, Color fallback)
    {
        var vfx = from.game?.vfxManager;
        if (vfx == null) return fallback;
        foreach (var c in vfx.colors)
            if (c != null && c.name == name) return c.color;
        return fallback;
    }

    /// <summary>Creates the named effect at a point, rotated and scaled (nothing when the catalogue lacks it).</summary>
    public static void PlayVfx(KRBehaviour from, string name, Vector3 position, Quaternion rotation, float size)
    {
        var vfx = from.game?.vfxManager;
        if (vfx == null) return;
        vfx.GetNPlayVfx(name, position, rotation, size);
    }
}
