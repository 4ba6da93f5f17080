namespace Mewpan;

// A record read from a file is outside input: texts are held to the sizes the game can show
// and store, so a damaged or doctored file cannot bloat every later save and log line.
public partial class PlayerData
{
    /// <summary>The longest player name the profile accepts.</summary>
    public const int RoleNameMaxLength = 24;

    /// <summary>The longest account text (user id, bound account names, version) kept from a file.</summary>
    public const int AccountTextMaxLength = 256;

    /// <summary>The longest serial number of any table.</summary>
    public const int SerialMaxLength = 32;

    /// <summary>
    /// Cuts over-long texts and replaces serial numbers that do not have a table's form
    /// (letters, digits, '_' and '-', at most <see cref="SerialMaxLength"/>). Returns the fields changed.
    /// </summary>
    public int LimitTexts()
    {
        int changed = 0;
        role_name = Cut(role_name, RoleNameMaxLength, ref changed);
        role_uid = Cut(role_uid, AccountTextMaxLength, ref changed);
        fb_account_name = Cut(fb_account_name, AccountTextMaxLength, ref changed);
        google_account_name = Cut(google_account_name, AccountTextMaxLength, ref changed);
        version = Cut(version, AccountTextMaxLength, ref changed);
        role_icon_sno = Serial(role_icon_sno, "2001", ref changed);
        pot_serial_no = Serial(pot_serial_no, DefaultPot, ref changed);
        plate_serial_no = Serial(plate_serial_no, DefaultPlate, ref changed);
        food_serial_no = Serial(food_serial_no, DefaultFood, ref changed);
        if (select_cat is not null)
        {
            for (int i = 0; i < select_cat.Count; i++)
            {
                // An empty slot is a valid state while the player edits the choice.
                select_cat[i] = Serial(select_cat[i], "", ref changed);
            }
        }
        if (gacha_data is not null)
        {
            for (int i = 0; i < gacha_data.Count; i++)
            {
                gacha_data[i] = Serial(gacha_data[i], "0", ref changed);
            }
        }
        changed += DropBadSerials(cat_data);
        changed += DropBadSerials(clothe_data);
        changed += DropBadSerials(pot_data);
        changed += DropBadSerials(plate_data);
        changed += DropBadSerials(food_data);
        if (cat_data is not null)
        {
            foreach (var cat in cat_data)
            {
                if (cat is null)
                {
                    continue;
                }
                cat.wear_cloth_serial_no = Serial(cat.wear_cloth_serial_no, CatObjectData.NoClothe, ref changed);
            }
        }
        if (sign_data is not null)
        {
            changed += sign_data.RemoveAll(day => day is not null && day.serial_no is not null && !IsSerial(day.serial_no));
        }
        return changed;
    }

    /// <summary>Adds to a counter, stopping at the type's ends instead of wrapping round.</summary>
    public static int AddCapped(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    /// <summary>Adds to a 64-bit counter, stopping at the type's ends instead of wrapping round.</summary>
    public static long AddCapped(long value, long amount)
    {
        long sum = unchecked(value + amount);
        // Overflow happened exactly when both operands share a sign the sum does not.
        if (((value ^ sum) & (amount ^ sum)) < 0)
        {
            return value < 0 ? long.MinValue : long.MaxValue;
        }
        return sum;
    }

    /// <summary>True for an empty text or one in the form of a table's serial number.</summary>
    public static bool IsSerial(string text)
    {
        if (text.Length > SerialMaxLength)
        {
            return false;
        }
        foreach (char c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                return false;
            }
        }
        return true;
    }

    // An entry whose serial number names no possible row can never be shown or used: dropping it loses nothing.
    private static int DropBadSerials<TItem>(List<TItem>? items) where TItem : ObjectData
        => items?.RemoveAll(item => item is not null && item.serial_no is not null && !IsSerial(item.serial_no)) ?? 0;

    private static string Serial(string? text, string fallback, ref int changed)
    {
        if (text is null || IsSerial(text))
        {
            return text!;
        }
        changed++;
        return fallback;
    }

    private static string Cut(string? text, int max, ref int changed)
    {
        if (text is null || text.Length <= max)
        {
            return text!;
        }
        changed++;
        // Never split a surrogate pair: the cut text must stay valid for the JSON writer.
        int length = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return text[..length];
    }
}
