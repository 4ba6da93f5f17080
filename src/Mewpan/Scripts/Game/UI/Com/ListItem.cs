namespace Mewpan;

/// <summary>A list cell of the collection screens and the avatar picker: its icon, state (c1) and in-use mark (c2).</summary>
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

    public void SetIcon(string url)
    {
        if (icon is not null)
        {
            icon.url = url;
        }
    }

    public void SetSelect(int select)
    {
        if (select_con is not null)
        {
            select_con.selectedIndex = select;
        }
    }

    public void SetFeed(int feed)
    {
        if (feed_con is not null)
        {
            feed_con.selectedIndex = feed;
        }
    }

    public void Dispose()
    {
        com.onClick.Remove(OnClick);
        SetIcon("");
    }

    private void OnClick() => callback?.Invoke(index);
}
