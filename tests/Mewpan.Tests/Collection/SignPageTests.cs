/*
 * Exercises the sign-in page from button to save file, then the translated day label. The page
 * tests open SignUI in a fresh CollectionWorld, press its handlers and compare the coins, day
 * cells and stored record; item rewards are followed into the GetResultUI pop-up. The label test
 * needs no page, but it swaps the shared UIStrings table and has to put English back.
 */
using Kiln.UI;
using PlatformSdk.Ads;

namespace Mewpan.Tests.Collection;

public sealed class SignPageTests : IDisposable
{
    private readonly CollectionWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_page_marks_day_one_grants_its_coins_once_a_local_day_and_shows_an_item_day_in_the_pop_up()
    {
        var sign = CollectionWorld.Page<SignUI>("page_sign");
        PaneManager.OpenUI(sign);
        Assert.Equal(Enumerable.Range(1, 7).Select(i => "Day " + i), sign.sign_com.Select(c => c.day_info.text));
        Assert.Equal(1, sign.sign_com[0].today_con.selectedIndex);
        Assert.All(sign.sign_com.Skip(1), c => Assert.Equal(0, c.today_con.selectedIndex));
        Assert.True(sign.btn_sign.touchable);
        Assert.True(sign.btn_ad_sign.touchable);
        Assert.Equal("ui://UI/icon_coin_2", sign.sign_com[0].sign_reward.icon.url);
        Assert.Equal("ui://UI/icon_cloth_3009", sign.sign_com[1].sign_reward.icon.url);
        Assert.Equal(("50", "100"), (sign.sign_com[0].sign_reward.count!.text, sign.sign_com[0].sign_ad_reward.count!.text));
        // Coins print their amount, while a clothing reward leaves the count empty.
        Assert.Equal("", sign.sign_com[1].sign_reward.count!.text);

        int coins = w.Data.catcoin;
        sign.Btn_Sign();
        Assert.Equal(coins + 50, w.Data.catcoin);
        Assert.True(w.World.ReadSave().sign_data[0].is_sign);
        Assert.True(sign.btn_sign.grayed);
        Assert.Equal(1, sign.sign_com[0].sign_reward.state_con.selectedIndex);
        var popup = CollectionWorld.Page<GetResultUI>("page_gacha_get");
        // Coins are added without the pop-up; it opens only for the item on day two.
        Assert.False(popup.IsOpen);

        // The button is grey by now, but a direct call still reaches the handler, which must
        // refuse a second grant on its own.
        sign.Btn_Sign();
        Assert.Equal(coins + 50, w.Data.catcoin);

        // 00:00 the next local day: day two's clothing, shown with a count of one.
        w.Later(30);
        // Update notices the new date, so a page left open across midnight offers the next day
        // without being reopened.
        sign.Update();
        Assert.True(sign.btn_sign.touchable);
        sign.Btn_Sign();
        Assert.True(w.Data.FindItem(RewardType.CLOTH, "3009")!.unlock);
        Assert.True(popup.IsOpen);
        Assert.Equal("ui://UI/icon_cloth_3009", popup.loader.url);
        Assert.Equal("x1", popup.gacha_result.text);
        // today_index counts from zero, so day two is 1.
        Assert.Equal(1, sign.today_index);
        Assert.Equal(1, sign.sign_com[1].today_con.selectedIndex);
        popup.Btn_OK();
    }

    [Fact]
    public void The_advert_bonus_before_the_days_sign_in_claims_both_rewards_without_counting_the_advert()
    {
        // Btn_AdSign needs a loaded advert to show, so the test waits for one first.
        w.Until(() => AdBroker.video_ad?.IsVideoReady() == true, "an advert");
        var sign = CollectionWorld.Page<SignUI>("page_sign");
        PaneManager.OpenUI(sign);
        int coins = w.Data.catcoin;
        sign.Btn_AdSign();
        Assert.False(sign.view.touchable);
        // The page is locked while the advert runs, and its unlocking marks the moment the reward
        // has arrived.
        w.Until(() => sign.view.touchable, "the reward");
        AdSdk.CloseShowingAdvert();
        w.Frames(2);
        // Day one pays 50 for the sign-in and 100 for the advert, so one advert brings 150.
        Assert.Equal(coins + 150, w.Data.catcoin);
        var saved = w.World.ReadSave();
        Assert.True(saved.sign_data[0].is_sign && saved.sign_data[0].is_ad_sign);
        Assert.NotEqual(-1, saved.last_sign_time);
        // The click is recorded but the finished advert is not, so the two counters differ on
        // purpose.
        Assert.Equal(0, saved.ad_finish_count);
        Assert.Equal(1, saved.ad_click_time);
        Assert.False(sign.btn_sign.touchable);
        Assert.False(sign.btn_ad_sign.touchable);
    }

    [Theory]
    [InlineData("en", "Day 3")]
    [InlineData("chs", "第3天")]
    [InlineData("cht", "第3天")]
    [InlineData("pt", "Dia 3")]
    [InlineData("esp", "Día 3")]
    [InlineData("<resources><string name=\"sign_info\">Tag {0} {1}</string></resources>", "Day 3")]
    public void The_day_label_is_in_the_players_language_and_a_broken_translation_falls_back_to_english(string language, string label)
    {
        try
        {
            UIStrings.Clear();
            // A value starting with '<' is the XML itself, any other a language file's name. The
            // inline one has a {1} that the day number alone cannot fill, which forces the English
            // fallback.
            UIStrings.LoadFromXML(language.StartsWith('<') ? language : File.ReadAllText(Path.Combine(BootText.Folder, language + ".xml")));
            Assert.Equal(label, SignItem.DayText(3));
        }
        finally
        {
            // UIStrings outlives the test, so English is restored even when the assertion fails.
            UIStrings.Clear();
            UIStrings.LoadFromXML(File.ReadAllText(Path.Combine(BootText.Folder, "en.xml")));
        }
    }
}
