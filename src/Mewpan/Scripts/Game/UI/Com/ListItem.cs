namespace Mewpan;

/// <summary>
/// One cell of a collection list: its icon loader "loader_icon_goods", the ownership look "c1"
/// (0 owned, 1 locked, 2 selected) and the in-use mark "c2" (1 in use); a click reports the
/// cell's index.
/// </summary>
public sealed class ListItem
{
    public GComponent com;
    public int index;
    public GLoader? icon;
    public Action<int>? callback;
    public Controller? select_con;
    public Controller? feed_con;

    public ListItem(GComponent com, int index, Action<int>? cb)
    {
        this.com = com;
        this.index = index;
        callback = cb;
        icon = com.GetChild("loader_icon_goods") as GLoader;
        select_con = com.GetController("c1");
        feed_con = com.GetController("c2");
        com.onClick.Add(OnClick);
    }

    public void SetIcon(string? url)
    {
        if (icon is not null)
        {
            icon.url = url ?? "";
        }
    }

    public void SetSelect(int select) => SetPage(select_con, select);

    public void SetFeed(int feed) => SetPage(feed_con, feed);

    public void Dispose()
    {
        com.onClick.Remove(OnClick);
        SetIcon("");
    }

    private void OnClick() => callback?.Invoke(index);

    private static void SetPage(Controller? c, int page)
    {
        if (c is not null && page >= 0 && page < c.pageCount)
        {
            c.selectedIndex = page;
        }
    }
}
