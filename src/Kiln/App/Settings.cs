using System.Reflection;
using System.Text.Json;

namespace Kiln.App;

/// <summary>
/// The app's settings: a JSON object of name → value in a file beside the program, each value
/// overridable by an environment variable of the same name. Every name must be declared by some
/// <see cref="Setting{T}"/> and every value must parse: anything else is an error at start-up,
/// never a silent default.
/// </summary>
public sealed class Settings
{
    private static readonly List<ISetting> s_declared = new();
    private readonly Dictionary<string, string> _values;

    private Settings(Dictionary<string, string> values) => _values = values;

    /// <summary>The settings of this run (empty until a host loads them: every setting at its default).</summary>
    public static Settings Current { get; set; } = new(new Dictionary<string, string>());

    /// <summary>Every declared setting, for validation and documentation.</summary>
    public static IReadOnlyList<ISetting> Declared => s_declared;

    /// <summary>Declares the settings held in static fields of an assembly's types.</summary>
    public static void DeclareFrom(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (typeof(ISetting).IsAssignableFrom(f.FieldType) && !type.ContainsGenericParameters && f.GetValue(null) is ISetting s)
                {
                    Declare(s);
                }
            }
        }
    }

    public static void Declare(ISetting setting)
    {
        lock (s_declared)
        {
            if (!s_declared.Any(d => d.Name == setting.Name))
            {
                s_declared.Add(setting);
            }
        }
    }

    /// <summary>The value of a setting, or its default.</summary>
    public T Get<T>(Setting<T> setting)
        => _values.TryGetValue(setting.Name, out var text) && setting.TryRead(text, out var v) ? v : setting.Default;

    public static T Value<T>(Setting<T> setting) => Current.Get(setting);

    /// <summary>A copy with one value replaced (tests and tools).</summary>
    public Settings With(string name, string value) => new(new Dictionary<string, string>(_values) { [name] = value });

    public static Settings FromValues(IReadOnlyDictionary<string, string> values) => new(new Dictionary<string, string>(values));

    /// <summary>Reads the file (when it exists) and the environment; returns one error line when anything is off.</summary>
    public static (Settings? Settings, string? Error) Load(string? filePath, Func<string, string?> environment)
    {
        var (settings, error) = LoadUnescaped(filePath, environment);
        // Names and values come from a file and the environment: a newline in one must not split the line.
        return (settings, error is null ? null : PrintableText.Escape(error));
    }

    private static (Settings? Settings, string? Error) LoadUnescaped(string? filePath, Func<string, string?> environment)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (filePath is not null && File.Exists(filePath))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(filePath));
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    return (null, $"{Path.GetFileName(filePath)}: must be a JSON object of setting names to values");
                }
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                return (null, $"{Path.GetFileName(filePath)}: cannot be read ({e.Message})");
            }
        }
        List<ISetting> declared;
        lock (s_declared)
        {
            declared = s_declared.ToList();
        }
        foreach (var name in values.Keys)
        {
            if (!declared.Any(d => d.Name == name))
            {
                return (null, $"{Path.GetFileName(filePath)}: unknown setting '{name}'");
            }
        }
        foreach (var d in declared)
        {
            var env = environment(d.Name);
            if (!string.IsNullOrEmpty(env))
            {
                values[d.Name] = env;
            }
        }
        foreach (var d in declared)
        {
            if (values.TryGetValue(d.Name, out var text) && d.Check(text) is string error)
            {
                return (null, error);
            }
        }
        return (new Settings(values), null);
    }
}
