using System.Text.Json;

namespace Vell.Services;

/// <summary>Reads the game's web client id from its cloud configuration file, for the standalone services.</summary>
public static class WebClientIdSetting
{
    public static string? FromAssets(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            return doc.RootElement.TryGetProperty("webClientId", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;
        }
        catch (JsonException) { return null; }
    }
}
