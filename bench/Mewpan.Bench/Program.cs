// Benchmarks: dotnet run -c Release --project bench/Mewpan.Bench -- NAME
// One line per benchmark; each class has a static Run().
using Mewpan.Bench;

var benches = new Dictionary<string, Action>
{
    ["headless-frame"] = HeadlessFrameBench.Run,
    ["csv-parse"] = CsvParseBench.Run,
    ["save-load"] = SaveLoadBench.Run,
    ["assets-offline"] = AssetsOfflineStartBench.Run,
    ["assets-download"] = AssetsDownloadBench.Run,
};
if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("usage: Mewpan.Bench NAME   (NAME: " + string.Join(" | ", benches.Keys) + ")");
    return 2;
}
run();
return 0;
