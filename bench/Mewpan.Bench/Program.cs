// Benchmarks: dotnet run -c Release --project bench/Mewpan.Bench -- NAME
using Mewpan.Bench;

switch (args.FirstOrDefault())
{
    case "assets-offline":
        AssetsOfflineStartBench.Run();
        return 0;
    case "assets-download":
        AssetsDownloadBench.Run();
        return 0;
    default:
        Console.Error.WriteLine("benchmarks: assets-offline, assets-download");
        return 2;
}
