/*
 * Builds the scene the skin tests play in and offers ways to read what a figure wears. The
 * constructor wires a player, a dressable character, an inactive skins menu with its dummy,
 * fifteen slots and the home menu's buttons; Open then brings up the home menu and activates the
 * skins menu. Between the two a test can store indices or coins that the menu should find on
 * opening. Items come from Assets, whose meshes and textures are built once and shared, so MeshOf
 * and TextureOf return the same objects the manager's lists hold.
 */
using Kestrune.Engine;
using Kestrune.Plinth;
using Kestrune.Tests.Menus;

namespace Kestrune.Tests.Skins;

/// <summary>
/// The menu fixture (scripted ads, the real home menu) plus a player with a coin balance and a
/// dressable figure, and a skins manager with three items per kind: each item is its own mesh and
/// texture, so what a renderer wears says which index it got. Slots: per kind a free one (index 0),
/// a reward one (index 1, price 100) and a locked non-reward one (index 2).
/// </summary>
internal sealed class SkinFixture : IDisposable
{
    public const int Items = 3;
    public const int Price = 100;

    public readonly MenuFixture menus;
    public readonly Player player;
    public readonly CoinManager coins;
    public readonly CharacterSkin character;
    public readonly SkinManager manager;
    /// <summary>
    /// Position in each array equals the slot's targetElementIndex, so slots[kind][1] is the reward
    /// item of that kind.
    /// </summary>
    public readonly Dictionary<SlotType, Slot[]> slots = [];
    /// <summary>
    /// In the order all, hair, face, accessory, body, legs; tests address the buttons by these
    /// positions.
    /// </summary>
    public readonly Button[] filters;

    /// <summary>
    /// The real item kinds, without SlotType.All, which is only a filter. Slots, item lists and
    /// assets are built by walking this array.
    /// </summary>
    public static readonly SlotType[] Kinds = [SlotType.HairSlot, SlotType.FaceSlot, SlotType.AccessorySlot, SlotType.BodySlot, SlotType.LegsSlot];

    public SkinFixture(int balance = 0)
    {
        menus = new MenuFixture();
        // Written after the menu fixture has set up its world and before CoinManager is created,
        // so the manager finds the balance when it starts.
        ADataManager.SetInt(DataManager.PLAYERCOINS, balance);

        var p = new SceneObject("Player");
        coins = new SceneObject("Coins").AddComponent<CoinManager>();
        player = p.AddComponent<Player>();
        player.coinManager = coins;
        var figure = new SceneObject("Figure", p.transform);
        // The figure stays inactive until its five renderers are assigned, so CharacterSkin
        // doesn't become active with them missing.
        figure.SetActive(false);
        character = figure.AddComponent<CharacterSkin>();
        character.hair = Renderer(figure, "Hair");
        character.head = Renderer(figure, "Head");
        character.facialAcceessory = Renderer(figure, "Accessory");
        character.body = Renderer(figure, "Body");
        character.legs = Renderer(figure, "Legs");
        figure.SetActive(true);

        var menuObject = new SceneObject("MenuSkins", menus.home.transform.parent);
        // The menu must stay inactive through the whole wiring below. Open activates it, and only
        // then does SkinManager start and read the stored look.
        menuObject.SetActive(false);
        manager = menuObject.AddComponent<SkinManager>();
        var dummy = new SceneObject("Dummy");
        manager.dummy = dummy;
        // The manager's names are shifted against the character's: its head field takes the hair
        // renderer and its face field the head renderer. DummyRenderer and CharacterRenderer hide
        // this from the tests.
        manager.head = Renderer(dummy, "Hair");
        manager.face = Renderer(dummy, "Head");
        manager.accessory = Renderer(dummy, "Accessory");
        manager.body = Renderer(dummy, "Body");
        manager.legs = Renderer(dummy, "Legs");
        // Hidden at first; the manager shows the dummy when the menu opens and hides it again on
        // leaving.
        dummy.SetActive(false);
        manager.menuHome = menus.home;
        manager.bHome = new SceneObject("bHome", menuObject.transform).AddComponent<Button>();
        foreach (var kind in Kinds) Fill(kind);

        filters = new Button[6];
        for (var i = 0; i < filters.Length; i++)
        {
            var b = new SceneObject("filter" + i, menuObject.transform).AddComponent<Button>();
            // A press tints the targetGraphic, so each filter button needs an image of its own for
            // the colour to be read back.
            b.targetGraphic = b.sceneObject.AddComponent<Image>();
            filters[i] = b;
        }
        (manager.filterAll, manager.filterByHair, manager.filterByFace, manager.filterByAccessory, manager.filterByBody, manager.filterByLegs) =
            (filters[0], filters[1], filters[2], filters[3], filters[4], filters[5]);

        var grid = new SceneObject("Grid", menuObject.transform);
        manager.slotParent = grid.transform;
        // Three slots for each of the five kinds make fifteen in all, grouped by kind under the
        // grid.
        foreach (var kind in Kinds)
            slots[kind] = [MakeSlot(grid, kind, 0, free: true, reward: false), MakeSlot(grid, kind, 1, false, true), MakeSlot(grid, kind, 2, false, false)];

        // The home menu opens the skins panel the way the game wires it.
        menus.home.skinsMenu = menuObject;
        // The button gets a row object as parent, separate from the home menu, because the home
        // menu shows and hides the row and not just the button. The duel button below is built the
        // same way.
        menus.home.bSkins = new SceneObject("bSkins", new SceneObject("RowSkins", menus.home.transform).transform).AddComponent<Button>();
        menus.home.duelMenu = new SceneObject("DuelMenu", menus.home.transform.parent);
        menus.home.duelMenu.SetActive(false);
        menus.home.bDuel = new SceneObject("bDuel", new SceneObject("RowDuel", menus.home.transform).transform).AddComponent<Button>();
    }

