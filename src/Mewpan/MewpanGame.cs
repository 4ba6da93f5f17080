using Kiln;
using Kiln.Hosting;
using Kiln.Templates;

namespace Mewpan;

/// <summary>How a host starts Mewpan: its name, its component types and its first scene.</summary>
public static class MewpanGame
{
    public const string BootSceneResource = "Mewpan.Scenes.Boot.scene.json";

    public static GameDefinition Definition { get; } = new()
    {
        ProductName = "Mewpan",
        Version = Kiln.App.AppInfo.EntryVersion(),
        ComponentAssemblies = new[] { typeof(MewpanGame).Assembly, typeof(PlatformSdk.Account.AccountSdk).Assembly },
        Prepare = static () =>
        {
            PrepareBootScene();
            // Needed a few frames later: the account service's first analytics line, the first package's manifest.
            PlatformSdk.Account.AccountSdk.Prepare();
            Kiln.Assets.AssetSystem.PrepareReaders();
        },
        Boot = static (engine, options) =>
        {
            Options = options;
            if (options.TryGetGameFlag(ModelViewer.Flag, out var address))
            {
                ModelViewer.Boot(engine, address);
                return;
            }
            if (options.TryGetGameFlag(ShowAdvertFlag, out var kind) && !AdDemo.Kinds.Contains(kind))
            {
                Kiln.App.Application.Refuse($"{ShowAdvertFlag}: '{kind}' is not an advert kind (try {string.Join(", ", AdDemo.Kinds)})");
                return;
            }
            if (options.TryGetGameFlag(LevelFlag, out var level) && StartLevel is null)
            {
                Kiln.App.Application.Refuse($"{LevelFlag}: '{level}' is not a level number");
                return;
            }
            if (options.TryGetGameFlag(AutoplayStyleFlag, out var style) && style != "casual" && style != "steady")
            {
                Kiln.App.Application.Refuse($"{AutoplayStyleFlag}: '{style}' is not a style (try casual or steady)");
                return;
            }
            string? page = null;
            if (options.TryGetGameFlag(PageFlag, out page) && BuiltInPages.Check(page!, Path.Combine(AppContext.BaseDirectory, "StreamingAssets")) is string unknown)
            {
                Kiln.App.Application.Refuse(unknown);
                return;
            }
            LoadBootScene(engine);
            if (page is not null)
            {
                PageOpener.Install(page);
            }
            if (options.Autoplay)
            {
                LevelBot.Create(style == "casual");
            }
        },
        SettingsFileName = "mewpan.settings.json",
        JitProfileFileName = "startup.jitprofile",
        DesignWidth = 1080f,
        WindowWidth = 540,
        WindowHeight = 960,
        StageCameraLayer = 5,
        StageCameraDepth = 100f,
        LanguageExamples = "en, zh-CN, zh-TW, pt, es",
        Flags = new[]
        {
            new GameFlag(ShowAdvertFlag, "KIND", "show an advert (rewarded, interstitial, open or banner) once the advert service is up"),
            new GameFlag(LevelFlag, "N", "start level N right after the boot, skipping the menu"),
            new GameFlag(AutoplayStyleFlag, "STYLE", "how --autoplay plays: steady (default) or casual (misses like a casual player)"),
            new GameFlag(ModelViewer.Flag, "ADDRESS", "show a template, model or material on a turntable (\"demo\": the physics and effects demo)", OptionalValue: true),
            new GameFlag(PageFlag, "NAME", "open the UI page NAME over whatever the boot shows, and keep it on top"),
        },
    };

    public const string ShowAdvertFlag = "--show-advert";
    public const string LevelFlag = "--level";
    public const string AutoplayStyleFlag = "--autoplay-style";

    /// <summary>The level <see cref="LevelFlag"/> asks for: null without the flag or when it is not a positive whole number.</summary>
    public static int? StartLevel
        => Options.TryGetGameFlag(LevelFlag, out var text) && int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : null;

    public const string PageFlag = "--page";

    /// <summary>What the command line asked of this run (empty options in tests that boot by hand).</summary>
    public static HostOptions Options { get; private set; } = new();

    // The boot scene read and readied on a worker while the host opens; taken by the first boot.
    private static ObjectDocument? s_preparedBoot;

    /// <summary>Builds the boot scene, which is part of the program rather than of a package.</summary>
    public static void LoadBootScene(Engine engine)
    {
        ComponentTypes.Register(typeof(MewpanGame).Assembly);
        var doc = Interlocked.Exchange(ref s_preparedBoot, null) ?? ReadBootScene();
        engine.Scenes.LoadNow(doc.Name, "", _ => DocumentBuilder.Build(doc));
    }

    /// <summary>Reads the boot scene and readies its component types for the build (any thread).</summary>
    public static void PrepareBootScene()
    {
        var doc = ReadBootScene();
        ComponentTypes.Register(typeof(MewpanGame).Assembly);
        DocumentBuilder.Prepare(doc);
        Volatile.Write(ref s_preparedBoot, doc);
    }

    private static ObjectDocument ReadBootScene()
    {
        using var stream = typeof(MewpanGame).Assembly.GetManifestResourceStream(BootSceneResource)
            ?? throw new InvalidOperationException("The boot scene is missing from the program");
        using var reader = new StreamReader(stream);
        return ObjectDocument.Parse(reader.ReadToEnd(), "Boot.scene.json");
    }
}
