/*
 * Turns the attribute text of package documents into typed values for UiBuilder. The typed readers
 * share one contract: a missing attribute gives the caller's fallback, or null where the method
 * takes none, while one that is present but malformed throws through Error. Vector and Rect only
 * repackage what Floats has checked. Numbers are parsed with the invariant culture, so "0.5" means
 * the same under any system locale.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>Reads attributes of package documents; a bad value throws with the line and what was expected.</summary>
internal static class UiAttr
{
    /// <summary>
    /// Line information exists only if the document was loaded with it; 0 stands for an unknown
    /// line.
    /// </summary>
    public static int Line(XObject o) => o is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after throw or ??.
    /// Passing the attribute gives its own line, which can differ from that of an element spread
    /// over several lines.
    /// </summary>
    public static UiPackageException Error(XObject o, string reason) => new(Line(o), reason);

    /// <summary>
    /// An attribute that is present but empty gives "", not the fallback.
    /// </summary>
    public static string Str(XElement e, string name, string fallback = "") => (string?)e.Attribute(name) ?? fallback;

    public static float Float(XElement e, string name, float fallback)
    {
        var a = e.Attribute(name);
        if (a is null)
        {
            return fallback;
        }
        // TryParse can accept NaN and infinities, so the finite check keeps them out of layout
        // arithmetic.
        if (!float.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            throw Error(a, $"{e.Name.LocalName} {name}: '{a.Value}' is not a number");
        }
        return v;
    }

    public static int Int(XElement e, string name, int fallback)
    {
        var a = e.Attribute(name);
        if (a is null)
        {
            return fallback;
        }
        // Only a leading sign is allowed: "-3" passes, while "3.0" and " 3" throw.
        if (!int.TryParse(a.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            throw Error(a, $"{e.Name.LocalName} {name}: '{a.Value}' is not a whole number");
        }
        return v;
    }

    public static bool Bool(XElement e, string name, bool fallback)
    {
        var a = e.Attribute(name);
        if (a is null)
        {
            return fallback;
        }
        // The match is exact, so "True" and "1" throw.
        return a.Value switch
        {
            "true" => true,
            "false" => false,
            _ => throw Error(a, $"{e.Name.LocalName} {name}: '{a.Value}' is not true or false"),
        };
    }

    public static float[]? Floats(XElement e, string name, int count)
    {
        var a = e.Attribute(name);
        if (a is null)
        {
            return null;
        }
        var parts = a.Value.Split(',');
        var result = new float[parts.Length];
        if (parts.Length != count)
        {
            throw Error(a, $"{e.Name.LocalName} {name}: '{a.Value}' needs {count} numbers separated by commas");
        }
        for (int i = 0; i < parts.Length; i++)
        {
            // Parts are trimmed, so "1, 2" reads as 1 and 2; an empty part, as in "1,", fails
            // here.
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i]))
            {
                throw Error(a, $"{e.Name.LocalName} {name}: '{parts[i]}' is not a number");
            }
        }
        return result;
    }

    public static Vector2? Vector(XElement e, string name)
    {
        var f = Floats(e, name, 2);
        return f is null ? null : new Vector2(f[0], f[1]);
    }

    public static Rect? Rect(XElement e, string name)
    {
        var f = Floats(e, name, 4);
        return f is null ? null : new Rect(f[0], f[1], f[2], f[3]);
    }

    public static Color? Colour(XElement e, string name)
    {
        var a = e.Attribute(name);
        if (a is null)
        {
            return null;
        }
        if (!Color.TryParseHex(a.Value, out var c))
        {
            throw Error(a, $"{e.Name.LocalName} {name}: '{a.Value}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        return c;
    }

    /// <summary>
    /// Names match in any letter case. The int.TryParse test refuses digits such as "2", which the
    /// enum parse alone would accept even when no member has that value.
    /// </summary>
    public static T Enum<T>(XElement e, string name, T fallback) where T : struct, System.Enum
    {
        var a = e.Attribute(name);
        if (a is null)
        {
            return fallback;
        }
        // The generic parse would be compiled at run time for each enum of ours; this one is not.
        if (!System.Enum.TryParse(typeof(T), a.Value, true, out var v) || v is not T t || int.TryParse(a.Value, out _))
        {
            throw Error(a, $"{e.Name.LocalName} {name}: '{a.Value}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }
        return t;
    }
}
