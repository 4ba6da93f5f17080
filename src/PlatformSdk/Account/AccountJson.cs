using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Kiln.App;

namespace PlatformSdk.Account;

/// <summary>Generated JSON information for the account service's records: the stored guest account and every answer.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(GuestAccount))]
[JsonSerializable(typeof(UserInfo))]
[JsonSerializable(typeof(ErrorInfo))]
[JsonSerializable(typeof(BindInfo))]
internal sealed partial class AccountJson : JsonSerializerContext
{
    // Before any account record is read or written, whichever code touches them first.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Registers this assembly's generated JSON information before its first use.")]
    internal static void Register() => Json.AddTypeInfo(static () => Default);
}
