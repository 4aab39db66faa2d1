/*
 * Checks that the skin catalogue, the skins menu and the dressed character agree with each other.
 * Two tests boot a whole game through Booted, press menu buttons by invoking their events and step
 * the world by hand so that the effects land. The catalogue test needs only a small world, in
 * which a DataManager on an empty store reports its default indices. Meshes and textures are
 * compared by reference with SkinCatalog.Shared, so a mere copy of a catalogue asset would fail.
 */
using Kestrune.Content.Skins;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune.Content.Tests.Skins;

public class SkinsContentTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Holds one running game for one test; disposing it clears the world, so tests take it with a
    /// using declaration.
    /// </summary>
    private sealed class Booted : IDisposable
    {
        public readonly World world = new() { screenWidth = 450, screenHeight = 975 };
        public readonly Game game;
        public readonly SkinManager manager;
        public readonly Player player;
        public readonly Cam cam;

        /// <summary>
        /// The order matters: Start creates the objects that the lookups then find, and Install
        /// needs the canvas, player and camera from them. The two steps run before a test looks at
        /// anything, giving the new components frames to start and dress the character.
        /// </summary>
        public Booted()
        {
            game = GameBoot.Start(world, new MemoryStore());
            player = world.FindObjectOfType<Player>(true)!;
            cam = world.FindObjectOfType<Cam>(true)!;
            var canvas = game.transform.Find("Canvas")!.sceneObject.GetComponent<RectTransform>()!;
            manager = SkinsContent.Install(game, canvas, player, cam);
            world.Step(Dt);
            world.Step(Dt);
        }

        /// <summary>
        /// Looked up afresh on each read, so it follows whatever humanForm the player has at that
        /// moment.
        /// </summary>
        public CharacterSkin skin => player.humanForm!.GetComponent<CharacterSkin>()!;

        public void Dispose() => world.Clear();
    }

    [Fact]
    public void Every_kind_has_at_least_four_items_and_the_stored_defaults_are_real_items()
    {
        var c = SkinCatalog.Shared;
        var data = new DataManagerDefaults();
        foreach (var (kind, index) in data.Defaults)
        {
            var meshes = c.Meshes(kind);
            Assert.True(meshes.Count >= 4, $"{kind} has {meshes.Count} items");
            // One index picks both the mesh and its texture, so the two lists must be equally
            // long.
            Assert.Equal(meshes.Count, c.Textures(kind).Count);
            Assert.InRange(index, 0, meshes.Count - 1);
            // Single fails on no match as well as on two, and returns the match for the ownership
            // check below.
            var item = Assert.Single(c.items, i => i.kind == kind && i.index == index);
            Assert.True(item.isFree, $"the default {item.label} must be owned");
            // The grid scrolls, so it offers the whole catalogue: every item of the kind, once.
            Assert.Equal(Enumerable.Range(0, meshes.Count), c.items.Where(i => i.kind == kind).Select(i => i.index).Order());
        }
        // Labels must be unique across all kinds, because a slot is found by its label alone, as
        // SlotOf does below.
        Assert.Equal(c.items.Count, c.items.Select(i => i.label).Distinct().Count());
        // Goes through the items rather than the defaults, so it also covers a kind that has no
        // entry in Defaults.
        Assert.All(c.items, i => Assert.InRange(i.index, 0, c.Meshes(i.kind).Count - 1));
    }

    [Fact]
    public void A_fresh_install_dresses_the_character_in_the_defaults_and_the_skins_button_opens_the_dressed_dummy()
    {
        using var b = new Booted();
        var c = SkinCatalog.Shared;
        var skin = b.skin;
        // The indices 39, 2, 3 and 19 are the ones an empty store yields; changing a default in
        // the data manager means changing them here too.
        Assert.Same(c.hairMeshes[39], skin.hair!.sharedMesh);
        Assert.Same(c.faceMeshes[2], skin.head!.sharedMesh);
        // The face texture sits in the head's material 1, while body and legs carry theirs in
        // material 0.
        Assert.Same(c.faceTextures[2], skin.head.GetSharedMaterial(1)!.mainTexture);
        Assert.Same(c.accessoryMeshes[3], skin.facialAcceessory!.sharedMesh);
        Assert.Same(c.bodyMeshes[19], skin.body!.sharedMesh);
        Assert.Same(c.legsTextures[19], skin.legs!.GetSharedMaterial(0)!.mainTexture);

        var home = Assert.IsType<MenuHome>(b.game.menuHome);
        Assert.True(home.bSkins!.sceneObject.activeInHierarchy);
        // Invoking the event runs the button's handlers without any pointer input; the step after
        // it lets the opened screen update before the checks.
        home.bSkins.onClick.Invoke();
        b.world.Step(Dt);
        Assert.True(b.manager.sceneObject.activeInHierarchy);
        Assert.True(b.manager.dummy!.activeInHierarchy);
        Assert.Equal(Cam.SKINS_PRIORITY_SHOWN, b.cam.vcamSkins!.priority);
        Assert.Same(c.hairMeshes[39], b.manager.head!.sharedMesh);
        Assert.Same(c.legsMeshes[19], b.manager.legs!.sharedMesh);
        // One slot per catalogue item, counted over all kinds together.
        Assert.Equal(c.items.Count, b.manager.slots.Count);
    }

    [Fact]
    public void Choosing_items_in_the_menu_and_going_home_dresses_both_legs_and_the_sleeves_and_saves_the_choice()
    {
        using var b = new Booted();
        var c = SkinCatalog.Shared;
        ((MenuHome)b.game.menuHome!).bSkins!.onClick.Invoke();
        b.world.Step(Dt);
        // Owned by everyone: the green hoodie (body 11); the default slim navy trousers are free.
        Slot SlotOf(string label) => b.manager.slots.First(s => s.label == label);
        SlotOf("Body11").SelectSlot();
        // Marks the trousers as owned, under a key made of "Skin" and the slot's label. It is
        // written before SelectSlot so that the selection finds it.
        ADataManager.SetInt("SkinLegs12", 1);
        SlotOf("Legs12").SelectSlot();
        // The dummy already wears the choice while the menu is open; the player's own figure is
        // checked only after going home.
        Assert.Same(c.bodyMeshes[11], b.manager.body!.sharedMesh);

        b.manager.OnHome();
        // Gives the closing menu a few frames to pass the choice on to the character before it is
        // read.
        for (var i = 0; i < 3; i++) b.world.Step(Dt);

        var skin = b.skin;
        Assert.Same(c.bodyTextures[11], skin.body!.GetSharedMaterial(0)!.mainTexture);
        Assert.Same(c.legsMeshes[12], skin.legs!.sharedMesh);
        // The second leg is a renderer of its own under the mirror node, so dressing skin.legs
        // alone would leave it in the old trousers.
        var right = b.player.humanForm!.transform.FindDeep(SkinFigure.LegsMirrorNode)!.sceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(c.legsMeshes[12], right.sharedMesh);
        Assert.Same(c.legsTextures[12], right.GetSharedMaterial(0)!.mainTexture);
        // The sleeves hang on the arm nodes, apart from the body mesh, and must take the body's
        // texture to match the hoodie.
        var sleeve = b.player.humanForm.transform.FindDeep("ArmLUpper")!.sceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(c.bodyTextures[11], sleeve.GetSharedMaterial(0)!.mainTexture);
        var data = b.world.FindObjectOfType<DataManager>(true)!;
        // Reads the choice back through the data manager, which shows that it was stored and not
        // only displayed.
        Assert.Equal((11, 12), (data.GetBodyIndex(), data.GetLegsIndex()));
        Assert.False(b.manager.sceneObject.activeSelf);
        Assert.False(b.manager.dummy!.activeSelf);
        Assert.Equal(Cam.SKINS_PRIORITY_HIDDEN, b.cam.vcamSkins!.priority);
    }

    // The defaults as the data manager reads them from an empty store.
    private sealed class DataManagerDefaults
    {
        public readonly (SlotType, int)[] Defaults;

        /// <summary>
        /// The world comes first because the SceneObject constructor takes none, and the store is
        /// replaced before the DataManager exists so that nothing saved by another test is read.
        /// The indices are copied into the array at once, so they outlast the clearing of the
        /// world.
        /// </summary>
        public DataManagerDefaults()
        {
            var world = new World();
            try
            {
                ADataManager.store = new MemoryStore();
                var d = new SceneObject("Data").AddComponent<DataManager>();
                Defaults =
                [
                    (SlotType.HairSlot, d.GetHairIndex()), (SlotType.FaceSlot, d.GetFaceIndex()), (SlotType.AccessorySlot, d.GetAccessoryIndex()),
                    (SlotType.BodySlot, d.GetBodyIndex()), (SlotType.LegsSlot, d.GetLegsIndex()),
                ];
            }
            finally
            {
                world.Clear();
            }
        }
    }
}
