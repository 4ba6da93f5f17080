namespace Mewpan;

/// <summary>One reward slot of a sign-in day: its icon, claimed state (c1) and kind (c2: advert or normal).</summary>
public sealed class SignItemUnit
{
    public GComponent com;
    public Controller state_con;
    public Controller is_ads;
    public GLoader icon;

    /// <summary>The amount of a coin reward ("" for an item), or null when the cell has no label.</summary>
    public GTextField? count;

    public SignItemUnit(GComponent com)
    {
        this.com = com;
        state_con = com.GetController("c1")!;
        is_ads = com.GetController("c2")!;
        icon = (GLoader)com.GetChild("loader_icon_goods")!;
        count = com.GetChild("text_count") as GTextField;
    }

    public void SetCount(string text)
    {
        if (count is not null)
        {
            count.text = text;
        }
    }

    public void Is_Ads(bool is_ads) => this.is_ads.selectedIndex = is_ads ? 0 : 1;

    public void SetIcon(string icon) => this.icon.url = icon;

    public void SetSign(bool is_sign) => state_con.selectedIndex = is_sign ? 1 : 0;
}
