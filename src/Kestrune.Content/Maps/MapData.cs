using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Maps;

/// <summary>
/// One level layout, read from <c>assets/Maps/MapN.json</c> (System.Text.Json, property names exactly as
/// below, unknown properties rejected, comments and trailing commas allowed).
/// </summary>
/// <remarks>
/// <para>Values: a vector is an array <c>[x, y, z]</c> in world units (+Y up, +Z forward into the level,
/// +X right); a <c>scale</c> may also be a single number (uniform). A colour is <c>"#RRGGBB"</c> or
/// <c>"#RRGGBBAA"</c> (or a basic colour name). A <c>rotation</c> is a heading in degrees about +Y (positive
/// turns +Z toward +X); 180 faces the player coming from the crafting ground.</para>
/// <para>Layout: the crafting ground (24 × 24 at the origin) has its door at z ≈ 12, so a map's ground starts
/// there; the playfield begins at <see cref="start"/> and the finish line sits about <see cref="length"/>
/// further along +Z. Ground tops are at y = 0.</para>
/// <code>
/// {
///   "name": "Map0", "title": "Green Meadow", "start": 14, "length": 80, "width": 24, "enemySpeed": 1,
///   "theme": { "ground": "#7CC95A", "wall": "#8A6B4A", "sky": "#9ED8F5", "ambient": "#FFF4E0", "ambientIntensity": 0.45, "water": "#3FA9F5C0" },
///   "ground":    [ { "position": [0, -0.25, 58], "size": [36, 0.5, 92], "color": "#7CC95A" } ],      // boxes; colour optional (theme.ground)
///   "walls":     [ { "position": [-12.5, 0.6, 58], "size": [1, 1.2, 92], "rotation": 0 } ],          // tag "Wall", solid box
///   "water":     [ { "position": [0, 0, 60], "size": [8, 0.3, 4] } ],                                 // tag "Water", trigger box
///   "enemies":   [ { "position": [0, 0, 40], "rotation": 180, "kind": "Bubble", "costume": "Helmet", "color": "#E84A5F" } ],
///   "barrels":   [ { "position": [2, 0, 42] } ],                                                      // kind "Barrel" by default; tag "TNT"
///   "coinBoxes": [ { "position": [-4, 0, 30], "coins": 10, "health": 3 } ],                           // kind "CoinBox" by default
///   "finish":    { "position": [0, 0, 94], "width": 22 },                                             // kind "FinishLine" by default; tag "End"
///   "decor":     [ { "kind": "Tree", "position": [-15, 0, 30], "rotation": 20, "scale": 1.2, "color": "#3E9B4F" } ],
///   "bossSpawn": [0, 0, 62],
///   "enemiesNode": "Enemies"
/// }
/// </code>
/// <para>Required: <c>name</c>, <c>theme</c>, <c>length</c>, <c>width</c>, at least one <c>ground</c> piece,
/// <c>finish</c>, <c>bossSpawn</c>; in every entry its <c>position</c> (and <c>size</c> for boxes, <c>kind</c>
/// for enemies and decor). Everything else has the default shown in each record. Bad values (an unknown kind
/// or costume, a size that is not positive, a number that is not finite, a missing field) are reported as a
/// <see cref="MapError"/> naming the file, the JSON path (<c>$.enemies[3].kind</c>) and the line.</para>
/// </remarks>
public sealed class MapData
{
    /// <summary>The template name ("Map3"); the root of the built template carries it.</summary>
    public string? name { get; set; }

    /// <summary>A display title ("Dune Sea").</summary>
    public string? title { get; set; }

    public MapTheme? theme { get; set; }

    /// <summary>Z where the playfield begins, just past the crafting ground's door.</summary>
    public float start { get; set; } = 14f;

    /// <summary>Distance from <see cref="start"/> to the finish line, in units (80–150 for real levels).</summary>
    public float length { get; set; }

    /// <summary>Width of the drivable lane between the side walls.</summary>
    public float width { get; set; }

    /// <summary>The map's pace: every enemy kind walks at its own speed times this (1 by default).</summary>
    public float enemySpeed { get; set; } = 1f;

