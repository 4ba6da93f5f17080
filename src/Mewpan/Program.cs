using Kiln.Hosting;
using Mewpan;

var (options, error) = CommandLine.Parse(args);
if (error is not null || options is null)
{
    Console.Error.WriteLine(error);
    return ExitCodes.BadArguments;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return ExitCodes.Ok;
}
GameHost host = options.Headless ? new HeadlessHost() : new Kiln.Desktop.DesktopHost();
return host.Run(options, MewpanGame.Definition);
