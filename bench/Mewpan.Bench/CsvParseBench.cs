/*
 * Times the game's CSV table parser against System.Text.Json on equal data. Run generates one CSV
 * text and derives the JSON by parsing that text, so both sides carry the same rows. It then takes
 * a median time for each and reports both relative to JSON, after checking that neither side lost
 * rows.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Mewpan.Bench;

/// <summary>Parsing a 10,000-row level table, against System.Text.Json reading the same rows as plain objects.</summary>
public static class CsvParseBench
{
    private const int Rows = 10_000;

    public static void Run()
    {
        string csv = BuildCsv();
        string json = BuildJson(csv);
        // The row classes use public fields, which System.Text.Json ignores by default. Without
        // this the rows would come back blank and the count check below would still pass.
        var options = new JsonSerializerOptions { IncludeFields = true };

        int parsed = 0;
        int read = 0;
        double jsonMs = Timing.MedianMs(() => read = JsonSerializer.Deserialize<List<LevelRow>>(json, options)!.Count);
        double csvMs = Timing.MedianMs(() =>
        {
            // A new table per pass keeps rows of an earlier pass out of the timing and the count.
            var table = new CSVData<LvDataCSV>();
            table.SetData(csv, GameCSVParse.ParseLvCSV, "bench");
            parsed = table.GetKeys().Count;
        });
        // The counts come from the last timed pass of each side. Duplicate keys in the CSV would
        // show up here as too few rows.
        if (parsed != Rows || read != Rows)
        {
            throw new InvalidOperationException($"parsed {parsed}, read {read} of {Rows} rows");
        }

        // Both texts are plain ASCII, so characters equal bytes; the division drops the remainder.
        Console.WriteLine($"level table, {Rows} rows of 8 pots: CSV {csv.Length / 1024} KiB, JSON {json.Length / 1024} KiB");
        Timing.Report("System.Text.Json into plain objects (baseline)", jsonMs, jsonMs);
        Timing.Report("CSVData<LvDataCSV>.SetData", csvMs, jsonMs);
    }

    private static string BuildCsv()
    {
        var sb = new StringBuilder("serial_no,pot_count,scale,pos_x,pos_z,charge_speed,max_charge_speed,pot_rotation_speed,pot_mark_move_speed,pot_check_width,reward_coin,cook_time\r\n");
        for (int i = 1; i <= Rows; i++)
        {
            // Varies the positions by row and pot, from -1 to 0.9 in steps of 0.1. Row 1 starts
            // with 1 % 20 / 10 - 1 = -0.9, then 38 % 20 / 10 - 1, about 0.8.
            var xs = Enumerable.Range(0, 8).Select(k => ((k * 37 + i) % 20 / 10f - 1f).ToString(CultureInfo.InvariantCulture));
            var zs = Enumerable.Range(0, 8).Select(k => (-2.7f * k).ToString(CultureInfo.InvariantCulture));
            // The eight positions share one column, joined by '='. Invariant formatting matters
            // here, as a decimal comma would split a number into two columns.
            sb.Append(CultureInfo.InvariantCulture, $"Lv{i},8,0.92,{string.Join('=', xs)},{string.Join('=', zs)},2.3,5.4,0.0163,7.1,130,62,40\r\n");
        }
        return sb.ToString();
    }

    private static string BuildJson(string csv)
    {
        var table = new CSVData<LvDataCSV>();
        table.SetData(csv, GameCSVParse.ParseLvCSV, "bench");
        var rows = table.GetKeys().Select(k =>
        {
            var r = table.GetData(k);
            return new LevelRow
            {
                serial_no = r.serial_no, pot_count = r.pot_count, scale = r.scale,
                pos = r.pos.Select(p => new Point { x = p.X, y = p.Y }).ToList(),
                charge_speed = r.charge_speed, max_charge_speed = r.max_charge_speed, pot_rotation_speed = r.pot_rotation_speed,
                pot_mark_move_speed = r.pot_mark_move_speed, pot_check_width = r.pot_check_width, reward_coin = r.reward_coin, cook_time = r.cook_time,
            };
        }).ToList();
        return JsonSerializer.Serialize(rows, new JsonSerializerOptions { IncludeFields = true });
    }

    public sealed class Point
    {
        public float x;
        public float y;
    }

    /// <summary>
    /// The same class writes and reads the JSON, so its field names are the keys on both sides.
    /// Fields must stay public to be included.
    /// </summary>
    public sealed class LevelRow
    {
        public string serial_no = "";
        public int pot_count;
        public float scale;
        public List<Point> pos = new();
        public float charge_speed;
        public float max_charge_speed;
        public float pot_rotation_speed;
        public float pot_mark_move_speed;
        public int pot_check_width;
        public int reward_coin;
        public float cook_time;
    }
}
