using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.App;

namespace PlatformSdk.Account;

/// <summary>Appends analytics events to "analytics.jsonl" in the persistent-data folder, one JSON object a line.</summary>
internal static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Append(string service, string name, double? value, string? parametersJson)
    {
        if (Line(service, name, value, parametersJson) is not JsonObject line)
        {
            return;
        }
        try
        {
            AppFiles.Current.AppendText(Path.Combine(Application.persistentDataPath, FileName), line.ToJsonString(LineOptions) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Analytics event '{name}' not written to {FileName}: {e.Message}");
        }
    }

    /// <summary>Writes one sample line in memory only: the JSON reader and writer's first use is paid by the calling thread (any), not by the first event.</summary>
    public static void Prepare() => _ = Line("prepare", "prepare", 1, "{\"a\":1}")?.ToJsonString(LineOptions);

    // The event's line, or null (logged) when it cannot be one.
    private static JsonObject? Line(string service, string name, double? value, string? parametersJson)
    {
        if (value is double v && !double.IsFinite(v))
        {
            Debug.LogError($"Analytics event '{name}' dropped: its value is not a finite number");
            return null;
        }
        JsonNode? parameters = null;
        if (parametersJson is not null)
        {
            try
            {
                parameters = JsonNode.Parse(parametersJson) as JsonObject
                    ?? throw new JsonException("not a JSON object");
            }
            catch (JsonException e)
            {
                Debug.LogError($"Analytics event '{name}' dropped: its parameters are not a JSON object ({e.Message})");
                return null;
            }
        }
        var line = new JsonObject
        {
            ["time"] = Clock.UtcNow.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            ["service"] = service,
            ["name"] = name,
        };
        if (value is double d)
        {
            line["value"] = d;
        }
        line["parameters"] = parameters;
        return line;
    }
}
