// Benchmarks: dotnet run -c Release --project bench/Mewpan.Bench -- NAME
// One line per benchmark; each class has a static Run().
switch (args.Length > 0 ? args[0] : "")
{
    case "headless-frame":
        Mewpan.Bench.HeadlessFrameBench.Run();
        break;
    default:
        Console.Error.WriteLine("usage: Mewpan.Bench NAME   (NAME: headless-frame)");
        return 2;
}
return 0;