    public AdsManager ads => menus.adsManager;
    public ScriptedAdNetwork network => menus.ads;
    /// <summary>
    /// Looked up on each read and not kept, so it is the data manager of the current world; it
    /// throws if there is none.
    /// </summary>
    public DataManager data => UnityLike.Find<DataManager>();

    public static Mesh MeshOf(SlotType kind, int i) => Assets.Meshes[(int)kind][i];
    public static Texture2D TextureOf(SlotType kind, int i) => Assets.Textures[(int)kind][i];

    /// <summary>Gets to the home menu with the ads loaded, then opens the skins menu and lets it start.</summary>
    public SkinFixture Open()
    {
        // The home menu and its ads have to be ready first, as leaving the skins menu shows an
        // interstitial. The single step afterwards lets the newly activated menu run its start
        // code.
        menus.Ready();
        manager.sceneObject.SetActive(true);
        menus.kit.Step();
        return this;
    }

    public void Step(int frames = 1) => menus.kit.Step(frames);

    private void Fill(SlotType kind)
    {
        // Fresh lists are made for each fixture, so a change to the manager's lists can't reach
        // the shared arrays in Assets.
        var meshes = new List<Mesh>(Assets.Meshes[(int)kind]);
        var textures = new List<Texture2D>(Assets.Textures[(int)kind]);
        switch (kind)
        {
            case SlotType.HairSlot: manager.meshElements_Head = meshes; manager.spriteChanger_Head = textures; break;
            case SlotType.FaceSlot: manager.meshElements_Faces = meshes; manager.spriteChanger_Faces = textures; break;
            case SlotType.AccessorySlot: manager.meshElements_Accessories = meshes; manager.spriteChanger_Accessories = textures; break;
            case SlotType.BodySlot: manager.meshElements_Body = meshes; manager.spriteChanger_Body = textures; break;
            // The remaining kind is LegsSlot; Fill is called only with members of Kinds.
            default: manager.meshElements_Legs = meshes; manager.spriteChanger_Legs = textures; break;
        }
    }

