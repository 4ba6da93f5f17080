/*
 * Walks the table schemas, parses each CSV file and returns the problems as text lines instead of
 * throwing, so one run reports faults from several tables. The work has two passes: ReadRows
 * checks header and cells and fills a Table with its rows and serial numbers, then CheckReferences
 * compares those rows with the serial numbers of other tables. The second pass must wait until the
 * first has finished for all schemas, because a row may point into a table that comes later in the
 * list. The dictionary of tables, keyed by file name, carries the state between the passes.
 */
using System.Globalization;

namespace Mewpan.Content;

/// <summary>
/// Checks the ten tables as the game will read them, before they are packed: the header names the
/// columns the game reads, every row has them, numbers parse and lie in their column's range, kind cells name a kind, serial
/// numbers are unique, references point at rows that exist and the rows the game names are there.
/// Each problem is one line "file:line: reason".
/// </summary>
public static class TableChecker
{
    /// <summary>
    /// Inclusive limit: 32 characters pass, 33 are reported.
    /// </summary>
    private const int MaxSerialLength = 32;

    private sealed class Table(TableSchema schema, string path)
    {
        public TableSchema Schema { get; } = schema;
        public string Path { get; } = path;
        /// <summary>
        /// Holds rows with enough cells and a serial number not seen before, in file order. Line is
        /// the 1-based line in the file, and Cells may be longer than the schema's columns.
        /// </summary>
        public List<(int Line, string[] Cells)> Rows { get; } = new();
        /// <summary>
        /// Ordinal comparison makes references case-sensitive: "lv1" does not find "Lv1".
        /// </summary>
        public HashSet<string> Serials { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Gives -1 when the table has no such column; CheckRewards and CheckUnlock use that to
        /// pass over tables they do not concern.
        /// </summary>
        public int Column(string name) => Array.FindIndex(Schema.Columns, c => c.Name == name);
    }

    /// <summary>Every problem found in the tables of <paramref name="contentDir"/>; none when they are fit to ship.</summary>
    public static List<string> Check(string contentDir)
    {
        var problems = new List<string>();
        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        foreach (var schema in TableSchema.All)
        {
            var path = Path.Combine(contentDir, schema.File);
            if (!File.Exists(path))
            {
                // A missing file gets no entry in the dictionary, so Ref, RefList and reward cells
                // pointing into it add no further problems.
                problems.Add($"{path}: missing (the game loads this table at every start)");
                continue;
            }
            var table = new Table(schema, path);
            ReadRows(table, File.ReadAllText(path), problems);
            // Stored even when the header was refused. Its serial numbers are then empty, so
            // references into it and its named rows are reported as well.
            tables[schema.File] = table;
        }
        foreach (var table in tables.Values)
        {
            CheckReferences(table, tables, problems);
        }
        return problems;
    }

