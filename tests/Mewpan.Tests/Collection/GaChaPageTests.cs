/*
 * Plays the gacha page, its result page and its prize list in a fully booted game, with a
 * controlled clock and quick adverts. A draw starts from the free or the advert button, runs the
 * puppet animation, and only then grants the reward, saves it and opens the result page, so the
 * tests wait on conditions between those stages. The free draw depends on the local calendar day,
 * which the tests cross by moving the clock. Other tests compare the prize list with the data
 * table, check its layout, and press advert buttons with no advert available.
 */
using Kiln.App;
using Kiln.UI;
using PlatformSdk.Ads;

namespace Mewpan.Tests.Collection;

public sealed class GaChaPageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each one boots its own world with its own save
    /// folder, and Dispose tears it down.
    /// </summary>
    private readonly CollectionWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_free_draw_plays_the_puppet_then_grants_once_and_the_free_page_returns_at_local_midnight()
    {
        var gacha = CollectionWorld.Page<GaChaUI>("page_gacha");
        PaneManager.OpenUI(gacha);
        // Index 1 is the page with the free draw and 0 the page without it.
        Assert.Equal(1, gacha.gacha_type_con.selectedIndex);
        Assert.True(gacha.btn_free.internalVisible);

        gacha.Btn_Free();
        var result = CollectionWorld.Page<GaChaResultUI>("page_gacha_get");
        // The puppet is not there as soon as the button returns, so sk is checked for null before
        // its animation track is read.
        w.Until(() => gacha.sk != null && gacha.sk.AnimationState.GetCurrent(0) is not null, "the puppet playing");
        Assert.True(gacha.puppetbg.visible);
        Assert.Same(gacha.sk, gacha.puppet.content);
        // Half speed: the two-second animation takes four; nothing is decided while it plays.
        w.Frames(200);
        Assert.False(result.IsOpen);
        Assert.Equal(-1, w.Data.last_gacha_time);
        Assert.Equal(0, w.Data.gacha_count);
        // The 200 frames above stop short of the animation's end, and at most 80 more must reach
        // it; a draw at normal speed would already have shown the result.
        w.Until(() => result.IsOpen, "the result page", 80);

        Assert.False(gacha.puppetbg.visible);
        Assert.Equal(1, w.Data.gacha_count);
        var sno = Assert.Single(w.Data.gacha_data);
        Assert.Equal(0, gacha.gacha_type_con.selectedIndex);
        Assert.False(gacha.btn_free.internalVisible);
        var saved = w.World.ReadSave();
        Assert.Equal(1, saved.gacha_count);
        Assert.NotEqual(-1, saved.last_gacha_time);
        var rows = CSVManager.Init().GetData<GaChaDataCSV>(GameData.GaChaCSV);
        // The drawn list stores only the reward's serial number, so the table row is found again
        // from it to learn the reward's type and expected icon.
        var row = rows.GetKeys().Select(rows.GetData).First(r => r.reward_sno == sno);
        Assert.Equal(row.type == RewardType.COIN ? "ui://UI/icon_coin_0" : ItemTables.Row(row.type, sno).icon, result.loader.url);
        Assert.StartsWith("x", result.gacha_result.text);
        if (row.type == RewardType.COIN)
        {
            // Compares the whole saved balance with the coin rows' counts, not a difference, so it
            // relies on the draw being the only source of coins.
            Assert.Contains(saved.catcoin, rows.GetKeys().Select(k => rows.GetData(k)).Where(r => r.type == RewardType.COIN).Select(r => r.count));
        }
        else
        {
            Assert.True(saved.FindItem(row.type, sno)!.unlock);
        }
        result.Btn_OK();
        Assert.False(result.IsOpen);

        // 23:59 local, then 00:00 of the next local day (still the same UTC day).
        w.Later(29);
        gacha.UpdateUI();
        Assert.Equal(0, gacha.gacha_type_con.selectedIndex);
        w.Later(1);
        gacha.UpdateUI();
        Assert.Equal(1, gacha.gacha_type_con.selectedIndex);

        // The next draw reuses the puppet and plays it again from its start.
        var puppet = gacha.sk;
        gacha.Btn_Free();
        Assert.Same(puppet, gacha.sk);
        // The reused puppet has already played to its end, so its track must be back at zero or
        // the second draw would skip the animation.
        Assert.Equal(0f, gacha.sk!.AnimationState.GetCurrent(0)!.TrackTime);
        w.Until(() => result.IsOpen, "the second result page", 300);
        Assert.Equal(2, w.Data.gacha_count);
        Assert.DoesNotContain(w.World.Errors, e => e.Contains("GaCha"));
    }

    [Fact]
    public void An_advert_draw_while_the_free_draw_is_open_uses_the_day_up_and_counts_the_advert()
    {
        // Adverts load in the background, so pressing the button before one is ready would test
        // the no-advert path instead.
        w.Until(() => AdBroker.gacha_ad?.IsVideoReady() == true, "a gacha advert");
        var gacha = CollectionWorld.Page<GaChaUI>("page_gacha");
        PaneManager.OpenUI(gacha);
        gacha.Btn_UseAds();
        // The page is locked while the advert runs, so a second press cannot start another draw;
        // the reward unlocks it again.
        Assert.False(gacha.view.touchable);
        Assert.Equal(1, w.Data.ad_click_time);
        w.Until(() => gacha.puppetbg.visible, "the reward");
        Assert.True(gacha.view.touchable);
        Assert.Equal(1, w.Data.ad_finish_count);
        AdSdk.CloseShowingAdvert();
        var result = CollectionWorld.Page<GaChaResultUI>("page_gacha_get");
        w.Until(() => result.IsOpen, "the result page");
        // An advert draw also spends the free one: the page leaves index 1 although the free
        // button was not pressed.
        Assert.Equal(0, gacha.gacha_type_con.selectedIndex);
        Assert.Equal(1, w.World.ReadSave().gacha_count);
    }

    [Fact]
    public void The_prize_list_shows_every_item_row_of_the_table_with_its_icon_and_no_coins()
    {
        var list = CollectionWorld.Page<GaChaResultInfoUI>("page_gacha_list");
        var rows = CSVManager.Init().GetData<GaChaDataCSV>(GameData.GaChaCSV);
        var expected = rows.GetKeys().Select(rows.GetData).Where(r => r.type != RewardType.COIN).Select(r => ItemTables.Row(r.type, r.reward_sno).icon).ToList();
        Assert.Contains("ui://UI/icon_cat_2005", expected);
        var shown = Enumerable.Range(0, list.list.numChildren)
            .Select(i => ((GComponent)list.list.GetChildAt(i)).GetChild("loader_icon_goods")!.icon).ToList();
        // Comparing the lists in order checks the table's sequence as well as its contents, and
        // would reveal a missing or repeated row.
        Assert.Equal(expected, shown);
        Assert.All(shown, url => Assert.NotNull(UIPackage.GetSpriteByURL(url)));
    }

    // The platform toast is silent off the phone: an advert button with nothing to show says so on the page.
    [Fact]
    public void With_no_advert_ready_the_gacha_and_sign_in_advert_buttons_grant_nothing_and_say_so()
    {
        // Both advert slots are static and outlive this test's world, so they are saved here and
        // restored in the finally block.
        var (video, gachaAd) = (AdBroker.video_ad, AdBroker.gacha_ad);
        AdBroker.video_ad = null;
        AdBroker.gacha_ad = null;
        try
        {
            int coins = w.Data.catcoin;
            var gacha = CollectionWorld.Page<GaChaUI>("page_gacha");
            PaneManager.OpenUI(gacha);
            gacha.Btn_UseAds();
            Assert.Equal(UIStrings.Get("toast_no_ad", "?"), MenuToast.Current?.GetChild("title")?.text);
            Assert.True(gacha.view.touchable);
            PaneManager.CloseUI(gacha);
            // Removes the gacha page's toast, so that the check after the sign-in button can be
            // met only by a new one.
            MenuToast.Current?.RemoveFromParent();

            var sign = CollectionWorld.Page<SignUI>("page_sign");
            PaneManager.OpenUI(sign);
            sign.Btn_AdSign();
            Assert.NotNull(MenuToast.Current);
            Assert.Equal(coins, w.Data.catcoin);
            Assert.False(w.Data.sign_data[0].is_ad_sign);
        }
        finally
        {
            (AdBroker.video_ad, AdBroker.gacha_ad) = (video, gachaAd);
        }
    }

    [Fact]
    public void The_prize_board_ends_under_its_last_row_with_its_header_where_it_was_drawn()
    {
        var info = CollectionWorld.Page<GaChaResultInfoUI>("page_gacha_list");
        // Forces any pending list layout to finish, because the positions and heights read next
        // depend on it.
        info.list.EnsureBoundsCorrect();
        var last = info.list.GetChildAt(info.list.numChildren - 1);
        Assert.InRange(info.list.height - (last.y + last.height), -0.5f, 0.5f);
        // The designed board keeps 80 units under the list; the title and the hint do not move.
        Assert.Equal(info.list.y + info.list.height + 80, info.view.height, 1);
        Assert.Equal(info.view.height, info.GetChild("bg")!.height, 1);
        Assert.Equal((-22f, 140f), (info.GetChild("title")!.y, info.GetChild("text_hint")!.y));
    }
}
