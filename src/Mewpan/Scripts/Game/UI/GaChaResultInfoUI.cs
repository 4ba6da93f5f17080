/*
 * Fills the prize list from the gacha table and slides it over the gacha page. Init does the
 * lasting work: it makes one cell per item reward, shortens the panel to fit them, then scales it
 * and parks it off the right edge. OpenView only slides it in, and closing runs the opener's
 * callback before sliding out.
 */
namespace Mewpan;

/// <summary>The prize list: every item reward of the gacha table, in table order (coins left out).</summary>
public sealed class GaChaResultInfoUI : BaseUI
{
    public GList list = null!;
    public GButton btn_close = null!;

    public override void Init()
    {
        list = (GList)GetChild("list_btn_goods")!;
        btn_close = (GButton)GetChild("btn_close")!;
        btn_close.onClick.Add(Btn_CloseView);
        view.onEscape.Add(Btn_CloseView);

        list.numItems = 0;
        var table = CSVManager.Init().GetData<GaChaDataCSV>(GameData.GaChaCSV);
        foreach (var key in table.GetKeys())
        {
            var row = table.GetData(key);
            if (row.type is not (RewardType.POT or RewardType.FOOD or RewardType.CLOTH or RewardType.PLATE or RewardType.Cat))
            {
                continue;
            }
            var item = (GComponent)list.AddItemFromPool();
            item.name = key;
            if (item.GetChild("loader_icon_goods") is GLoader icon)
            {
                icon.url = ItemTables.Row(row.type, row.reward_sno ?? "").icon ?? "";
            }
        }
        // Must come before the placing below, which centres the page by its final height.
        FitToPrizes();
        float s = GRoot.inst.width * 0.9f / view.width;
        view.SetScale(s, s);
        view.x = GRoot.inst.width + 1;
        view.y = (GRoot.inst.height - s * view.height) * 0.5f;
    }

    // A short table leaves no empty board below its prizes: the panel ends a margin under the last row.
    private void FitToPrizes()
    {
        int count = list.numChildren;
        if (count == 0)
        {
            return;
        }
        int columns = Math.Max(1, list.columnCount);
        // Rounds up to whole rows: 7 prizes in 3 columns give (7 + 2) / 3 = 3 rows, with 2 gaps
        // between them.
        int rows = (count + columns - 1) / columns;
        float needed = rows * list.GetChildAt(0).height + (rows - 1) * list.lineGap;
        // A list that already fills its drawn height keeps it.
        if (needed >= list.height)
        {
            return;
        }
        float shrink = list.height - needed;
        // The header stays where it was drawn; only the board and the list get shorter.
        var header = Enumerable.Range(0, view.numChildren).Select(view.GetChildAt).Select(c => (c, c.y)).ToList();
        // Resizing the view may move its children, so the positions were read into a list
        // beforehand and are put back after.
        view.SetSize(view.width, view.height - shrink);
        foreach (var (c, y) in header)
        {
            c.y = y;
        }
        list.height = needed;
        if (GetChild("bg") is GObject bg)
        {
            bg.height = view.height;
        }
    }

    public override void OpenView()
    {
        base.OpenView();
        PlayXAnim(GRoot.inst.width + 1, CenterX, null, 5);
    }

    public void Btn_CloseView()
    {
        if (!IsOpen)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        var cb = close_callback;
        // Cleared before it is called, so a repeated close cannot run it again; GaChaUI sets a new
        // one for each opening.
        close_callback = null;
        cb?.Invoke();
        SlideOutAndClose(GRoot.inst.width + 1, 5);
    }
}
