using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;

[assembly: InternalsVisibleTo("Kestrune.Content.Tests")]

namespace Kestrune.Content.Sounds;

/// <summary>
/// The game's sound catalogue. Every clip is synthesised from a recipe in code (the repository carries no
/// recorded audio): mono float samples at <see cref="SampleRate"/>, peaking at about 0.8. A clip is made
/// on its first <see cref="Build"/> and kept; <see cref="Prewarm"/> makes them all in the background.
/// </summary>
public static partial class SoundLibrary
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = Synth.SampleRate;

    /// <summary>The resource folder of the effects ("Sounds/Effects/NAME").</summary>
    public const string EffectsFolder = "Sounds/Effects";

    /// <summary>The resource folder of the music ("Sounds/Musics/NAME").</summary>
    public const string MusicsFolder = "Sounds/Musics";

    /// <summary>The music the game starts; the one loop of the catalogue.</summary>
    public const string MainTheme = "MainTheme";

    private enum Kind { Effect, LoopingEffect, Music }

    private sealed record Recipe(string name, Kind kind, Func<float[]> build);

    // Effects the game names first, then the ones added for actions it leaves silent, then the loops.
    private static readonly Recipe[] Recipes =
    [
        new("SelectButton", Kind.Effect, EffectRecipes.SelectButton),
        new("SelectButtonWinLose", Kind.Effect, EffectRecipes.SelectButtonWinLose),
        new("Win", Kind.Effect, EffectRecipes.Win),
        new("Footstep1", Kind.Effect, EffectRecipes.Footstep1),
        new("Footstep2", Kind.Effect, EffectRecipes.Footstep2),
        new("TakePart", Kind.Effect, EffectRecipes.TakePart),
        new("Jump", Kind.Effect, EffectRecipes.Jump),
        new("Poof", Kind.Effect, EffectRecipes.Poof),
        new("UnplugPump", Kind.Effect, EffectRecipes.UnplugPump),
        new("Cash2", Kind.Effect, EffectRecipes.Cash2),
        new("Coins", Kind.Effect, EffectRecipes.Coins),
        new("BubbleDeath", Kind.Effect, EffectRecipes.BubbleDeath),
        new("PowerMeteorExplosion", Kind.Effect, EffectRecipes.PowerMeteorExplosion),

        new("Explosion", Kind.Effect, EffectRecipes.Explosion),
        new("Lose", Kind.Effect, EffectRecipes.Lose),
        new("CannonShot", Kind.Effect, EffectRecipes.CannonShot),
        new("HeavyShot", Kind.Effect, EffectRecipes.HeavyShot),
        new("Laser", Kind.Effect, EffectRecipes.Laser),
        new("BulletHit", Kind.Effect, EffectRecipes.BulletHit),
        new("Hurt", Kind.Effect, EffectRecipes.Hurt),
        new("BossRoar", Kind.Effect, EffectRecipes.BossRoar),
        new("BossShot", Kind.Effect, EffectRecipes.BossShot),
        new("MinionSpawn", Kind.Effect, EffectRecipes.MinionSpawn),
        new("DoorOpen", Kind.Effect, EffectRecipes.DoorOpen),
        new("Confetti", Kind.Effect, EffectRecipes.Confetti),
        new("WheelTick", Kind.Effect, EffectRecipes.WheelTick),
        new("Reward", Kind.Effect, EffectRecipes.Reward),
        new("Upgrade", Kind.Effect, EffectRecipes.Upgrade),
        new("Refuse", Kind.Effect, EffectRecipes.Refuse),

        new("Flame", Kind.LoopingEffect, EffectRecipes.Flame),
        new("TankEngine", Kind.LoopingEffect, EffectRecipes.TankEngine),

        new(MainTheme, Kind.Music, MusicRecipes.MainTheme),
    ];

    private static readonly Dictionary<string, Recipe> ByName = Recipes.ToDictionary(r => r.name, StringComparer.Ordinal);

    private static readonly ConcurrentDictionary<string, Lazy<float[]>> Cache = new(StringComparer.Ordinal);

    /// <summary>Every effect name, in catalogue order (looping effects included).</summary>
    public static IReadOnlyList<string> EffectNames { get; } = Recipes.Where(r => r.kind != Kind.Music).Select(r => r.name).ToArray();

    /// <summary>The effects made to be played with looping on (a flame thrower, the engine idle).</summary>
    public static IReadOnlyList<string> LoopingEffectNames { get; } = Recipes.Where(r => r.kind == Kind.LoopingEffect).Select(r => r.name).ToArray();

    /// <summary>Every music name.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = Recipes.Where(r => r.kind == Kind.Music).Select(r => r.name).ToArray();

    /// <summary>True when the catalogue has an effect or a music of that name.</summary>
    public static bool Contains(string name) => name != null && ByName.ContainsKey(name);

    /// <summary>True for music and looping effects: clips whose end runs seamlessly into their start.</summary>
    public static bool IsLoop(string name) => ByName.TryGetValue(name ?? "", out var r) && r.kind != Kind.Effect;

    /// <summary>
    /// The samples of a clip, made on first use and shared afterwards: treat the array as read-only.
    /// Safe to call from several threads; a clip is only ever made once.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No clip has that name.</exception>
    public static float[] Build(string name)
    {
        var recipe = Find(name);
        return Cache.GetOrAdd(recipe.name, _ => new Lazy<float[]>(recipe.build, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>
    /// Makes every clip not made yet on pool threads (several at once), so that later loads find them
    /// ready; a load that comes first simply waits for its own clip.
    /// </summary>
    public static Task Prewarm() => Task.Run(() => Parallel.ForEach(Recipes, r => Build(r.name)));

    /// <summary>Makes a clip afresh, bypassing the cache.</summary>
    internal static float[] Generate(string name) => Find(name).build();

    private static Recipe Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ByName.TryGetValue(name, out var recipe) ? recipe : throw new KeyNotFoundException($"No sound named '{name}'.");
    }

    /// <summary>Writes a clip as a 16-bit mono PCM WAV file, to listen to it or inspect it with audio tools.</summary>
    internal static void WriteWav(string name, string path)
    {
        using var file = File.Create(path);
        WriteWav(Build(name), SampleRate, file);
    }

    internal static void WriteWav(float[] samples, int sampleRate, Stream stream)
    {
        const short channels = 1, bits = 16;
        var dataBytes = samples.Length * 2;
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }
}
