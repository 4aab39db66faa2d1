using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Kestrune.Engine;

namespace Kestrune;

public static class KrFloatExtensions
{
    /// <summary>Seconds as "mm:ss" (truncated to whole seconds; minutes are not wrapped).</summary>
    public static string ToStringTime(this float that)
    {
        var seconds = (int)that;
        return string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }
}

public static class KrIntegerExtensions
{
    private static CultureInfo? _enUs;

    /// <summary>The number with its English ordinal suffix: 1st, 2nd, 3rd, 4th, 11th, 21st, 112th.</summary>
    public static string ToStringWithSuffix(this int num)
    {
        var s = num.ToString(CultureInfo.InvariantCulture);
        if (s.EndsWith("11", StringComparison.Ordinal) || s.EndsWith("12", StringComparison.Ordinal) || s.EndsWith("13", StringComparison.Ordinal))
            return s + "th";
        if (s.EndsWith('1')) return s + "st";
        if (s.EndsWith('2')) return s + "nd";
        if (s.EndsWith('3')) return s + "rd";
        return s + "th";
    }

    /// <summary>The number with thousands separators, "N0" in en-US (12,345).</summary>
    public static string ToDisplay(this int num) => num.ToString("N0", _enUs ??= CultureInfo.GetCultureInfo("en-us"));
}

public static class KrVectorExtensions
{
    public static Vector3 ToFlatVector3XZ(this Vector2 that) => new(that.X, 0f, that.Y);
    public static Vector2 ToFlatVector2(this Vector3 that) => new(that.X, that.Z);
    public static Vector3 ToFlattened(this Vector3 that) => new(that.X, 0f, that.Z);
}

public static partial class KrStringExtensions
{
    [GeneratedRegex("([a-z])([A-Z])")]
    private static partial Regex LowerUpper();

    /// <summary>The colour of an HTML colour string; the parser's failure value (clear) when unparsable.</summary>
    public static Color ToColor(this string that)
    {
        Color.TryParseHtmlString(that, out var c);
        return c;
    }

    public static string ToCapitalize(this string that)
    {
        if (string.IsNullOrEmpty(that)) return that;
        return char.ToUpperInvariant(that[0]) + that[1..];
    }

    /// <summary>A space between a lower-case letter and a following upper-case one ("TankParts" → "Tank Parts").</summary>
    public static string AddSpacesToSentence(this string that) => LowerUpper().Replace(that ?? "", "$1 $2");

    /// <summary>"Tank Parts" and "TankParts" → "tankParts".</summary>
    public static string ToCamelCase(this string that)
    {
        if (string.IsNullOrEmpty(that)) return "";
        var sb = new StringBuilder();
        foreach (var word in that.AddSpacesToSentence().Split(' '))
        {
            if (word.Length == 0) continue;
            sb.Append(char.ToUpperInvariant(word[0])).Append(word, 1, word.Length - 1);
        }
        if (sb.Length > 0) sb[0] = char.ToLowerInvariant(sb[0]);
        return sb.ToString();
    }

    /// <summary>An enumeration name as a sentence: "BossesDefeated" → "Bosses defeated".</summary>
    public static string EnumToString(this string that) => that.AddSpacesToSentence().ToLowerInvariant().ToCapitalize();
}

public static class KrArrayExtensions
{
    /// <summary>A shuffled copy; the array itself is unchanged.</summary>
    public static T[] Random<T>(this T[] that)
    {
        var copy = (T[])that.Clone();
        ExtensionMethods.Shuffle(copy);
        return copy;
    }

    /// <summary>Shuffles the array in place with the world's random source and returns it.</summary>
    public static T[] RandomSelf<T>(this T[] that)
    {
        ExtensionMethods.Shuffle(that);
        return that;
    }

    /// <summary>A new array without the element at <paramref name="index"/>, order kept.</summary>
    public static T[] RemoveAt<T>(this T[] that, int index)
    {
        var result = new T[that.Length - 1];
        Array.Copy(that, 0, result, 0, index);
        Array.Copy(that, index + 1, result, index, that.Length - index - 1);
        return result;
    }

    /// <summary>A new array of the enabled components, order kept.</summary>
    public static T[] RemoveDisable<T>(this T[] that) where T : Behaviour
    {
        var result = new List<T>(that.Length);
        foreach (var c in that)
            if (c != null && c.enabled) result.Add(c);
        return [.. result];
    }
}

public static class KREnumExtensions
{
    /// <summary>Every declared value, in declaration order.</summary>
    public static IEnumerable<T> GetAllItems<T>() where T : struct, Enum => Enum.GetValues<T>();

    /// <summary>Every declared value of the value's enumeration, in declaration order.</summary>
    public static IEnumerable<T> GetAllItems<T>(this T value) where T : struct, Enum
    {
        _ = value;
        return Enum.GetValues<T>();
    }

    /// <summary>Lazily, each declared value with no bit outside <paramref name="value"/> (a declared 0 always).</summary>
    public static IEnumerable<T> GetAllSelectedItems<T>(this T value) where T : struct, Enum
    {
        var v = Convert.ToInt32(value, CultureInfo.InvariantCulture);
        foreach (var item in Enum.GetValues<T>())
        {
            var c = Convert.ToInt32(item, CultureInfo.InvariantCulture);
            if ((c & ~v) == 0) yield return item;
        }
    }
}

