/*
 * Pins down the small helper functions for numbers, text, flags, arrays, JSON, name lookups and
 * vectors, mostly with tables of inputs and exact results. The rows sit on the edges where a rule
 * changes, such as ties, unit limits and empty strings. Helpers whose text could vary with the
 * culture can be run through Invariant. Those that log are watched through a captured log or the
 * KitWorld's log, so the number or form of messages is part of what is checked.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Util;

public class HelperTests
{
    /// <summary>
    /// Runs the function under the invariant culture, so that a decimal comma on the test machine
    /// cannot alter the text. The finally block puts the earlier culture back even when the
    /// function throws, which keeps the change from leaking into other tests.
    /// </summary>
    private static T Invariant<T>(Func<T> f)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { return f(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// The next unit starts at nine tenths of its size, and one decimal is cut off, not rounded:
    /// 899 stays plain, 900 and 999 both give 0.9k, and 1250 gives 1.2k. A negative value is left
    /// unabbreviated.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(899f, "899")]
    [InlineData(900f, "0.9k")]
    [InlineData(999f, "0.9k")]
    [InlineData(1000f, "1k")]
    [InlineData(1250f, "1.2k")]
    [InlineData(1500f, "1.5k")]
    [InlineData(12345f, "12.3k")]
    [InlineData(999999f, "0.9M")]
    [InlineData(1000000f, "1M")]
    [InlineData(1e15f, "1aa")]
    [InlineData(12.5f, "12.5")]
    [InlineData(-5000f, "-5000")]
    [InlineData(float.MaxValue, "ah")]
    public void ConvertFloat_abbreviates(float value, string expected)
    {
        var text = Invariant(() => ExtensionMethods.ConvertFloat(value));
        // With aa at 1e15 and a new suffix every factor of 1000, ah stands for 1e36, so the
        // largest float, about 3.4e38, falls under it. The digits in front are not compared.
        if (value == float.MaxValue) Assert.EndsWith(expected, text, StringComparison.Ordinal);
        else Assert.Equal(expected, text);
    }

    /// <summary>
    /// The last digit picks the suffix except for 11, 12 and 13, which take th, also after a
    /// hundred as in 111 and 112; 21 goes back to st.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(0, "0th")]
    public void Ordinal_suffixes(int n, string expected) => Assert.Equal(expected, n.ToStringWithSuffix());

    /// <summary>
    /// Fractions of a second are dropped, so 75.9 reads 01:15, and minutes run past 59 instead of
    /// rolling over into hours.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "01:15")]
    [InlineData(3600f, "60:00")]
    [InlineData(5f, "00:05")]
    public void Seconds_as_minutes_and_seconds(float seconds, string expected) => Assert.Equal(expected, Invariant(() => seconds.ToStringTime()));

    /// <summary>
    /// A tie goes to the even neighbour: 2.5 becomes 2 while 3.5 becomes 4. The row with -1 places
    /// expects rounding to whole units, the same as 0 places, and not to tens.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 2.5f, -2.5f, 1, 1.2f, 2.5f, -2.5f)]
    [InlineData(2.5f, 3.5f, -2.5f, 0, 2f, 4f, -2f)]
    [InlineData(2.5f, 3.5f, 0.4f, -1, 2f, 4f, 0f)]
    public void Round_uses_ties_to_even(float x, float y, float z, int places, float ex, float ey, float ez)
    {
        var r = new Vector3(x, y, z).Round(places);
        Assert.Equal(new Vector3(ex, ey, ez), r);
    }

    /// <summary>
    /// The input is first held inside the source range, so -5 counts as 0 and 20 as 10; the result
    /// therefore stays within the target range.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, 0f)]
    [InlineData(20f, 0f, 10f, 100f, 200f, 200f)]
    public void Remap_clamps_then_maps(float v, float a1, float b1, float a2, float b2, float expected) =>
        Assert.Equal(expected, v.Remap(a1, b1, a2, b2), 4);

    /// <summary>
    /// Case, a leading article, spaces and the ampersand do not count against a match. The score is
    /// 100 minus 100 times the edit distance over the second word's length, in whole numbers:
    /// kitten against sitting gives 300 / 7 = 42, hence 58. A long guess against a short answer can
    /// go below zero, and an empty answer scores 0.
    /// </summary>
    [Theory]
    [InlineData("The Cat", "cat", 100f)]
    [InlineData("cat", "", 0f)]
    [InlineData("Rock & Roll", "rockroll", 100f)]
    [InlineData("kitten", "sitting", 58f)] // distance 3: 100 - 300 / 7
    [InlineData("abcdefgh", "xy", -300f)] // distance 8: 100 - 800 / 2
    public void Word_similarity(string a, string b, float expected)
    {
        using var log = Log.Capture();
        Assert.Equal(expected, ExtensionMethods.PourcentageWordSame(a, b));
        // A comparison writes exactly one log entry, and its level is Error even though the call
        // succeeded.
        Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);
    }

    /// <summary>
    /// If the whole answer misses the accepted score, its comma-separated parts are tried: paris
    /// fails against the full text but gets 100 on the first part.
    /// </summary>
    [Theory]
    [InlineData("paris", "Paris, France", 80f, 100f)]
    [InlineData("lyon", "Paris, France", 80f, 17f)] // none accepted: the last part's score, 100 - 5 * 100 / 6
    [InlineData("france", "France", 80f, 100f)]
    public void Word_per_word_takes_the_whole_then_each_part(string guess, string answer, float accepted, float expected)
    {
        using var log = Log.Capture();
        Assert.Equal(expected, ExtensionMethods.CheckWordPerWords(guess, answer, accepted));
        Assert.Contains(log.Lines, l => l.StartsWith("Same : ", StringComparison.Ordinal));
    }

    /// <summary>
    /// EnumToString keeps a capital on the first word alone, so TankParts becomes Tank parts, while
    /// AddSpacesToSentence leaves the capitals as they are. An empty string passes through the
    /// three helpers unchanged.
    /// </summary>
    [Theory]
    [InlineData("TankParts", "Tank Parts", "tankParts", "Tank parts")]
    [InlineData("bosses defeated", "bosses defeated", "bossesDefeated", "Bosses defeated")]
    [InlineData("", "", "", "")]
    public void Sentence_helpers(string input, string spaced, string camel, string sentence)
    {
        Assert.Equal(spaced, input.AddSpacesToSentence());
        Assert.Equal(camel, input.ToCamelCase());
        Assert.Equal(sentence, input.EnumToString());
    }

    [Flags]
    private enum Bits
    {
        /// <summary>
        /// Zero is contained in any flag value, which is why None turns up in every expected list,
        /// even beside other flags.
        /// </summary>
        None = 0,
        One = 1,
        Two = 2,
        Four = 4,
    }

    [Theory]
    [InlineData(5, "None,One,Four")]
    [InlineData(0, "None")]
    [InlineData(7, "None,One,Two,Four")]
    public void Selected_flags_in_declaration_order(int value, string expected) =>
        Assert.Equal(expected, string.Join(",", ((Bits)value).GetAllSelectedItems()));

    /// <summary>
    /// The expected JSON spells out these field names in this order, so renaming or reordering them
    /// breaks the round-trip test.
    /// </summary>
    private sealed class Item
    {
        public string name = "";
        public int count;
    }

    [Fact]
    public void Json_arrays_round_trip_bare()
    {
        Assert.Equal("[]", JsonUtilityArray.ToJson(Array.Empty<int>()));
        Assert.Empty(JsonUtilityArray.FromJson<int>("[]"));
        var text = JsonUtilityArray.ToJson([new Item { name = "a", count = 2 }, new Item { name = "b" }]);
        // The array is written bare, without a wrapping object, and a count that was never set
        // still appears as 0.
        Assert.Equal("[{\"name\":\"a\",\"count\":2},{\"name\":\"b\",\"count\":0}]", text);
        var back = JsonUtilityArray.FromJson<Item>(text);
        Assert.Equal(("a", 2, "b"), (back[0].name, back[0].count, back[1].name));
    }

    [Fact]
    public void Array_helpers_keep_order_or_permute()
    {
        int[] a = [1, 2, 3, 4, 5];
        Assert.Equal([1, 2, 4, 5], a.RemoveAt(2));
        var shuffled = a.Random();
        // Neither RemoveAt nor Random may touch its input; both hand back their result instead.
        Assert.Equal([1, 2, 3, 4, 5], a);
        // The shuffled order is unpredictable, so sorting it and comparing with the sorted source
        // proves that no element was lost or doubled.
        Assert.Equal(a, shuffled.Order());
        var list = new List<int>(a);
        list.Shuffle();
        Assert.Equal(a, list.Order());
        // Works on a clone, because a is also the expected value and must not be shuffled along
        // with it.
        Assert.Equal(a, ((int[])a.Clone()).RandomSelf().Order());
        Assert.Contains(ExtensionMethods.RandomEnumValue<Bits>(), Enum.GetValues<Bits>());
    }

    [Fact]
    public void Name_lookups_search_children_pre_order_and_report_misses()
    {
        using var w = new KitWorld();
        var root = new SceneObject("root");
        var a = root.AddSceneObject("a");
        var deep = a.AddSceneObject("x");
        var b = root.AddSceneObject("b");
        var x2 = root.AddSceneObject("x");
        // The plain lookup sees direct children and finds x2. The recursive one goes down into a
        // before reaching its later sibling, so it meets the nested x first.
        Assert.Same(x2, root.GetChildSceneObjectByName("x"));
        Assert.Same(deep, root.GetChildSceneObjectByNameRec("x"));
        Assert.Equal([deep, x2], root.GetChildSceneObjectsByNameRec("x"));
        Assert.Same(b, root.GetChildSceneObjectByNameStart("b"));
        Assert.Null(root.GetChildSceneObjectByName("zzz"));
        Assert.Null(root.GetChildSceneObjectByNameRec("zzz", assert: false));
        // Of the two failed lookups, the one with assert set to false stays silent, which leaves a
        // single line.
        Assert.Equal(["root do not have object zzz"], w.log.Lines);
    }

    [Fact]
    public void Colour_text_and_vector_helpers()
    {
        Assert.Equal(new Color(1, 0, 0, 1), "#FF0000".ToColor());
        // Text that is no colour gives the clear colour instead of an exception.
        Assert.Equal(Color.clear, "nope".ToColor());
        Assert.Equal("Hello", "hello".ToCapitalize());
        Assert.Equal("12,345", 12345.ToDisplay());
        // The second component of a flat vector stands for Z, not Y: (1, 2) becomes (1, 0, 2), and
        // (1, 2, 3) goes back to (1, 3).
        Assert.Equal(new Vector3(1, 0, 2), new Vector2(1, 2).ToFlatVector3XZ());
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).ToFlatVector2());
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(1, 2, 3).ToFlattened());
    }
}
