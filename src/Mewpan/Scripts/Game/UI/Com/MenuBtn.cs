namespace Mewpan;

/// <summary>A tab button: "c1" page 0 when it is the chosen tab, "c2" picks its icon (0 clothing, 1 foods, 2 pots, 3 plates).</summary>
public sealed class MenuBtn
{
    private readonly GComponent com;
    public Controller? select_con;
    public int index;
    public Action<int>? callback;

    public MenuBtn(GComponent com, int index, Action<int>? cb)
    {
        this.com = com;
        this.index = index;
        callback = cb;
        select_con = com.GetController("c1");
        com.onClick.Add(Btn_OnClick);
    }

    public GComponent Com => com;

    public void SetSelect(int index)
    {
        if (select_con is not null)
        {
            select_con.selectedIndex = index == this.index ? 0 : 1;
        }
    }

    public void SetType(int index)
    {
        var c = com.GetController("c2");
        if (c is not null && index >= 0 && index < c.pageCount)
        {
            c.selectedIndex = index;
        }
    }

    public void Btn_OnClick() => callback?.Invoke(index);
}
