using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Mewpan;

/// <summary>
/// Generated JSON information for the records the game reads and writes on the way to the menu
/// (the player's record and every part of it, the tuning asset, analytics parameters), so the
/// boot builds no reflection metadata or accessors for them.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(GameSetting))]
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
internal sealed partial class RecordJson : JsonSerializerContext
{
    // Before any record of the game is read or written, whichever code touches them first.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Registers this assembly's generated JSON information before its first use.")]
    internal static void Register() => Json.AddTypeInfo(static () => Default);

    private static JsonTypeInfo<global::Mewpan.PlayerData>? s_reading;

    /// <summary>
    /// The player's record as the save file is read: the record starts with its lists unread, so
    /// the read needs no tables; <see cref="PlayerData.FillUnread"/> completes it.
    /// </summary>
    internal static JsonTypeInfo<global::Mewpan.PlayerData> Reading => s_reading ??= (JsonTypeInfo<global::Mewpan.PlayerData>)Json
        .CreateOptions(Default.WithAddedModifier(static info =>
        {
            if (info.Type == typeof(global::Mewpan.PlayerData))
            {
                info.CreateObject = global::Mewpan.PlayerData.ForReading;
            }
        }))
        .GetTypeInfo(typeof(global::Mewpan.PlayerData));
}
