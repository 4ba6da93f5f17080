namespace Mewpan;

/// <summary>The avatar picker: one cell per cat of the record; any owned cat can be chosen.</summary>
public sealed class SelectRoleIconUI : BaseUI
{
    public GButton btn_close = null!;
    public GButton btn_sure = null!;
    public GList cat_list = null!;
    public List<ListItem> list_com = new();
    public Controller ok_con = null!;
    public List<string> cat_list_serial_no = new();
    public string? select_serial_no;

    public override void Init()
    {
        view.x = GRoot.inst.width + 1;
        view.y = GRoot.inst.height * 0.5f - view.height * 0.5f;
        btn_close = (GButton)GetChild("btn_close")!;
        btn_sure = (GButton)GetChild("btn_sure")!;
        btn_close.onClick.Add(Btn_CloseView);
        btn_sure.onClick.Add(Btn_Sure);
        view.onEscape.Add(Btn_CloseView);
        ok_con = view.GetController("c1")!;
        cat_list = (GList)GetChild("list_btn_goods")!;

        var d = GameData.player_data;
        // Cats no table knows (an edited save) have no picture and are left out.
        var cats = d.cat_data.Where(c => c is not null && !string.IsNullOrEmpty(ItemTables.Row(RewardType.Cat, c.serial_no ?? "").icon)).ToList();
        cat_list.numItems = cats.Count;
        for (int i = 0; i < cats.Count; i++)
        {
            var cell = (GComponent)cat_list.GetChildAt(i);
            // Named by the cat, so a script can tap "list_btn_goods/2003".
            cell.name = cats[i].serial_no ?? "";
            var item = new ListItem(cell, i, Btn_ListCom);
            item.SetIcon(ItemTables.Row(RewardType.Cat, cats[i].serial_no).icon ?? "");
            list_com.Add(item);
            cat_list_serial_no.Add(cats[i].serial_no ?? "");
        }
        ShowStates();
        ok_con.selectedIndex = 1;
        btn_sure.touchable = true;
    }

    public override void OpenView()
    {
        base.OpenView();
        // Each opening starts from the current avatar: a choice left from an earlier visit is not confirmed by accident.
        select_serial_no = null;
        ok_con.selectedIndex = 1;
        btn_sure.touchable = true;
        ShowStates();
        PlayXAnim(GRoot.inst.width + 1, GRoot.inst.width * 0.5f - view.width * 0.5f, null, 5);
    }

    private static bool Owned(string serial) => GameData.player_data.FindCat(serial) is { unlock: true };

    // 0 owned, 1 not owned, 2 the current avatar.
    private void ShowStates()
    {
        var avatar = GameData.player_data.role_icon_sno;
        for (int i = 0; i < list_com.Count; i++)
        {
            var serial = cat_list_serial_no[i];
            list_com[i].SetSelect(!Owned(serial) ? 1 : serial == avatar ? 2 : 0);
        }
    }

    public void Btn_ListCom(int index)
    {
        if (index < 0 || index >= list_com.Count)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        select_serial_no = cat_list_serial_no[index];
        for (int i = 0; i < list_com.Count; i++)
        {
            list_com[i].SetSelect(i == index ? 2 : Owned(cat_list_serial_no[i]) ? 0 : 1);
        }
        bool owned = Owned(select_serial_no);
        ok_con.selectedIndex = owned ? 1 : 0;
        btn_sure.touchable = owned;
    }

    public void Btn_Sure()
    {
        UISound.PlayBtnClickSfx();
        // A chosen cat that is not owned never becomes the avatar, even if the button was reached.
        if (select_serial_no is not null && Owned(select_serial_no))
        {
            GameData.player_data.role_icon_sno = select_serial_no;
            DataManager.Init().SaveData(GameData.player_data);
        }
        Btn_CloseView();
    }

    public void Btn_CloseView()
    {
        if (!IsOpen)
        {
            return;
        }
        UISound.PlayBtnClickSfx();
        SlideOutAndClose(GRoot.inst.width + 500, 5);
    }
}
