using Kiln.Hosting;
using Mewpan;

// The launcher is the one place that names the desktop backend; game code cannot (the analyzer refuses it).
#pragma warning disable RS0030
return CommandLine.Launch(args, MewpanGame.Definition, static () => new Kiln.Desktop.DesktopHost());
#pragma warning restore RS0030
