/*
 * Checks the skins menu from filtering and selecting to wearing and storing an item. A test opens
 * a SkinFixture, presses slots or buttons, and compares what the dummy and the character wear with
 * the fixture's item meshes and textures. A selection changes the dummy at once, but reaches the
 * character and the store only after the home button's interstitial has closed and a frame has
 * passed. Ownership is set up by writing flags straight to the store.
 */
using Kestrune.Engine;
using Kestrune.Plinth;
using static Kestrune.Tests.Skins.SkinFixture;

namespace Kestrune.Tests.Skins;

public class SkinManagerTests
{
    [Theory]
    [InlineData(SlotType.All)]
    [InlineData(SlotType.HairSlot)]
    [InlineData(SlotType.FaceSlot)]
    [InlineData(SlotType.AccessorySlot)]
    [InlineData(SlotType.BodySlot)]
    [InlineData(SlotType.LegsSlot)]
    public void Filtering_shows_exactly_the_slots_of_the_kind_and_all_shows_every_slot(SlotType filter)
    {
        using var f = new SkinFixture().Open();
        // Narrows the list to legs first, so the filter under test must also bring slots back and
        // not merely hide more of them.
        f.manager.Filter(SlotType.LegsSlot);
        f.manager.Filter(filter);
        Assert.Equal(15, f.manager.slots.Count);
        foreach (var slot in f.manager.slots)
            Assert.Equal(filter == SlotType.All || slot.slotType == filter, slot.sceneObject.activeSelf);
    }

    [Fact]
    public void Pressing_a_filter_turns_only_that_button_green()
    {
        using var f = new SkinFixture().Open();
        // The all filter is pressed first so that the second press has a green button to turn
        // white again.
        f.filters[0].onClick.Invoke();
        f.filters[1].onClick.Invoke();
        for (var i = 0; i < f.filters.Length; i++)
            Assert.Equal(i == 1 ? new Color(0f, 1f, 0f, 1f) : Color.white, f.filters[i].targetGraphic!.color);
        Assert.All(f.manager.slots, s => Assert.Equal(s.slotType == SlotType.HairSlot, s.sceneObject.activeSelf));
    }

    [Theory]
    [InlineData(SlotType.HairSlot)]
    [InlineData(SlotType.FaceSlot)]
    [InlineData(SlotType.AccessorySlot)]
    [InlineData(SlotType.BodySlot)]
    [InlineData(SlotType.LegsSlot)]
    public void Selecting_an_owned_item_dresses_the_dummy_and_leaving_dresses_the_character_and_stores_it(SlotType kind)
    {
        using var f = new SkinFixture().Open();
        // Remembered before the selection, so the checks below can show that the character hasn't
        // changed until the ad is over.
        var before = Worn(f.CharacterRenderer(kind), kind);
        var slot = f.slots[kind][0];
        slot.SelectSlot();

        Assert.Equal((MeshOf(kind, 0), TextureOf(kind, 0)), Worn(f.DummyRenderer(kind), kind));
        Assert.True(slot.highlighter!.activeSelf);
        // The choice reaches the character and the store only through the home button.
        Assert.Equal(before, Worn(f.CharacterRenderer(kind), kind));
        // The stored index doesn't start at 0, which makes the 0 expected at the end a real write
        // and not a leftover default.
        Assert.NotEqual(0, Stored(f.data, kind));

        f.manager.bHome!.onClick.Invoke();
        // The interstitial is on screen: nothing is applied yet, but the duel row is back.
        Assert.Equal("INTER", f.network.showing);
        Assert.True(f.menus.home.bDuel!.transform.parent!.sceneObject.activeSelf);
        Assert.Equal(before, Worn(f.CharacterRenderer(kind), kind));
        // Closing the interstitial releases the pending change, and the step gives it a frame to
        // be carried out.
        f.network.Close();
        f.Step();

        Assert.Equal((MeshOf(kind, 0), TextureOf(kind, 0)), Worn(f.CharacterRenderer(kind), kind));
        Assert.Equal(0, Stored(f.data, kind));
        Assert.False(f.manager.sceneObject.activeSelf);
        Assert.False(f.manager.dummy!.activeSelf);
        Assert.True(f.menus.home.bPlay!.sceneObject.activeSelf);
    }

    [Fact]
    public void Selecting_another_item_of_a_kind_moves_the_frame_and_leaves_other_kinds_framed()
    {
        using var f = new SkinFixture().Open();
        f.slots[SlotType.BodySlot][0].SelectSlot();
        // Index 2 is neither free nor a reward, so its flag must be set or the selection would be
        // refused. The reward slot at index 1 gets its flag for the same reason, which avoids
        // going through an ad.
        ADataManager.SetInt("SkinLegsSlot2", 1);
        f.slots[SlotType.LegsSlot][2].SelectSlot();
        ADataManager.SetInt("SkinLegsSlot1", 1);
        f.slots[SlotType.LegsSlot][1].SelectSlot();

        // Only one frame per kind may be lit: it moved from index 2 to index 1 within legs, while
        // the body frame set earlier stays.
        Assert.Equal([false, true, false], Array.ConvertAll(f.slots[SlotType.LegsSlot], s => s.highlighter!.activeSelf));
        Assert.True(f.slots[SlotType.BodySlot][0].highlighter!.activeSelf);
        Assert.Equal(1, f.manager.legsIndex);
        Assert.Equal((MeshOf(SlotType.LegsSlot, 1), TextureOf(SlotType.LegsSlot, 1)), Worn(f.manager.legs!, SlotType.LegsSlot));
    }

