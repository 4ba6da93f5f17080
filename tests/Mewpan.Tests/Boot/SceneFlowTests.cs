using Kiln.Core;
using Kiln.Rendering;
using Kiln.UI;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Boot;

public class SceneFlowTests
{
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
