/*
 * Converts a JSON node into an object of a requested .NET type, ready to be stored in a field.
 * Read is the hub: it tests the node and the type in a fixed order, and calls itself through
 * ReadList and ReadPlain for nested values. References leave that path early for ReadReference,
 * which asks the lookup given at construction for objects and the static AssetResolver for assets.
 * The where text grows with each step down, as in a.items[2].speed, so a DocumentException names
 * the exact spot. Set Owner before reading if asset holds are to be kept.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Core;

namespace Kiln.Templates;

/// <summary>Turns a JSON value of a document into a field value of a given type.</summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Receives the reference text unchanged, a leading '#' included, and returns null when nothing
    /// matches.
    /// </summary>
    private readonly Func<string, GameObject?> _lookup;

    public ValueReader(Func<string, GameObject?> lookup) => _lookup = lookup;

    /// <summary>Resolves { "asset": address } values to the object and a hold on it; set by the asset system.</summary>
    public static Func<string, Type, (object? Value, Assets.AssetHold? Hold)>? AssetResolver { get; set; }

    /// <summary>The object that keeps the assets read from here on (released when it is destroyed).</summary>
    public GameObject? Owner { get; set; }

    /// <summary>
    /// The order of the tests matters: null, references and Nullable are settled before the type is
    /// compared, and the serializer is the last resort.
    /// </summary>
    public object? Read(JsonNode? node, Type type, string where)
    {
        if (node is null)
        {
            // Null gives a value type its default, so 0 for int; for int? CreateInstance returns
            // null, which is the wanted value.
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
        // Tested before the type, so an object with a non-null "ref" or "asset" key is a reference
        // even when the target is a plain class. A key set to JSON null counts as absent.
        if (node is JsonObject o && (o["ref"] is not null || o["asset"] is not null))
        {
            return ReadReference(o, type, where);
        }
        // Short form of a reference: "#door" acts as {"ref": "#door"}. Only object fields take it;
        // a string field keeps "#door" as text.
        if (IsObjectType(type) && node is JsonValue idv && idv.TryGetValue<string>(out var id) && id.StartsWith('#'))
        {
            return ReadReference(new JsonObject { ["ref"] = id }, type, where);
        }
        // Null was handled above, so a nullable type now reads exactly like the type inside it.
        var under = Nullable.GetUnderlyingType(type);
        if (under is not null)
        {
            return Read(node, under, where);
        }
        if (type == typeof(string))
        {
            // A value that is not a string is kept as its JSON text: 12 becomes "12".
            return node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
        }
        if (type == typeof(bool))
        {
            return node is JsonValue bv && bv.TryGetValue<bool>(out var flag) ? flag : throw new DocumentException($"{where}: expected true or false, not {node.ToJsonString()}");
        }
        if (type.IsEnum)
        {
            return ReadEnum(node, type, where);
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return Convert.ChangeType(Number(node, where), type, CultureInfo.InvariantCulture);
        }
        // Integers of every size come through double: 3.0 is accepted as 3, while 3.5 is refused
        // rather than rounded. Char is left to the serializer below.
        if (type.IsPrimitive && type != typeof(char))
        {
            double d = Number(node, where);
            if (d != Math.Floor(d))
            {
                throw new DocumentException($"{where}: {d.ToString(CultureInfo.InvariantCulture)} is not a whole number");
            }
            try
            {
                // ChangeType checks the range, so 300 for a byte throws OverflowException, which
                // is turned into an error that carries the location.
                return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw new DocumentException($"{where}: {d.ToString(CultureInfo.InvariantCulture)} is out of range for {type.Name}");
            }
        }
        if (type == typeof(Vector2))
        {
            var f = Floats(node, 2, where);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = Floats(node, 3, where);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = Floats(node, 4, where);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            var arr = node as JsonArray ?? throw new DocumentException($"{where}: a rotation is [x, y, z] degrees or [x, y, z, w]");
            // Exactly four numbers are the raw quaternion; with any other count the first three
            // are angles in degrees, and fewer than three fail in Floats.
            var f = Floats(node, arr.Count == 4 ? 4 : 3, where);
            return arr.Count == 4 ? new Quaternion(f[0], f[1], f[2], f[3]) : Quat.Euler(f[0], f[1], f[2]);
        }
        if (type == typeof(Color))
        {
            if (node is JsonValue hv && hv.TryGetValue<string>(out var hex))
            {
                return Color.TryParseHex(hex, out var c) ? c : throw new DocumentException($"{where}: '{hex}' is not a #RRGGBB colour");
            }
            var arr = node as JsonArray ?? throw new DocumentException($"{where}: a colour is \"#RRGGBB\" or [r, g, b(, a)]");
            var f = Floats(node, arr.Count == 4 ? 4 : 3, where);
            // Alpha is read only from a list of exactly four; otherwise the colour is fully
            // opaque.
            return new Color(f[0], f[1], f[2], arr.Count == 4 ? f[3] : 1f);
        }
        if (type.IsArray)
        {
            // Elements are read into a list first, then copied into an array of the exact element
            // type, which the field needs.
            var items = ReadList(node, type.GetElementType()!, where);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            items.CopyTo(array, 0);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadList(node, type.GetGenericArguments()[0], where);
        }
        // References and null have already returned, so what arrives here, such as a string
        // without '#', cannot name an object.
        if (typeof(KilnObject).IsAssignableFrom(type))
        {
            throw new DocumentException($"{where}: an object field takes {{\"ref\": path}}, \"#id\" or {{\"asset\": address}}");
        }
        if (node is JsonObject plain)
        {
            return ReadPlain(plain, type, where);
        }
        try
        {
            return node.Deserialize(type, App.Json.Options);
        }
        catch (JsonException e)
        {
            throw new DocumentException($"{where}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Types read from the value alone, with no lookup, asset or serializer: numbers, flags,
    /// text, names of enums, vectors, rotations, colours, and lists and arrays of them.
    /// </summary>
    public static bool IsPlainType(Type type)
    {
        // Unwrapping comes first, so int? counts as plain; lists and arrays are judged by their
        // element, so List<int[]> is plain as well.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsArray)
        {
            return IsPlainType(type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsPlainType(type.GetGenericArguments()[0]);
        }
        return type == typeof(string) || type.IsEnum || (type.IsPrimitive && type != typeof(char)) || type == typeof(decimal)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color);
    }

    /// <summary>Sets the fields of a plain class or struct from an object, by field name.</summary>
    public object ReadPlain(JsonObject o, Type type, string where)
    {
        // Structs are exempt because they can be created without a declared constructor.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new DocumentException($"{where}: {type.Name} has no parameterless constructor");
        }
        // Held as object, so a struct stays in one box and the members set below land in the
        // instance that is returned.
        var value = Activator.CreateInstance(type) ?? throw new DocumentException($"{where}: cannot create {type.Name}");
        // Members the JSON does not mention keep what the constructor gave them; an unknown key
        // only logs a warning, so the rest still loads.
        foreach (var (key, child) in o)
        {
            var member = SerializedMembers.Find(type, key);
            if (member is null)
            {
                App.Debug.LogWarning($"{where}: {type.Name} has no field '{key}'");
                continue;
            }
            member.Set(value, Read(child, member.Type, where + "." + key));
        }
        return value;
    }

    private IList ReadList(JsonNode node, Type element, string where)
    {
        var arr = node as JsonArray ?? throw new DocumentException($"{where}: expected a list");
        // The list is built for the runtime element type, because a List<object> could not be
        // assigned to a List<int> field.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        for (int i = 0; i < arr.Count; i++)
        {
            // A null element becomes the element's default: [1, null] read as int gives 1 and 0.
            list.Add(Read(arr[i], element, $"{where}[{i}]"));
        }
        return list;
    }

    /// <summary>
    /// When both keys are present, "asset" wins over "ref".
    /// </summary>
    private object? ReadReference(JsonObject o, Type type, string where)
    {
        if (o["asset"] is JsonNode assetNode)
        {
            var address = (string?)assetNode ?? "";
            // Without a resolver the field is left null with a warning, whereas a "ref" that finds
            // no object throws.
            if (AssetResolver is null)
            {
                App.Debug.LogWarning($"{where}: no asset system to resolve '{address}'");
                return null;
            }
            var (value, hold) = AssetResolver(address, type);
            if (hold is not null)
            {
                if (Owner is not null)
                {
                    Owner.HoldAsset(hold);
                }
                else
                {
                    // Nothing would ever release it: give it back; the caller keeps the object alive itself.
                    hold.Release();
                }
            }
            return value;
        }
        var path = (string?)o["ref"] ?? "";
        var go = _lookup(path) ?? throw new DocumentException($"{where}: no object '{path}' in the document");
        if (type == typeof(GameObject) || type == typeof(KilnObject) || type == typeof(object))
        {
            return go;
        }
        if (type == typeof(Transform))
        {
            return go.transform;
        }
        Type want = type;
        // "component" narrows the search when the field's type is broader than the component
        // meant, such as a base class.
        if ((string?)o["component"] is string compName)
        {
            want = ComponentTypes.Find(compName) ?? throw new DocumentException($"{where}: unknown component type '{compName}'");
        }
        var found = go.GetComponent(want) ?? throw new DocumentException($"{where}: '{path}' has no {want.Name}");
        // The named component may be unrelated to the field, so the fit is checked here, before
        // the value reaches a setter.
        return type.IsInstanceOfType(found) ? found : throw new DocumentException($"{where}: a {want.Name} does not fit a field of type {type.Name}");
    }

    private static bool IsObjectType(Type type) => typeof(KilnObject).IsAssignableFrom(type) || type == typeof(object);

    /// <summary>
    /// Numbers in quotes are refused: "5" is a string, not a number.
    /// </summary>
    private static double Number(JsonNode node, string where)
        => node is JsonValue v && v.TryGetValue<double>(out var d) ? d : throw new DocumentException($"{where}: expected a number, not {node.ToJsonString()}");

    private static object ReadEnum(JsonNode node, Type type, string where)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var s))
        {
            // By name only: Enum.TryParse would also take "3" or "A, B".
            return Enum.GetNames(type).Contains(s, StringComparer.Ordinal) ? Enum.Parse(type, s) : throw new DocumentException($"{where}: '{s}' is not a {type.Name}");
        }
        if (node is JsonValue n && n.TryGetValue<long>(out var number))
        {
            // The number need not match a single member, so 5 can stand for flags 1 and 4
            // combined.
            return Enum.ToObject(type, number);
        }
        throw new DocumentException($"{where}: a {type.Name} is a name or a number, not {node.ToJsonString()}");
    }

    /// <summary>
    /// Reads the first n elements and ignores extra ones; a shorter list is an error.
    /// </summary>
    private static float[] Floats(JsonNode node, int n, string where)
    {
        if (node is not JsonArray arr || arr.Count < n)
        {
            throw new DocumentException($"{where}: expected a list of {n} numbers");
        }
        var f = new float[n];
        for (int i = 0; i < n; i++)
        {
            // A null element is swapped for a text node, so Number rejects it with its usual
            // message instead of failing on a null reference.
            f[i] = (float)Number(arr[i] ?? JsonValue.Create("null"), $"{where}[{i}]");
        }
        return f;
    }
}
