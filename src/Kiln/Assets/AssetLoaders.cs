using System.Collections.Concurrent;
using System.Text;
using Kiln.Templates;

namespace Kiln.Assets;

/// <summary>
/// Turns an asset's bytes into an object of the type a load asks for. Text, bytes and documents
/// are built in; any other plain record is read as JSON. Register further types (meshes,
/// textures, sounds) with <see cref="Register"/>. Loaders run on worker threads: keep them pure.
/// </summary>
public static class AssetLoaders
{
    private static readonly ConcurrentDictionary<Type, Func<byte[], AssetInfo, object>> s_loaders = new();

    static AssetLoaders()
    {
        Register(typeof(byte[]), static (bytes, _) => bytes);
        Register(typeof(string), static (bytes, _) => Text(bytes));
        Register(typeof(ObjectDocument), static (bytes, info) => ObjectDocument.Parse(Text(bytes), info.Address));
        Rendering.Models.ModelAssets.Register();
    }

    /// <summary>Sets the loader for objects of exactly <paramref name="type"/>.</summary>
    public static void Register(Type type, Func<byte[], AssetInfo, object> loader) => s_loaders[type] = loader;

    /// <summary>Builds the object; throws with the reason when the bytes are not such an object.</summary>
    public static object Load(byte[] bytes, AssetInfo info, Type type)
    {
        if (s_loaders.TryGetValue(type, out var loader))
        {
            return loader(bytes, info);
        }
        if (type.IsAbstract || type.IsInterface || type.IsPrimitive || typeof(Core.KilnObject).IsAssignableFrom(type))
        {
            throw new NotSupportedException($"no loader for assets of type {type.Name}");
        }
        return App.Json.FromJson(Text(bytes), type);
    }

    /// <summary>UTF-8 text without a byte-order mark.</summary>
    public static string Text(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }
}