    private static Slot MakeSlot(SceneObject grid, SlotType kind, int index, bool free, bool reward)
    {
        var o = new SceneObject($"Slot{kind}{index}", grid.transform);
        var slot = o.AddComponent<Slot>();
        slot.slotType = kind;
        // The label names the item in the store: kind LegsSlot and index 2 give LegsSlot2, whose
        // ownership flag is kept under SkinLegsSlot2.
        slot.label = kind.ToString() + index;
        slot.targetElementIndex = index;
        slot.isFree = free;
        slot.isReward = reward;
        slot.price = Price;
        slot.bAction = o.AddComponent<Button>();
        slot.highlighter = new SceneObject("Highlighter", o.transform);
        slot.highlighter.SetActive(false);
        slot.priceHolder = new SceneObject("Price", o.transform);
        slot.rewardIcon = new SceneObject("Ad", o.transform);
        slot.tPrice = new SceneObject("tPrice", o.transform).AddComponent<StyledText>();
        return slot;
    }

    // Two material slots everywhere: the face is worn on the second.
    private static SkinnedMeshRenderer Renderer(SceneObject parent, string name)
    {
        var r = new SceneObject(name, parent.transform).AddComponent<SkinnedMeshRenderer>();
        // A mesh of its own that belongs to no item, so an undressed renderer can be told from one
        // wearing index 0.
        r.sharedMesh = new Mesh("Bare" + name);
        r.sharedMaterials = [new Material("A"), new Material("B")];
        return r;
    }

    /// <summary>
    /// Reads the mesh and the main texture together, taking the texture from the face material for
    /// FaceSlot and from material 0 for the other kinds. Tuples compare part by part, so a test can
    /// check both halves in one assertion; a missing material gives a null texture.
    /// </summary>
    public static (Mesh? mesh, Texture2D? texture) Worn(MeshRenderer r, SlotType kind) =>
        (r.sharedMesh, r.GetSharedMaterial(kind == SlotType.FaceSlot ? SkinManager.FACE_MATERIAL : 0)?.mainTexture);

    /// <summary>
    /// Maps a kind to the renderer on the menu's dummy, where hair is worn on the field called
    /// head. LegsSlot, and a kind outside the list, ends in the last arm.
    /// </summary>
    public MeshRenderer DummyRenderer(SlotType kind) => kind switch
    {
        SlotType.HairSlot => manager.head!,
        SlotType.FaceSlot => manager.face!,
        SlotType.AccessorySlot => manager.accessory!,
        SlotType.BodySlot => manager.body!,
        _ => manager.legs!,
    };

    /// <summary>
    /// The same mapping for the player's figure, where the field called head is the face.
    /// </summary>
    public MeshRenderer CharacterRenderer(SlotType kind) => kind switch
    {
        SlotType.HairSlot => character.hair!,
        SlotType.FaceSlot => character.head!,
        SlotType.AccessorySlot => character.facialAcceessory!,
        SlotType.BodySlot => character.body!,
        _ => character.legs!,
    };

    public void Dispose() => menus.Dispose();

    private static class Assets
    {
        /// <summary>
        /// Each asset is named after its kind and index, such as HairSlot0, so a failed comparison
        /// can say which item was worn.
        /// </summary>
        public static readonly Mesh[][] Meshes = Build<Mesh>(k => i => new Mesh($"{k}{i}"));
        public static readonly Texture2D[][] Textures = Build<Texture2D>(k => i => new Texture2D(1, 1, $"{k}{i}"));

        /// <summary>
        /// Takes a function from kind to a function from index to asset, and fills one row of three
        /// per kind. Rows are placed by the enum's number, so the five kinds must have the values 0
        /// to 4; another value would run past the array.
        /// </summary>
        private static T[][] Build<T>(Func<SlotType, Func<int, T>> make)
        {
            var all = new T[5][];
            foreach (var kind in Kinds)
            {
                var one = make(kind);
                // The three calls have to match the Items count and the slot indices 0 to 2.
                all[(int)kind] = [one(0), one(1), one(2)];
            }
            return all;
        }
    }

    private static class UnityLike
    {
        public static T Find<T>() where T : class => World.Current!.FindObjectOfType<T>(true) ?? throw new InvalidOperationException("no " + typeof(T).Name);
    }
}
