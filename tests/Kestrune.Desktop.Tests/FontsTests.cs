using Kestrune.Desktop.Rendering;

namespace Kestrune.Desktop.Tests;

public sealed class FontsTests
{
    [SkippableTheory]
    [InlineData("JP")]
    [InlineData("KR")]
    [InlineData("SC")]
    public void The_face_of_the_language_is_cut_out_of_the_cjk_collection(string region)
    {
        Skip.IfNot(File.Exists(Fonts.CjkRegularPath), $"{Fonts.CjkRegularPath} is not installed (Debian: fonts-noto-cjk)");
        var face = Fonts.ExtractFace(File.ReadAllBytes(Fonts.CjkRegularPath), region);
        Assert.NotNull(face);
        // A single font now: its directory at the front, naming the region's family.
        Assert.Equal("OTTO", System.Text.Encoding.ASCII.GetString(face, 0, 4));
        Assert.EndsWith(" " + region, Fonts.FamilyName(face, 0));
    }

    [Fact]
    public void The_atlases_hold_the_base_set_and_the_texts_characters_each_in_its_face()
    {
        var (main, cjk) = Fonts.Codepoints(["ПОИСК", "レベル 1", "레벨", "第 1 关", "ÜBER"]);
        Assert.Contains('П', main);
        Assert.Contains('Ü', main);
        Assert.Contains('★', main);
        Assert.Equal(["ベ", "ル", "レ", "关", "第", "레", "벨"], cjk.Select(char.ConvertFromUtf32));
        Assert.DoesNotContain(main, Fonts.IsCjk);
    }

    [Theory]
    // A name's letters outside the fixed set come with their alphabet, so typing it rebuilds once.
    [InlineData("ł", "ąęłśżğışİČő")]
    [InlineData("Ж", "АЯжяЁё")]
    [InlineData("λ", "ΑΩαω")]
    [InlineData("中", "中")]
    public void A_name_brings_the_alphabet_of_its_letters_into_the_atlas(string letter, string comesWith)
    {
        var (from, to) = Fonts.BlockOf(char.ConvertToUtf32(letter, 0));
        var (main, cjk) = Fonts.Codepoints(["PLAY"], Enumerable.Range(from, to - from + 1));
        foreach (var rune in comesWith.EnumerateRunes())
            Assert.Contains(rune.Value, Fonts.IsCjk(rune.Value) ? cjk : main);
        // Without the name, the English atlas holds none of them (except through Latin-1).
        var (plain, _) = Fonts.Codepoints(["PLAY"]);
        Assert.DoesNotContain(char.ConvertToUtf32(letter, 0), plain);
    }
}
