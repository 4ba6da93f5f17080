// Benchmarks: dotnet run -c Release --project bench/Mewpan.Bench -- NAME
// One line per benchmark; each returns the process exit code.
using Mewpan.Bench;

// The empty program of the start-up benchmark: nothing loaded, nothing run.
if (args is ["--empty"])
{
    // Returns before the benchmark table is built, so the child that StartupBench starts with
    // "--empty" times little beyond runtime start and exit. The zero matters: StartupBench throws
    // when a child exits with any other code.
    return 0;
}

// Names match exactly, case included. Entries whose method returns nothing are wrapped to yield 0,
// while the others pass on their own exit code. Lambdas that take args hand over the whole array
// with the benchmark name still at args[0], so a benchmark's own options begin at args[1].
var benches = new Dictionary<string, Func<int>>
{
    ["headless-frame"] = () => { HeadlessFrameBench.Run(); return 0; },
    ["transform-hierarchy"] = () => { TransformHierarchyBench.Run(); return 0; },
    ["physics-step"] = () => { PhysicsStepBench.Run(); return 0; },
    ["ui-rect"] = () => { UiRectBench.Run(); return 0; },
    ["animator"] = () => { AnimatorBench.Run(); return 0; },
    ["particles"] = () => { ParticleBench.Run(); return 0; },
    ["particles-window"] = ParticleWindowBench.Run,
    ["lines-window"] = LineWindowBench.Run,
    ["csv-parse"] = () => { CsvParseBench.Run(); return 0; },
    ["save-load"] = () => { SaveLoadBench.Run(); return 0; },
    ["assets-offline"] = () => { AssetsOfflineStartBench.Run(); return 0; },
    ["assets-download"] = () => { AssetsDownloadBench.Run(); return 0; },
    ["desktop-frame"] = DesktopFrameBench.Run,
    ["startup"] = () => StartupBench.Run(args),
    ["render-model"] = () => { RenderModelBench.Run(); return 0; },
    ["boot-menu"] = () => BootToMenuBench.Run(args),
    ["skinning"] = () => { SkinningBench.Run(); return 0; },
    ["cat-load"] = () => { CatLoadBench.Run(); return 0; },
    ["level-frame"] = LevelFrameBench.Run,
    ["model-read"] = () => { ModelReadBench.Run(); return 0; },
    ["audio"] = AudioBench.Run,
    ["ui-virtual-list"] = () => { UiBench.VirtualList(); return 0; },
    ["ui-page-open"] = () => { UiBench.PageOpen(); return 0; },
    ["ui-pages"] = () => UiPagesBench.Run(args),
    ["ui-gallery-frame"] = UiGalleryFrameBench.Run,
    ["game-frame"] = () => GameFrameBench.Run(args),
    ["gacha-puppet"] = () => { PuppetBench.Run(); return 0; },
    ["cat-page-frame"] = CatPageFrameBench.Run,
    ["level-headless"] = () => LevelRunBench.Headless(args),
    ["level-build"] = () => LevelRunBench.Build(args),
    ["level-soak"] = () => LevelRunBench.Soak(args),
    ["level-window"] = () => LevelFrameBench.RunWindow(args),
};
// The length test comes first so that args[0] is not read from an empty array.
if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("usage: Mewpan.Bench NAME   (NAME: " + string.Join(" | ", benches.Keys) + ")");
    // Code 2 marks a missing or unknown name, apart from the 1 StartupBench returns when its
    // display check reports a problem.
    return 2;
}
return run();