public static partial class KrSceneObjectExtensions
{
    /// <summary>The first direct child named <paramref name="n"/>, or null (logged when <paramref name="assert"/>).</summary>
    public static SceneObject? GetChildSceneObjectByName(this SceneObject that, string n, bool assert = true)
    {
        foreach (var child in that.transform.children)
            if (child.sceneObject.name == n) return child.sceneObject;
        return NotFound(that, n, assert);
    }

    /// <summary>The first direct child whose name starts with <paramref name="n"/>, or null.</summary>
    public static SceneObject? GetChildSceneObjectByNameStart(this SceneObject that, string n, bool assert = true)
    {
        foreach (var child in that.transform.children)
            if (child.sceneObject.name.StartsWith(n, StringComparison.Ordinal)) return child.sceneObject;
        return NotFound(that, n, assert);
    }

    /// <summary>Depth-first, pre-order search of the subtree below <paramref name="that"/>.</summary>
    public static SceneObject? GetChildSceneObjectByNameRec(this SceneObject that, string n, bool assert = true) =>
        FindRec(that, n) ?? NotFound(that, n, assert);

    /// <summary>Every object of the subtree below <paramref name="that"/> named <paramref name="n"/>, pre-order.</summary>
    public static List<SceneObject> GetChildSceneObjectsByNameRec(this SceneObject that, string n, bool assert = true)
    {
        _ = assert;
        var result = new List<SceneObject>();
        CollectRec(that, n, result);
        return result;
    }

    /// <summary>A new empty child named <paramref name="n"/>.</summary>
    public static SceneObject AddSceneObject(this SceneObject that, string n) => new(n, that.transform);

    private static SceneObject? FindRec(SceneObject o, string n)
    {
        foreach (var child in o.transform.children)
        {
            if (child.sceneObject.name == n) return child.sceneObject;
            var deeper = FindRec(child.sceneObject, n);
            if (deeper != null) return deeper;
        }
        return null;
    }

    private static void CollectRec(SceneObject o, string n, List<SceneObject> result)
    {
        foreach (var child in o.transform.children)
        {
            if (child.sceneObject.name == n) result.Add(child.sceneObject);
            CollectRec(child.sceneObject, n, result);
        }
    }

    private static SceneObject? NotFound(SceneObject that, string n, bool assert)
    {
        if (assert) Log.Error(that.name + " do not have object " + n);
        return null;
    }
}

public static class KRTransformExtensions
{
    /// <summary>Local position zero, rotation identity, scale one.</summary>
    public static Transform ResetLocalTransform(this Transform that)
    {
        that.localPosition = Vector3.Zero;
        that.localRotation = Quaternion.Identity;
        that.localScale = Vector3.One;
        return that;
    }

    /// <summary>World position zero, rotation identity, local scale one.</summary>
    public static Transform ResetWorldTransform(this Transform that)
    {
        that.position = Vector3.Zero;
        that.rotation = Quaternion.Identity;
        that.localScale = Vector3.One;
        return that;
    }
}

public static class KrRendererExtensions
{
    /// <summary>Alpha of the renderer's first material (its own copy).</summary>
    public static float GetOpacity(this MeshRenderer that) => that.material.color.a;

    /// <summary>Sets the alpha of every material, colour kept.</summary>
    public static void SetOpacity(this MeshRenderer that, float a)
    {
        foreach (var m in that.materials) m.color = m.color.WithAlpha(a);
    }

    public static void SetColor(this MeshRenderer that, Color color)
    {
        foreach (var m in that.materials) m.color = color;
    }
}

public static class KrTexture2DExtensions
{
    /// <summary>A new texture of the same size with the pixels copied.</summary>
    public static Texture2D Duplicate(this Texture2D that)
    {
        var copy = new Texture2D(that.width, that.height, that.name) { repeat = that.repeat, smooth = that.smooth };
        Array.Copy(that.pixels, copy.pixels, that.pixels.Length);
        copy.Apply();
        return copy;
    }

    /// <summary>
    /// A readable copy. Textures here always live in memory, so no render-target round trip is
    /// needed: this is <see cref="Duplicate(Texture2D)"/>.
    /// </summary>
    public static Texture2D DuplicateReadable(this Texture2D that) => that.Duplicate();

    /// <summary>Every pixel equal to <paramref name="color"/> becomes <paramref name="colorReplace"/> (not re-uploaded).</summary>
    public static void ReplaceColor(this Texture2D that, Color color, Color colorReplace)
    {
        var px = that.pixels;
        for (var i = 0; i < px.Length; i++)
        {
            var p = px[i];
            float dr = p.r - color.r, dg = p.g - color.g, db = p.b - color.b, da = p.a - color.a;
            if (dr * dr + dg * dg + db * db + da * da < 1e-10f) px[i] = colorReplace;
        }
    }
}

public static class KrSpriteExtensions
{
    /// <summary>A new sprite over a pixel copy of the sprite's texture, covering all of it.</summary>
    public static Sprite Duplicate(this Sprite that)
    {
        if (that.texture == null) return new Sprite(that.name) { shape = that.shape, cornerRadius = that.cornerRadius };
        var texture = that.texture.Duplicate();
        return new Sprite(that.name, texture) { shape = that.shape, cornerRadius = that.cornerRadius };
    }
}
