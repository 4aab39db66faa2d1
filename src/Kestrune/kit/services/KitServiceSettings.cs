using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// The outside-service settings of the build, read from the configuration resource "KRConfigData":
/// <c>gamesServiceAddress</c> (the games service's base address, ending in "/v"; empty sends nothing)
/// and <c>TenjinApiKey</c> (the attribution application key). Neither is ever written to a log.
/// </summary>
public static class KitServiceSettings
{
    public const string GAMES_SERVICE_ADDRESS = "gamesServiceAddress";
    public const string TENJIN_API_KEY = "TenjinApiKey";

    /// <summary>The games service's base address, or "" when none is configured.</summary>
    public static string GamesServiceAddress() => Read(GAMES_SERVICE_ADDRESS);

    /// <summary>The attribution application key, or "" when none is configured.</summary>
    public static string TenjinApiKey() => Read(TENJIN_API_KEY);

    private static string Read(string field)
    {
        var text = Resources.Load<string>(KRConfig.RESOURCE_NAME);
        if (string.IsNullOrWhiteSpace(text)) return "";
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(field, out var value)
                && value.ValueKind == JsonValueKind.String)
                return value.GetString()!.Trim();
        }
        catch (JsonException)
        {
            // KRConfig.Create already reports an unreadable resource.
        }
        return "";
    }
}