    [Fact]
    public void The_dummy_shows_the_stored_look_when_the_menu_opens()
    {
        // Not opened yet: the indices have to be stored before the menu starts, because that is
        // when the dummy is dressed from them.
        using var f = new SkinFixture();
        f.data.SetBodyIndex(2);
        f.data.SetFaceIndex(1);
        f.Open();
        Assert.Equal((MeshOf(SlotType.BodySlot, 2), TextureOf(SlotType.BodySlot, 2)), Worn(f.manager.body!, SlotType.BodySlot));
        Assert.Equal((MeshOf(SlotType.FaceSlot, 1), TextureOf(SlotType.FaceSlot, 1)), Worn(f.manager.face!, SlotType.FaceSlot));
        Assert.True(f.manager.dummy!.activeSelf);
        Assert.Equal(2, f.manager.bodyIndex);
    }

    /// <summary>
    /// Mesh and texture are checked separately against lists of one entry, so only index 0 is
    /// valid. In the last row mesh 0 is put on while texture 5 is ignored; in the other rows both
    /// halves keep what they had.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(3, -1)]
    [InlineData(7, 7)]
    [InlineData(0, 5)]
    public void An_index_outside_the_lists_leaves_that_half_as_it_was(int meshIndex, int textureIndex)
    {
        // The menu isn't opened, as ChangeElement is static and works on the renderer it is given.
        using var f = new SkinFixture();
        var r = f.character.body!;
        var (mesh, texture) = Worn(r, SlotType.BodySlot);
        SkinManager.ChangeElement(r, [MeshOf(SlotType.BodySlot, 1)], [TextureOf(SlotType.BodySlot, 1)], meshIndex, textureIndex, 0);
        Assert.Equal(meshIndex == 0 ? MeshOf(SlotType.BodySlot, 1) : mesh, r.sharedMesh);
        var expected = textureIndex is >= 0 and < 1 ? TextureOf(SlotType.BodySlot, 1) : texture;
        Assert.Equal(expected, r.GetSharedMaterial(0)!.mainTexture);
    }

    [Fact]
    public void Items_everyone_owns_and_free_items_are_unlocked_and_others_need_their_flag()
    {
        using var f = new SkinFixture().Open();
        var slot = f.slots[SlotType.HairSlot][2];
        Assert.False(slot.UnlockStatus());
        // These labels count as owned without a flag in the store. The slot is neither free nor
        // flagged at this point, so the label alone has to unlock it.
        foreach (var label in new[] { "Hair31", "Accessory10", "Body11" })
        {
            slot.label = label;
            Assert.True(slot.UnlockStatus());
        }
        // The label is put back because the flag's key is built from it: HairSlot2 is looked up as
        // SkinHairSlot2.
        slot.label = "HairSlot2";
        ADataManager.SetInt("SkinHairSlot2", 1);
        Assert.True(slot.UnlockStatus());
        Assert.True(f.slots[SlotType.HairSlot][0].UnlockStatus());
    }

    [Fact]
    public void A_locked_item_that_is_not_a_reward_cannot_be_selected_or_unlocked_from_the_menu()
    {
        // A balance of 1000 covers the price of 100 ten times over, so the refusal can't be put
        // down to missing coins.
        using var f = new SkinFixture(balance: 1000).Open();
        var before = Worn(f.manager.body!, SlotType.BodySlot);
        f.slots[SlotType.BodySlot][2].bAction!.onClick.Invoke();
        // Closing and stepping gives a reward time to arrive if the press had started an ad, so
        // the checks below would notice it.
        f.network.Close();
        f.Step();
        Assert.Equal(before, Worn(f.manager.body!, SlotType.BodySlot));
        Assert.False(f.slots[SlotType.BodySlot][2].highlighter!.activeSelf);
        Assert.Equal(0, f.data.GetSkinStatus("BodySlot2"));
        Assert.Equal(1000, f.coins.playerCoins);
    }

    /// <summary>
    /// Reads the stored index of one kind through the data manager's separate getters, so the
    /// theory above can treat the five kinds alike.
    /// </summary>
    private static int Stored(DataManager d, SlotType kind) => kind switch
    {
        SlotType.HairSlot => d.GetHairIndex(),
        SlotType.FaceSlot => d.GetFaceIndex(),
        SlotType.AccessorySlot => d.GetAccessoryIndex(),
        SlotType.BodySlot => d.GetBodyIndex(),
        _ => d.GetLegsIndex(),
    };
}