    private static void ReadRows(Table table, string text, List<string> problems)
    {
        // Trim does not remove a byte order mark, and one left here would make the first header
        // name differ from "serial_no".
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }
        var columns = table.Schema.Columns;
        // Windows line ends leave a '\r' on each piece, which the Trim calls below remove. Quotes
        // have no meaning here: each comma starts a new cell.
        string[] lines = text.Split('\n');
        var header = lines[0].Trim().Split(',');
        for (int i = 0; i < columns.Length; i++)
        {
            // A header that is too short compares as an empty name, so it is reported as a
            // mismatch and not read past its end. Extra header names on the right are ignored.
            string found = i < header.Length ? header[i] : "";
            if (found != columns[i].Name)
            {
                problems.Add($"{table.Path}:1: header column {i + 1} must be \"{columns[i].Name}\" (found \"{found}\"); the first line names the columns");
                // Cells are read by position, so under a wrong header each check could hit the
                // wrong column; no row is read at all.
                return;
            }
        }
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            // Blank lines, such as the piece after a final line end, are skipped but still
            // counted, so reported numbers match the file.
            if (string.IsNullOrWhiteSpace(lines[i]))
            {
                continue;
            }
            int line = i + 1;
            var cells = lines[i].Trim().Split(',');
            // Only too few cells are refused, which keeps every later index below columns.Length
            // valid. Extra cells are left unread.
            if (cells.Length < columns.Length)
            {
                problems.Add($"{table.Path}:{line}: {cells.Length} cells where the game reads {columns.Length}");
                continue;
            }
            for (int c = 0; c < columns.Length; c++)
            {
                // The range is looked at only when the cell has the right form, so a cell yields
                // at most one problem here.
                if ((CellProblem(columns[c], cells[c]) ?? RangeProblem(columns[c], cells[c], cells[0])) is string why)
                {
                    problems.Add($"{table.Path}:{line}: column \"{columns[c].Name}\": {why}");
                }
            }
            string serial = cells[0];
            // The first row with a serial number wins and later ones are dropped. The earlier line
            // is kept so that the message can name both places.
            if (firstLine.TryGetValue(serial, out int earlier))
            {
                problems.Add($"{table.Path}:{line}: serial number \"{serial}\" repeats line {earlier}");
                continue;
            }
            firstLine[serial] = line;
            table.Serials.Add(serial);
            // A row with bad cells is still kept, so that references to it are not reported as
            // missing too.
            table.Rows.Add((line, cells));
        }
        if (table.Rows.Count == 0)
        {
            problems.Add($"{table.Path}:2: the table has no rows");
        }
    }

    /// <summary>
    /// Returns null for an acceptable cell, otherwise the reason. Empty Int and Float cells pass,
    /// but an empty FloatList fails, because splitting it gives one empty part that is no number. A
    /// FloatPair needs at least two parts, of which either may be empty: "1=" passes, "1" does not.
    /// NumberStyles.Any accepts "1e3" and "2.0" as whole numbers, but not "2.5". Text, Ref and
    /// RefList fall through to null; references are looked up in the second pass.
    /// </summary>
    private static string? CellProblem(TableColumn column, string cell) => column.Kind switch
    {
        CellKind.Serial => cell.Length == 0 ? "the serial number is empty"
            : cell.Length > MaxSerialLength || !cell.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-')
                ? $"serial number \"{Short(cell)}\" is not letters, digits, '_' or '-' (at most {MaxSerialLength})" : null,
        CellKind.Int => cell.Length == 0 || int.TryParse(cell, NumberStyles.Any, CultureInfo.InvariantCulture, out _) ? null : $"\"{Short(cell)}\" is not a whole number",
        CellKind.Float => cell.Length == 0 || IsNumber(cell) ? null : $"\"{Short(cell)}\" is not a number",
        CellKind.FloatList => cell.Split('=').All(IsNumber) ? null : $"\"{Short(cell)}\" is not numbers joined by \"=\"",
        CellKind.FloatPair => cell.Split('=') is [var a, var b, ..] && (a.Length == 0 || IsNumber(a)) && (b.Length == 0 || IsNumber(b))
            ? null : $"\"{Short(cell)}\" is not two numbers joined by \"=\"",
        CellKind.UnlockType => NamesKind(cell, TableSchema.UnlockNames) ? null
            : $"\"{Short(cell)}\" is not one of {string.Join(", ", TableSchema.UnlockNames)} (names are case-sensitive)",
        CellKind.RewardType => NamesKind(cell, TableSchema.Rewards.Select(r => r.Name).ToArray()) ? null
            : $"\"{Short(cell)}\" is not one of {string.Join(", ", TableSchema.Rewards.Select(r => r.Name))} (names are case-sensitive)",
        _ => null,
    };

    // Only cells that parsed as numbers get here; an empty one takes the game's default.
    private static string? RangeProblem(TableColumn column, string cell, string serial)
    {
        // Columns without a range leave at the first test. "NaN" parses but satisfies no
        // comparison, so Holds refuses it and it is reported as out of range.
        if (column.Range is not CellRange range || cell.Length == 0
            || !double.TryParse(cell, NumberStyles.Any, CultureInfo.InvariantCulture, out double v) || range.Holds(v))
        {
            return null;
        }
        return $"row \"{Short(serial)}\" has {Short(cell)}, out of range (must be {range})";
    }

    private static void CheckReferences(Table table, Dictionary<string, Table> tables, List<string> problems)
    {
        var columns = table.Schema.Columns;
        foreach (var (line, cells) in table.Rows)
        {
            for (int c = 0; c < columns.Length; c++)
            {
                var column = columns[c];
                // Each Ref and RefList column in the schema names its table, which is why the
                // null-forgiving mark holds. A target whose file is missing was already reported.
                if (column.Kind is CellKind.Ref or CellKind.RefList && tables.TryGetValue(column.Table!, out var target))
                {
                    // A Ref cell is looked up whole, even when empty. A RefList drops empty parts,
                    // so "" gives no lookups and "5001==5002" gives two.
                    var refs = column.Kind == CellKind.Ref ? new[] { cells[c] } : cells[c].Split('=', StringSplitOptions.RemoveEmptyEntries);
                    foreach (var serial in refs.Where(s => !target.Serials.Contains(s)))
                    {
                        problems.Add($"{table.Path}:{line}: column \"{column.Name}\": no row \"{Short(serial)}\" in {target.Schema.File}");
                    }
                }
            }
            // The column pairs belong to the gacha and sign-day tables; for other tables the calls
            // return at once.
            CheckRewards(table, tables, line, cells, "type", "reward_sno", problems);
            CheckRewards(table, tables, line, cells, "reward_type", "reward_serialno", problems);
            CheckRewards(table, tables, line, cells, "ad_reward_type", "ad_reward_serialno", problems);
            CheckUnlock(table, tables, line, cells, problems);
        }
        foreach (var named in table.Schema.NamedRows.Where(n => !table.Serials.Contains(n)))
        {
            problems.Add($"{table.Path}: no row \"{named}\", which the game uses by name");
        }
        if (table.Schema.File == TableSchema.Lv)
        {
            for (int i = 0; i < table.Rows.Count; i++)
            {
                var (line, cells) = table.Rows[i];
                // Counts the kept rows, not file lines: if the "Lv2" row was dropped for missing
                // cells, "Lv3" becomes row 2 and is reported too.
                if (cells[0] != "Lv" + (i + 1).ToString(CultureInfo.InvariantCulture))
                {
                    problems.Add($"{table.Path}:{line}: level row {i + 1} must be \"Lv{i + 1}\" (found \"{Short(cells[0])}\"); levels are numbered by their rows");
                }
                // Cells 3 and 4 are pos_x and pos_z by the schema's column order, so moving those
                // columns means changing these indexes. Three x values need at least three z
                // values; more are accepted.
                if (cells[4].Split('=').Length < cells[3].Split('=').Length)
                {
                    problems.Add($"{table.Path}:{line}: column \"pos_z\" has fewer values than \"pos_x\"");
                }
            }
        }
    }

    // A reward of an item kind names a row of that kind's table; coins name no row.
    private static void CheckRewards(Table table, Dictionary<string, Table> tables, int line, string[] cells, string typeColumn, string serialColumn, List<string> problems)
    {
        int t = table.Column(typeColumn), s = table.Column(serialColumn);
        // An unknown kind was already reported by CellProblem, so it is passed over here.
        if (t < 0 || s < 0 || KindIndex(cells[t], TableSchema.Rewards.Select(r => r.Name).ToArray()) is not int kind)
        {
            return;
        }
        var (name, file) = TableSchema.Rewards[kind];
        // "POT" and "1" both give index 1, so the serial number is sought in the pot table.
        if (file is not null && tables.TryGetValue(file, out var target) && !target.Serials.Contains(cells[s]))
        {
            problems.Add($"{table.Path}:{line}: column \"{serialColumn}\": a {name} reward names no row \"{Short(cells[s])}\" in {file}");
        }
    }

    // A price is a whole number of coins; a level unlock names a level that exists.
    private static void CheckUnlock(Table table, Dictionary<string, Table> tables, int line, string[] cells, List<string> problems)
    {
        int t = table.Column("unlock_type"), v = table.Column("unlock_value");
        if (t < 0 || v < 0)
        {
            return;
        }
        // Turns a number into its name, so "1" and "COIN" take the same branch. An unknown kind
        // becomes "" and matches neither.
        string kind = KindIndex(cells[t], TableSchema.UnlockNames) is int k ? TableSchema.UnlockNames[k] : "";
        bool whole = int.TryParse(cells[v], NumberStyles.Any, CultureInfo.InvariantCulture, out int value);
        if (kind == "COIN" && (!whole || value < 0))
        {
            problems.Add($"{table.Path}:{line}: column \"unlock_value\": a COIN unlock needs a price of 0 or more coins (found \"{Short(cells[v])}\")");
        }
        // The value 3 is sought as "Lv3". Without a level table no level can be confirmed, so the
        // unlock is reported in that case too.
        if (kind == "LV" && (!whole || !tables.TryGetValue(TableSchema.Lv, out var levels) || !levels.Serials.Contains("Lv" + value.ToString(CultureInfo.InvariantCulture))))
        {
            problems.Add($"{table.Path}:{line}: column \"unlock_value\": an LV unlock needs the number of a level in {TableSchema.Lv} (found \"{Short(cells[v])}\")");
        }
    }

    /// <summary>
    /// The invariant culture makes "0.5" parse the same on every machine.
    /// </summary>
    private static bool IsNumber(string cell) => float.TryParse(cell, NumberStyles.Any, CultureInfo.InvariantCulture, out _);

    private static bool NamesKind(string cell, string[] names) => KindIndex(cell, names) is not null;

    /// <summary>
    /// Tries the exact, case-sensitive name first, then a position in the array. With six names "0"
    /// to "5" are accepted, while "6" and "-1" give null.
    /// </summary>
    private static int? KindIndex(string cell, string[] names)
    {
        int i = Array.IndexOf(names, cell);
        if (i >= 0)
        {
            return i;
        }
        return int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= 0 && n < names.Length ? n : null;
    }

    // Messages quote cells, and a cell can be as long as a line: keep the quote readable.
    private static string Short(string cell) => cell.Length <= 40 ? cell : cell[..40] + "…";
}
