using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Small stateless helpers on numbers, vectors, words, lists and scene objects.</summary>
public static class ExtensionMethods
{
    private static readonly GameRandom NoWorld = new(1);

    /// <summary>The random source of shuffles and random picks: the current world's, so a seeded run repeats.</summary>
    public static GameRandom rng => World.Current?.random ?? NoWorld;

    private static readonly string[] Suffixes = BuildSuffixes();

    private static string[] BuildSuffixes()
    {
        var list = new List<string> { "", "k", "M", "B", "T" };
        foreach (var first in "ab")
            for (var c = 'a'; c <= 'z'; c++) list.Add(new string([first, c]));
        return [.. list];
    }

    /// <summary>
    /// A number abbreviated with a suffix: from 900 up, each step divides by 1000 keeping one decimal
    /// cut toward minus infinity (900 gives "0.9k", 1250 "1.2k", 1e6 "1M").
    /// </summary>
    public static string ConvertFloat(float Score)
    {
        var i = 0;
        while (i < Suffixes.Length && Score >= 900f)
        {
            Score = MathF.Floor(Score / 100f) / 10f;
            i++;
        }
        var text = Score % 1f != 0f ? Score.ToString("F1", CultureInfo.CurrentCulture) : Score.ToString(CultureInfo.CurrentCulture);
        return text + Suffixes[Math.Min(i, Suffixes.Length - 1)];
    }

    /// <summary><paramref name="value"/> clamped to [from1, to1] and mapped linearly onto [from2, to2].</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2)
    {
        var v = value < from1 ? from1 : value > to1 ? to1 : value;
        return from2 + (to2 - from2) * (v - from1) / (to1 - from1);
    }

    /// <summary>Each component rounded to <paramref name="decimalPlaces"/> decimals, ties to even.</summary>
    public static Vector3 Round(this Vector3 vector3, int decimalPlaces = 2)
    {
        var factor = 1f;
        for (var i = 0; i < decimalPlaces; i++) factor *= 10f;
        return new Vector3(
            MathF.Round(vector3.X * factor) / factor,
            MathF.Round(vector3.Y * factor) / factor,
            MathF.Round(vector3.Z * factor) / factor);
    }

    public static Vector3 SetX(this Vector3 v, float value) => new(value, v.Y, v.Z);
    public static Vector3 SetY(this Vector3 v, float value) => new(v.X, value, v.Z);
    public static Vector3 SetZ(this Vector3 v, float value) => new(v.X, v.Y, value);

    /// <summary>Three components each uniform in [0, 1] from the engine's generator (the argument is ignored).</summary>
    public static Vector3 Random(this Vector3 that)
    {
        _ = that;
        var r = World.Current?.random ?? new GameRandom(0);
        var x = r.value;
        var y = r.value;
        return new Vector3(x, y, r.value);
    }

    // ---- fuzzy word comparison ----

    /// <summary>Lower case, without "the", "-", "&amp;", quotes and spaces.</summary>
    public static string SetWordNormal(string text)
    {
        var s = (text ?? "").ToLowerInvariant();
        s = s.Replace("the", "", StringComparison.Ordinal)
            .Replace("-", "", StringComparison.Ordinal)
            .Replace("&", "", StringComparison.Ordinal)
            .Replace('"', ' ')
            .Replace(" ", "", StringComparison.Ordinal);
        return s;
    }

    /// <summary>
    /// How alike two words are, 100 for equal: 100 − edit distance × 100 / length of the second
    /// (integer division; negative when they differ by more than that length). 0 when either is empty.
    /// </summary>
    public static float PourcentageWordSame(string txt1, string txt2)
    {
        var a = SetWordNormal(txt1);
        var b = SetWordNormal(txt2);
        Log.Error("text 1 : " + a + " // text 2 : " + b);
        if (a.Length == 0 || b.Length == 0) return 0f;
        return 100 - Levenshtein(a, b) * 100 / b.Length;
    }

    /// <summary>
    /// The score of <paramref name="txt2"/> against the whole of <paramref name="wordToCut"/>, or else
    /// against each of its words (split at spaces and commas): the first that is accepted, or the last.
    /// </summary>
    public static float CheckWordPerWords(string txt2, string wordToCut, float pourcentAccepted)
    {
        var s = PourcentageWordSame(txt2, wordToCut);
        Log.Error("Same : " + s.ToString(CultureInfo.CurrentCulture));
        if (s >= pourcentAccepted) return s;
        foreach (var part in (wordToCut ?? "").Split(' ', ','))
        {
            s = PourcentageWordSame(txt2, part);
            if (s >= pourcentAccepted) return s;
        }
        return s;
    }

    private static int Levenshtein(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }

    // ---- lists and enumerations ----

    /// <summary>Calls <paramref name="action"/> on each element in order and returns the source.</summary>
    public static IEnumerable<T> ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in source) action(item);
        return source;
    }

    /// <summary>Shuffles the list in place (Fisher–Yates with <see cref="rng"/>).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n >= 2)
        {
            var k = rng.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
            n--;
        }
    }

    /// <summary>A uniformly chosen declared value of the enumeration.</summary>
    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[rng.Range(0, values.Length)];
    }

    // ---- scene objects ----

    /// <summary>Local position zero, rotation identity, scale one.</summary>
    public static Transform ResetLocalTransform(Transform that) => KRTransformExtensions.ResetLocalTransform(that);

    /// <summary>World position zero, rotation identity, local scale one.</summary>
    public static Transform ResetWorldTransform(Transform that) => KRTransformExtensions.ResetWorldTransform(that);

    /// <summary>The components of type T below <paramref name="that"/>, without its own.</summary>
    public static T[] GetComponentsInChildrenOnly<T>(this Component that, bool includeInactive = false) where T : class
    {
        var own = that.sceneObject;
        var all = own.GetComponentsInChildren<T>(includeInactive);
        var result = new List<T>(all.Length);
        foreach (var c in all)
        {
            if (c is Component comp && comp.sceneObject == own) continue;
            result.Add(c);
        }
        return [.. result];
    }
}
