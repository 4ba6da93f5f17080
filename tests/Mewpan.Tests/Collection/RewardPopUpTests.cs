/*
 * Checks what the reward pop-up displays and when its pointing hand appears, then how the profile
 * page and avatar picker cope with a record naming a cat the game does not know. Both tests change
 * w.Data before opening a page, because the pages read the record as they open.
 */
using Kiln.UI;

namespace Mewpan.Tests.Collection;

public sealed class RewardPopUpTests : IDisposable
{
    private readonly CollectionWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_pop_up_is_its_own_page_object_shows_what_it_is_given_and_points_at_OK_only_in_the_fashion_steps()
    {
        var get = CollectionWorld.Page<GetResultUI>("page_gacha_get");
        Assert.Same(get, CollectionWorld.Page<GetResultUI>("page_gacha_get"));
        // The two page classes share one page name but not one view, so what is set on one cannot
        // show on the other.
        Assert.NotSame(get.view, CollectionWorld.Page<GaChaResultUI>("page_gacha_get").view);

        get.SetShowResult("ui://UI/icon_food_5003", 1);
        w.Data.tutorial_progress = 9;
        PaneManager.OpenUI(get);
        Assert.Equal("x1", get.gacha_result.text);
        Assert.Equal("ui://UI/icon_food_5003", get.loader.url);
        Assert.True(get.hand_com.visible);
        Assert.False(get.hand_com.touchable);
        // The hand points at the middle of the button: its left edge plus half its width.
        Assert.Equal(get.btn_sure.x + get.btn_sure.width / 2, get.hand_com.x);
        Assert.Equal(9, w.World.ReadSave().tutorial_progress);
        get.Btn_OK();
        Assert.False(get.hand_com.visible);

        w.Data.tutorial_progress = 10;
        PaneManager.OpenUI(get);
        Assert.False(get.hand_com.visible);
        // Stretched over the whole screen height, the backdrop starts at the top of the screen.
        var n0 = get.GetChild("n0")!;
        // n0 lies inside a scaled view, so its offset and height are multiplied by scaleY before
        // they compare with screen units.
        Assert.Equal(0f, get.view.y + n0.y * get.view.scaleY, 2);
        Assert.Equal(GRoot.inst.height, n0.height * get.view.scaleY, 2);
    }

    [Fact]
    public void A_save_edited_to_unknown_cats_shows_only_the_known_ones_and_the_first_cat_as_the_avatar()
    {
        // The cat is unlocked and chosen, so being unknown is the only ground for leaving it out.
        w.Data.cat_data.Add(new CatObjectData { serial_no = "2999", unlock = true });
        w.Data.role_icon_sno = "2999";
        var info = CollectionWorld.Page<RoleInfoUI>("page_information");
        PaneManager.OpenUI(info);
        Assert.Equal("ui://UI/icon_cat_2001", info.icon.url);
        info.Btn_OnClickHead();
        var pic = CollectionWorld.Page<SelectRoleIconUI>("page_information_pic");
        Assert.DoesNotContain("2999", pic.cat_list_serial_no);
        Assert.Equal(9, pic.list_com.Count);
        // The fallback icon is for display only: no cell is marked as the current avatar, not even
        // that of 2001.
        Assert.All(pic.list_com, c => Assert.NotEqual(2, c.select_con!.selectedIndex));
    }
}
