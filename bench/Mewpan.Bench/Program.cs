// Benchmarks: dotnet run -c Release --project bench/Mewpan.Bench -- NAME
using Mewpan.Bench;

switch (args.Length > 0 ? args[0] : "")
{
    case "csv-parse":
        CsvParseBench.Run();
        return 0;
    case "save-load":
        SaveLoadBench.Run();
        return 0;
    default:
        Console.Error.WriteLine("usage: Mewpan.Bench csv-parse | save-load");
        return 2;
}
