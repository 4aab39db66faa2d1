using System.Globalization;
using Kestrune.Engine;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>
/// The opponents' identities: the country flags (each sprite named after a language code) and the
/// fixed roster of nicknames the duel opponents are drawn from.
/// </summary>
public class MultiplayerInfo : KRSingleton<MultiplayerInfo>
{
    /// <summary>Size of the nickname roster.</summary>
    public const int ROSTER_SIZE = 375;

    /// <summary>Flag pictures; each sprite's name is a language code.</summary>
    public Sprite[] _sprites = [];

    /// <summary>The nickname roster, in a fixed order. One entry stands twice, so it comes up twice as often.</summary>
    public static readonly string[] PSEUDOS;

    private static readonly string[] Words =
    [
        "Skull", "Razor", "Onyx", "Whooo", "Hex", "Bob", "Emma", "Dark", "Viper", "Blaze",
        "Ghost", "Nova", "Titan", "Rex", "Luna", "Frost", "Jinx", "Bolt", "Pixel", "Zed",
        "Ash", "Storm", "Fang", "Echo", "Kira", "Milo", "Tank", "Dusk", "Raven", "Spike",
        "Ace", "Fury", "Lynx", "Nico", "Zara", "Mango", "Turbo", "Ninja", "Comet", "Rocky",
        "Sage", "Bane", "Juno", "Kai", "Leo", "Max", "Ivy", "Gizmo", "Havoc", "Neon",
        "Orbit", "Pogo", "Quake", "Rusty", "Sly", "Tiger", "Ursa", "Vex", "Wolf", "Yeti",
        "Zap", "Cobra", "Drift", "Ember", "Flash", "Grim", "Hawk", "Iron", "Jet", "Knox",
        "Loki", "Moss", "Nitro", "Odin", "Puck",
    ];

    private static readonly string[] Tags = ["Pro", "YT", "TTV", "GG", "King"];

    static MultiplayerInfo()
    {
        // Five forms of each word: plain, with two digits, a styled tag, a title, a suffix.
        var list = new string[ROSTER_SIZE];
        var n = Words.Length;
        for (var i = 0; i < n; i++)
        {
            var w = Words[i];
            list[i] = w;
            list[n + i] = w + Digits(w, i);
            list[2 * n + i] = "Xx_" + w + "_xX";
            list[3 * n + i] = (i % 2 == 0 ? "Its" : "Mr") + w;
            list[4 * n + i] = w + "_" + Tags[i % Tags.Length];
        }
        // The mystery player, and the favourite that stands twice.
        list[ROSTER_SIZE - 1] = "?????";
        list[ROSTER_SIZE - 2] = list[0];
        PSEUDOS = list;
    }

    private static string Digits(string word, int i) => word switch
    {
        "Hex" => "99",
        "Bob" => "88",
        "Emma" => "01",
        _ => ((i * 37 + 13) % 100).ToString("00", CultureInfo.InvariantCulture),
    };

    /// <summary>A roster entry drawn uniformly over the whole roster (so the doubled one twice as often).</summary>
    public string GetRandomPseudo() => PSEUDOS[Random().Range(0, PSEUDOS.Length)];

    /// <summary>One of the flags, drawn uniformly; null (logged) when there are none.</summary>
    public Sprite? GetRandomFlag()
    {
        if (_sprites.Length == 0)
        {
            Log.Error("MultiplayerInfo: no flag sprites to draw from.");
            return null;
        }
        return _sprites[Random().Range(0, _sprites.Length)];
    }

    /// <summary>The flag named after the current language, else the third flag.</summary>
    public Sprite? GetPlayerFlag() => GetPlayerFlag(CurrentLanguage());

    /// <summary>The flag named <paramref name="language"/>, else the third flag (the last one when there are fewer).</summary>
    public Sprite? GetPlayerFlag(string language)
    {
        foreach (var s in _sprites)
            if (s != null && s.name == language) return s;
        if (_sprites.Length == 0)
        {
            Log.Error("MultiplayerInfo: no flag sprites for the player.");
            return null;
        }
        // Fewer than three flags is a scene mistake; show the last rather than fail.
        return _sprites[Math.Min(2, _sprites.Length - 1)];
    }

    private string CurrentLanguage()
    {
        var data = krManager?.dataManager;
        return data != null && !data.destroyed ? data.GetLanguage() : KRDataManager.DEFAULT_LANGUAGE;
    }

    private GameRandom Random() => sceneObject.world?.random ?? World.Current?.random ?? new GameRandom(0);
}
