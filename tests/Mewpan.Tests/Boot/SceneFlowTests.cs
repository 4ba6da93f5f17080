using Kiln.Core;
using Kiln.Rendering;
using Kiln.UI;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Boot;

public class SceneFlowTests
{
    [Fact]
    public void ABootScenePreparedOnAWorker_Should_BuildWhatOneReadAtBootBuilds()
    {
        static List<string> Built(bool prepared)
        {
            using var folder = new TempFolder();
            using var world = new BootWorld(folder, BootWorld.FirstDay);
            if (prepared)
            {
                Task.Run(MewpanGame.PrepareBootScene).Wait();
            }
            world.LoadBootScene();
            var seen = new List<string>();
            // The boot's objects keep themselves across scene loads, so they are found wherever they are.
            foreach (var c in KilnObject.FindObjectsByType<Component>())
            {
                seen.Add($"{c.gameObject.name} {c.GetType().Name} " + c switch
                {
                    Kiln.Gui.UiRect r => $"{r.anchorMin} {r.anchorMax} {r.pivot} {r.position} {r.size}",
                    Kiln.Gui.Image i => $"{i.color} {i.fillAmount}",
                    Kiln.Gui.Text t => $"{t.text} {t.fontSize}",
                    _ => "",
                });
            }
            seen.Sort(StringComparer.Ordinal);
            return seen;
        }

        var read = Built(prepared: false);
        Assert.True(read.Count > 20, string.Join("\n", read));
        Assert.Equal(read, Built(prepared: true));
        // The prepared document serves one boot; the next reads the scene again.
        Assert.Equal(read, Built(prepared: false));
    }

    [Fact]
    public void EveryPlaySceneLoad_Should_MakeOneFreshRuntime_AndTheMenuNone()
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        world.BootToWorkingScene();
        var gm = GameManager.Init();
        var first = gm.game!;
        var stage = StageCamera.Ensure();
        List<RunTimeGame> Runtimes() => KilnObject.FindObjectsByType<RunTimeGame>();

        // Next level: the play scene again.
        gm.LoadSceneAsync();
        world.Until(() => gm.game != first && gm.game is not null, "a second runtime");
        world.Frames(1);
        Assert.False(first);
        Assert.Equal(new[] { gm.game }, Runtimes());
        Assert.Equal(new[] { stage }, Camera.main!.cameraStack);

        // Home: the menu has no runtime, and the handler of the last play load is gone.
        gm.LoadMainSceneAsync();
        world.Until(() => world.ActiveScene == "Main", "the menu");
        world.Frames(1);
        Assert.Empty(Runtimes());

        // Start from the menu: one runtime again, behind the page it was given.
        var loading = PaneManager.GetUI<LoadingUI>("Page", "page_loading");
        gm.InitGame(loading);
        world.Until(() => world.ActiveScene == "OutPutScene", "the play scene from the menu");
        world.Frames(1);
        var runtime = Assert.Single(Runtimes());
        Assert.Same(runtime, gm.game);
        Assert.Same(loading, runtime.loadingui);
        Assert.Equal(new[] { stage }, Camera.main!.cameraStack);
    }
}