    public List<BoxData>? ground { get; set; }
    public List<BoxData>? walls { get; set; }
    public List<BoxData>? water { get; set; }
    public List<EnemyData>? enemies { get; set; }
    public List<BarrelData>? barrels { get; set; }
    public List<CoinBoxData>? coinBoxes { get; set; }
    public FinishData? finish { get; set; }
    public List<DecorData>? decor { get; set; }

    /// <summary>Where the boss (every fourth level) or the duel opponent appears.</summary>
    public Vector3? bossSpawn { get; set; }

    /// <summary>Name of the node that holds the enemies (the map component's enemies parent).</summary>
    public string enemiesNode { get; set; } = "Enemies";
}

/// <summary>Colours of a map's world.</summary>
public sealed class MapTheme
{
    /// <summary>Default colour of ground pieces.</summary>
    public Color? ground { get; set; }

    /// <summary>Default colour of walls.</summary>
    public Color? wall { get; set; }

    /// <summary>The clear colour behind the world.</summary>
    public Color? sky { get; set; }

    /// <summary>Tint of the ambient light (a soft fog-like cast over shadowed faces).</summary>
    public Color? ambient { get; set; }

    /// <summary>Strength of the ambient term, 0–1.</summary>
    public float ambientIntensity { get; set; } = 0.45f;

    /// <summary>Default colour of water areas (alpha below 1: translucent).</summary>
    public Color? water { get; set; }
}

/// <summary>A box: a ground piece, a wall or a water area. <c>position</c> is its centre.</summary>
public sealed class BoxData
{
    public Vector3? position { get; set; }
    public Vector3? size { get; set; }

    /// <summary>Heading in degrees.</summary>
    public float rotation { get; set; }

    /// <summary>Overrides the theme's colour for this box.</summary>
    public Color? color { get; set; }
}

/// <summary>An enemy placed in the level.</summary>
public sealed class EnemyData
{
    public Vector3? position { get; set; }

    /// <summary>Heading in degrees; 180 (the default) faces the crafting ground.</summary>
    public float rotation { get; set; } = 180f;

    /// <summary>Enemy kind: "Bubble", "BubbleFast", "BubbleBig", "BubbleTiny", "BubbleBrute" (see <see cref="DefaultKinds.EnemyStats"/>).</summary>
    public string? kind { get; set; }

    /// <summary>Costume worn on top ("None", "Helmet", "CowboyHat", "Pharaoh", "Viking", "Crown", ...).</summary>
    public string costume { get; set; } = "None";

    /// <summary>Body colour; the kind's default when absent.</summary>
    public Color? color { get; set; }
}

/// <summary>An explosive barrel (tag "TNT").</summary>
public sealed class BarrelData
{
    public Vector3? position { get; set; }
    public float rotation { get; set; }
    public string kind { get; set; } = "Barrel";
}

/// <summary>A breakable coin box (tag "CoinBox").</summary>
public sealed class CoinBoxData
{
    public Vector3? position { get; set; }
    public float rotation { get; set; }
    public string kind { get; set; } = "CoinBox";

    /// <summary>Coins paid when it bursts.</summary>
    public int coins { get; set; } = 10;

    /// <summary>Hit points (bullets of damage 1).</summary>
    public float health { get; set; } = 3f;
}

/// <summary>The finish line (tag "End"), spanning <see cref="width"/> across X at its position.</summary>
public sealed class FinishData
{
    public Vector3? position { get; set; }
    public float width { get; set; } = 20f;
    public string kind { get; set; } = "FinishLine";
}

/// <summary>A looks-only ornament: no collider, no tag.</summary>
public sealed class DecorData
{
    /// <summary>
    /// "Tree", "Pine", "Rock", "Cactus", "Crystal", "Lamp", "Fence", ... (see <see cref="KindCatalog"/>); the flat
    /// ground detail "Pebbles", "Tuft", "Crack" and "Spots" may lie on the lane itself (<see cref="DefaultKinds.GroundDetailKinds"/>).
    /// </summary>
    public string? kind { get; set; }
    public Vector3? position { get; set; }
    public float rotation { get; set; }

    /// <summary>Scale, a number (uniform) or [x, y, z]; 1 by default.</summary>
    public Vector3? scale { get; set; }

    /// <summary>Main colour; the kind's default when absent.</summary>
    public Color? color { get; set; }
}
