using Kiln.Rendering;
using Mewpan.Tests.Boot;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Cats;

/// <summary>
/// A booted game with the real content, shared by the tests of one class: the record is put
/// into the state a test needs, pages are opened and frames stepped.
/// </summary>
public sealed class CatWorld : IDisposable
{
    private readonly TempFolder _folder = new();

    public CatWorld()
    {
        Boot = new BootWorld(_folder, BootWorld.FirstDay);
        Boot.BootToWorkingScene();
    }

    public BootWorld Boot { get; }

    public PlayerData Data => GameData.player_data;

    /// <summary>Every cat owned, unfed and undressed, the default trio chosen, the coins given.</summary>
    public void Fresh(int coins = 0)
    {
        foreach (var cat in Data.cat_data)
        {
            cat.unlock = cat.serial_no is "2001" or "2002" or "2003";
            cat.group_value = 0;
            cat.close_value = 0;
            cat.wear_cloth_serial_no = CatObjectData.NoClothe;
        }
        foreach (var kind in new[] { RewardType.CLOTH, RewardType.POT, RewardType.PLATE, RewardType.FOOD })
        {
            foreach (var item in Data.Items(kind))
            {
                item.unlock = ItemTables.Row(kind, item.serial_no).unlock_type == ObjUnlockType.NULL;
            }
        }
        Data.select_cat = new List<string>(PlayerData.DefaultCats);
        Data.catcoin = coins;
        Data.tutorial_progress = 100;
        Data.pot_serial_no = "1001";
        Data.plate_serial_no = "4001";
        Data.food_serial_no = "5001";
    }

    /// <summary>Opens the cat page (closed first if open) and steps until its first cat stands in 3D.</summary>
    public CatInfoUI OpenCatPage()
    {
        var ui = PaneManager.GetUI<CatInfoUI>("Page", "page_cat");
        if (ui.IsOpen)
        {
            PaneManager.CloseUI(ui);
        }
        PaneManager.OpenUI(ui);
        Boot.Until(() => ui.cat_model is not null, "the first cat in 3D");
        return ui;
    }

    public T Open<T>(string page) where T : BaseUI, new()
    {
        var ui = PaneManager.GetUI<T>("Page", page);
        if (ui.IsOpen)
        {
            PaneManager.CloseUI(ui);
        }
        PaneManager.OpenUI(ui);
        Boot.Frames(1);
        return ui;
    }

    /// <summary>The 3D items the stage's camera draws into its picture this frame.</summary>
    public List<MeshItem> Drawn(ModelStage stage)
    {
        var model = Boot.Engine.Rendering.Compose(540, 960);
        var pass = model.Passes.ToArray().Single(p => ReferenceEquals(p.Camera, stage.camera));
        Assert.False(pass.Target.IsNone);
        return pass.Meshes.ToArray().ToList();
    }

    public PlayerData Saved() => Boot.ReadSave();

    public void Dispose()
    {
        Boot.Dispose();
        _folder.Dispose();
    }
}
