// Benchmarks: dotnet run -c Release --project bench/Mewpan.Bench -- NAME
Console.WriteLine("no benchmarks yet");
return 0;
