using Kestrune.Desktop.Rendering;

namespace Kestrune.Desktop.Tests;

public sealed class SizeGroupsTests
{
    [Fact]
    public void Texts_of_one_size_group_show_at_the_smallest_size_any_of_them_fits()
    {
        var groups = new SizeGroups();
        var tabs = new object();
        int[] Frame(params (object? group, int fitted)[] texts)
        {
            var sizes = texts.Select(t => groups.Size(t.group, t.fitted)).ToArray();
            groups.EndFrame();
            return sizes;
        }
        // The first frame knows no sizes yet; from the next, the long word holds the row down.
        Assert.Equal([44, 31, 44, 40], Frame((tabs, 44), (tabs, 31), (tabs, 44), (null, 40)));
        Assert.Equal([31, 31, 31, 40], Frame((tabs, 44), (tabs, 31), (tabs, 44), (null, 40)));
        // A member fitting smaller than the group keeps its own fit; a frame after the long word has gone,
        // the rest grow back.
        Assert.Equal([31, 20], Frame((tabs, 44), (tabs, 20)));
        Assert.Equal([20, 20], Frame((tabs, 44), (tabs, 20)));
        Assert.Equal([20], Frame((tabs, 44)));
        Assert.Equal([44], Frame((tabs, 44)));
    }
}
