using Kestrune.Engine;

namespace Kestrune.Content.Effects;

/// <summary>
/// Fills a <see cref="VfxManager"/> with the game's catalogue: every effect, projectile and
/// floating-number template, the named colours and the sprites the game asks for by name.
/// </summary>
public static class EffectsContent
{
    /// <summary>The templates named directly by the game.</summary>
    public static readonly string[] FixedTemplateNames = ["Splash", "Puddle", "Explosion", "CoinExplosion", "GearExplosion", VfxManager.FLOATING_GUI];

    /// <summary>Every template name of the catalogue, in catalogue order.</summary>
    public static IEnumerable<string> TemplateNames()
    {
        foreach (var n in FixedTemplateNames) yield return n;
        foreach (var t in Enum.GetNames<DisplayerType>()) yield return "getfx_" + t;
        foreach (var t in Enum.GetNames<TankPartType>()) yield return "beam_" + t;
        foreach (var n in ProjectileTemplates.Names) yield return n;
    }

    /// <summary>A new "VfxManager" object under <paramref name="parent"/>, filled (see <see cref="Fill"/>).</summary>
    public static VfxManager Build(Transform parent, Action<string, SceneObject>? equipProjectile = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var vfx = new SceneObject("VfxManager", parent).AddComponent<VfxManager>();
        Fill(vfx, equipProjectile);
        return vfx;
    }

    /// <summary>
    /// Replaces the three catalogues of <paramref name="vfx"/> with the game's. Each projectile
    /// template is handed to <paramref name="equipProjectile"/> with its name once built, so that the
    /// weapons can add their behaviour (damage, sound) to the look.
    /// </summary>
    public static void Fill(VfxManager vfx, Action<string, SceneObject>? equipProjectile = null)
    {
        ArgumentNullException.ThrowIfNull(vfx);
        var templates = new List<Dictionary>
        {
            Entry(EffectTemplates.Splash()),
            Entry(EffectTemplates.Puddle()),
            Entry(EffectTemplates.Explosion()),
            Entry(EffectTemplates.CoinExplosion()),
            Entry(EffectTemplates.GearExplosion()),
            Entry(FloatingGuiTemplate.Build()),
        };
        foreach (var t in Enum.GetNames<DisplayerType>()) templates.Add(Entry(EffectTemplates.TakeFx(t)));
        foreach (var t in Enum.GetNames<TankPartType>()) templates.Add(Entry(EffectTemplates.Beam(t)));
        foreach (var name in ProjectileTemplates.Names)
        {
            var p = ProjectileTemplates.Build(name);
            equipProjectile?.Invoke(name, p);
            templates.Add(Entry(p));
        }
        vfx.templates = [.. templates];
        vfx.colors = EffectPalette.NamedColors();
        vfx.sprites = EffectSprites.NamedSprites();
    }

    /// <summary>Adds an icon sprite for each part label the catalogue has no sprite for yet.</summary>
    public static void AddPartIcons(VfxManager vfx, IEnumerable<(string label, TankPartType type)> parts)
    {
        ArgumentNullException.ThrowIfNull(vfx);
        ArgumentNullException.ThrowIfNull(parts);
        var list = new List<SpriteDictionary>(vfx.sprites);
        foreach (var (label, type) in parts)
        {
            if (string.IsNullOrEmpty(label) || list.Exists(s => s.name == label)) continue;
            list.Add(new SpriteDictionary { name = label, sprite = EffectSprites.PartIcon(label, type) });
        }
        vfx.sprites = [.. list];
    }

    /// <summary>Adds an icon for each displayer's part label, drawn for the kind of part the displayer offers.</summary>
    public static void AddPartIcons(VfxManager vfx, IEnumerable<(string label, DisplayerType type)> displayers)
    {
        ArgumentNullException.ThrowIfNull(displayers);
        AddPartIcons(vfx, displayers.Select(d => (d.label, PartTypeOf(d.type))));
    }

    /// <summary>The kind of part a displayer type offers.</summary>
    public static TankPartType PartTypeOf(DisplayerType type) => type switch
    {
        DisplayerType.ArmorDisplayer => TankPartType.armorPart,
        DisplayerType.HeadDisplayer => TankPartType.headCanonPart,
        _ => TankPartType.baseWheelsPart,
    };

    private static Dictionary Entry(SceneObject template) => new() { name = template.name, template = template };
}
