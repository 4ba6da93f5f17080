using Kiln.Desktop;
using Kiln.Hosting;
using Mewpan;

return CommandLine.Launch(args, MewpanGame.Definition, static () => new DesktopHost());
