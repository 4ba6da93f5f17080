// Benchmarks: dotnet run -c Release --project bench/Mewpan.Bench -- NAME
switch (args.Length > 0 ? args[0] : "")
{
    case "desktop-frame":
        return Mewpan.Bench.DesktopFrameBench.Run();
    default:
        Console.Error.WriteLine("usage: Mewpan.Bench NAME   (names: desktop-frame)");
        return 2;
}
