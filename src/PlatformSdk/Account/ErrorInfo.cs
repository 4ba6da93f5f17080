using System.Text.Json.Serialization;

namespace PlatformSdk.Account;

/// <summary>A failed answer of the account service. Initialisation failures carry no code (0).</summary>
public sealed class ErrorInfo
{
    [JsonPropertyName("msg")]
    public string errMsg = "";

    [JsonPropertyName("stateCode")]
    public int code;
}
