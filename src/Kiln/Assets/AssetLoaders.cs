using System.Collections.Concurrent;
using System.Text;
using Kiln.App;
using Kiln.Rendering;
using Kiln.Templates;

namespace Kiln.Assets;

/// <summary>
/// Turns an asset's bytes into an object of the type a load asks for. Text, bytes and documents
/// are built in; any other plain record is read as JSON. Register further types (meshes,
/// textures, sounds) with <see cref="Register(Type, Func{byte[], AssetInfo, object}, Action{object}?, Action{object}?)"/>.
/// Loaders run on worker threads, so keep them pure; what needs the main thread (creating a
/// backend texture or mesh) goes in the finish step, and its undoing in the release step.
/// </summary>
public static class AssetLoaders
{
    private sealed record Loader(Func<byte[], AssetInfo, object> Load, Action<object>? Finish, Action<object>? Release);

    private static readonly ConcurrentDictionary<Type, Loader> s_loaders = new();

    static AssetLoaders()
    {
        Register(typeof(byte[]), static (bytes, _) => bytes);
        Register(typeof(string), static (bytes, _) => Text(bytes));
        Register(typeof(Audio.AudioClip), static (bytes, info) => Audio.AudioClip.FromBytes(Path.GetFileNameWithoutExtension(info.Address), bytes));
        Register(typeof(ObjectDocument), static (bytes, info) => ObjectDocument.Parse(Text(bytes), info.Address));
        // Decoded on a worker; the backend texture is made on the main thread and freed when the package unloads it.
        Register(typeof(Texture2D), static (bytes, info) => Texture2D.FromPng(bytes, info.Address),
            static t => Engine.Current.Rendering.Upload((Texture2D)t),
            static t => Engine.Current.Rendering.Release((Texture2D)t));
        Register(typeof(Animation.AnimatorController), static (bytes, info) => Animation.AnimatorController.Parse(Text(bytes), info.Address));
        Register(typeof(Animation.AnimationClip), static (bytes, info) => Animation.AnimationClipJson.Parse(Text(bytes), info.Address));
        Rendering.Models.ModelAssets.Register();
    }

    /// <summary>Sets the loader for objects of exactly <paramref name="type"/>.</summary>
    public static void Register(Type type, Func<byte[], AssetInfo, object> loader) => Register(type, loader, null, null);

    /// <summary>
    /// Sets the loader for objects of exactly <paramref name="type"/>, with a step run on the main
    /// thread before the load completes (<paramref name="finishOnMainThread"/>: upload to the
    /// backend; throwing fails the load) and one run on the main thread when the package unloads
    /// the object (<paramref name="release"/>: free the backend resources).
    /// </summary>
    public static void Register(Type type, Func<byte[], AssetInfo, object> loader, Action<object>? finishOnMainThread, Action<object>? release)
        => s_loaders[type] = new Loader(loader, finishOnMainThread, release);

    /// <summary>Builds the object; throws with the reason when the bytes are not such an object.</summary>
    public static object Load(byte[] bytes, AssetInfo info, Type type)
    {
        if (s_loaders.TryGetValue(type, out var loader))
        {
            return loader.Load(bytes, info);
        }
        if (type.IsAbstract || type.IsInterface || type.IsPrimitive || typeof(Core.KilnObject).IsAssignableFrom(type))
        {
            throw new NotSupportedException($"no loader for assets of type {type.Name}");
        }
        return App.Json.FromJson(Text(bytes), type);
    }

    /// <summary>Runs the main-thread finish step of the type's loader; the error text, or null.</summary>
    internal static string? Finish(Type type, object value, string address)
    {
        if (!s_loaders.TryGetValue(type, out var loader) || loader.Finish is null)
        {
            return null;
        }
        try
        {
            loader.Finish(value);
            return null;
        }
        catch (Exception e)
        {
            return $"'{address}' could not be finished as a {type.Name}: {e.Message}";
        }
    }

    /// <summary>Runs the release step of the type's loader; a failing release is logged, never thrown.</summary>
    internal static void Release(Type type, object value)
    {
        if (!s_loaders.TryGetValue(type, out var loader) || loader.Release is null)
        {
            return;
        }
        try
        {
            loader.Release(value);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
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
