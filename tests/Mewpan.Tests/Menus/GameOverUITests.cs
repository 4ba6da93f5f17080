/*
 * Checks the page shown at the end of a level by driving it with clicks and adverts, then reading
 * back the coins, the saved record and the events raised. Each test starts from its own MenuWorld,
 * brings up a result through Finish and compares the names gathered in _raised with the order
 * expected. The record's level fields must be set before Finish, because a win is paid inside it.
 */
using System.Numerics;
using Kiln.Input;
using Kiln.UI;
using PlatformSdk.Ads;

namespace Mewpan.Tests.Menus;

public sealed class GameOverUITests : IDisposable
{
    private readonly MenuWorld _w = new();
    private readonly List<string> _raised = new();

    public GameOverUITests()
    {
        GameOverUI.NextLvListener += () => _raised.Add("next");
        GameOverUI.ReplayListener += () => _raised.Add("replay");
        GameOverUI.ReviveListener += () => _raised.Add("revive");
        GameOverUI.BackHomeListener += () => _raised.Add("home");
    }

    public void Dispose() => _w.Dispose();

    private static GameOverUI Page => PaneManager.GetUI<GameOverUI>("Page", "page_gameover");

    /// <summary>The runtime's end of a level: open the page and show the result of level <paramref name="lv"/>.</summary>
    private GameOverUI Finish(int lv, bool win)
    {
        GameData.Cur_Lv = lv;
        var page = Page;
        PaneManager.OpenUI(page);
        page.SetResult(win);
        _w.Frames(1);
        return page;
    }

    [Theory]
    [InlineData(true, 50, 100)]   // level 1's first clear: 50, doubled to 100
    [InlineData(false, 25, 100)]  // a replay pays half; the advert pays the whole reward once more
    public void Doubling_pays_the_level_once_more_once_per_result(bool frontier, int shown, int doubled)
    {
        var data = MenuWorld.Data;
        // With level 1 also the highest unlocked, the win is a first clear and pays the full 50;
        // with 3 unlocked it is a replay and pays 25.
        data.unlock_lv = frontier ? 1 : 3;
        data.cur_lv = 1;
        int before = data.catcoin;
        var page = Finish(1, true);
        Assert.Equal(0, page.result_con.selectedIndex);
        Assert.Equal(shown.ToString(), page.label_coin.text);
        Assert.Equal(before + shown, _w.Saved().catcoin);

        _w.Click(page.ads_double_coin);
        Assert.False(page.view.touchable, "the page waits for the advert");
        _w.WatchAdvert();
        Assert.True(page.view.touchable);
        Assert.Equal(doubled.ToString(), page.label_coin.text);
        // The advert answered twice (reward, then close); it paid once.
        Assert.Equal(before + shown + 50, data.catcoin);
        // The advert adds the full 50 in both cases, so the record gains 50 + 50 = 100 for a first
        // clear and 25 + 50 = 75 for a replay.
        Assert.Equal(before + shown + 50, _w.Saved().catcoin);
        Assert.True(page.ads_double_coin.grayed);
        Assert.False(page.ads_double_coin.touchable);
        Assert.Equal(1, data.ad_finish_count);

        // The next result offers doubling again.
        _w.Click(page.replay);
        Assert.False(page.IsOpen);
        Finish(1, true);
        Assert.False(page.ads_double_coin.grayed);
        Assert.True(page.ads_double_coin.touchable);
        Assert.Equal(new[] { "replay" }, _raised);
    }

    [Fact]
    public void A_loss_shows_the_lose_view_pays_nothing_and_revives_once_per_paid_advert()
    {
        var data = MenuWorld.Data;
        int coins = data.catcoin;
        var page = Finish(2, false);
        Assert.Equal(1, page.result_con.selectedIndex);
        Assert.Equal(coins, data.catcoin);

        // Leaving the advert before it pays revives nothing and gives the page back.
        _w.Click(page.revive);
        _w.Frames(10);
        InputState.TapKey(KeyCode.Escape);
        _w.Frames(3);
        Assert.False(AdSdk.IsShowingFullScreenAd);
        Assert.True(page.IsOpen);
        Assert.True(page.view.touchable);
        Assert.Empty(_raised);

        // The abandoned advert is spent, so a second try has to wait until another is ready.
        _w.World.Until(() => AdBroker.video_ad!.IsVideoReady(), "the next advert");
        _w.Click(page.revive);
        _w.WatchAdvert();
        Assert.Equal(new[] { "revive" }, _raised);
        Assert.False(page.IsOpen);
        // Both presses count as clicks, but only the advert watched to its reward counts as
        // finished.
        Assert.Equal(2, data.ad_click_time);
        Assert.Equal(1, data.ad_finish_count);
    }

    [Fact]
    public void Next_level_waits_for_a_ready_interstitial_to_close_and_goes_at_once_without_one()
    {
        var page = Finish(1, true);
        _w.Click(page.next_lv);
        Assert.True(AdSdk.IsShowingFullScreenAd);
        Assert.True(page.IsOpen);
        // The event is held back until the advert closes; raised at once, it would start the next
        // level beneath the advert.
        Assert.Empty(_raised);
        _w.Frames(3 * 60);
        AdSdk.CloseShowingAdvert();
        _w.Frames(3);
        Assert.Equal(new[] { "next" }, _raised);
        Assert.False(page.IsOpen);

        // Without an interstitial the handler raises the event and closes the page within the
        // call, so no frame is stepped between the press and the checks.
        AdBroker.interstitial_ad = null;
        Finish(2, true);
        page.Btn_NextLv();
        Assert.Equal(new[] { "next", "next" }, _raised);
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void With_no_advert_ready_the_page_says_so_and_stays_as_it_was()
    {
        AdBroker.video_ad = null;
        var data = MenuWorld.Data;
        int coins = data.catcoin;
        var page = Finish(1, true);
        // The win itself pays as usual; keeping that amount apart shows that the failed doubling
        // adds nothing to it.
        int paid = data.catcoin - coins;
        page.Btn_AdsDoubleCoin();
        Assert.NotNull(MenuToast.Current);
        Assert.Equal("No video right now, try again soon", MenuToast.Current!.GetChild("title")!.text);
        Assert.Contains("无广告", _w.World.Errors);
        Assert.Equal(coins + paid, data.catcoin);
        Assert.True(page.IsOpen && page.view.touchable && page.ads_double_coin.touchable);
        // A press that finds no advert is not counted as a click.
        Assert.Equal(0, data.ad_click_time);
        _w.Frames((int)(MenuToast.ShowSeconds * 60) + 5);
        Assert.Null(MenuToast.Current);
    }

    [Fact]
    public void The_first_result_after_the_level_tutorial_points_home_and_blocks_next_and_doubling()
    {
        MenuWorld.Data.tutorial_progress = 4;
        var page = Finish(1, true);
        Assert.Equal(5, MenuWorld.Data.tutorial_progress);
        Assert.True(page.hand_com!.visible);
        // The tap animation moves the hand, so it is stopped before the positions are measured.
        page.hand_anim?.Stop();
        AssertPointsWithoutHidingTheLabel(page.hand_com, page.backhome);
        Assert.False(page.next_lv.touchable);
        Assert.False(page.ads_double_coin.touchable);
        Assert.True(page.backhome.touchable);

        _w.Click(page.backhome);
        Assert.Equal(new[] { "home" }, _raised);
        Assert.False(page.IsOpen);
        Assert.False(page.hand_com.visible);
        // Pressing home lifts the locks, which matters because the same page object serves later
        // results.
        Assert.True(page.next_lv.touchable && page.ads_double_coin.touchable);
    }

    /// <summary>
    /// The fingertip rests on the button's round face and, at either end of its tap, no part of the
    /// drawn glove lies over the label's text.
    /// </summary>
    private static void AssertPointsWithoutHidingTheLabel(GComponent hand, GButton button)
    {
        var tip = hand.LocalToRoot(TutorialHand.Fingertip);
        var face = button.GetChild("bg")!;
        var centre = face.LocalToRoot(new Vector2(face.width / 2, face.height / 2));
        Assert.True(Vector2.Distance(tip, centre) <= face.width / 2, $"fingertip {tip} is off the button centred at {centre}");

        var label = button.GetTextField()!;
        // The field can be wider than its words, so the box is cut to the text's width about the
        // field's centre: a field 200 wide with text 80 wide leaves 60 free on each side.
        float w = label.textWidth;
        // With no text width the box would be empty, and the overlap check would pass without
        // testing anything.
        Assert.True(w > 0);
        var text = label.rootRect;
        var box = new Kiln.Rendering.Rect(text.center.X - w / 2, text.y, w, text.height);
        var glove = hand.GetChild("hand")!;
        // The finger, palm, thumb and cuff of the drawn glove, in the image's own units.
        Kiln.Rendering.Rect[] parts = [new(62, 8, 38, 122), new(40, 96, 130, 104), new(22, 116, 40, 40), new(48, 196, 116, 44)];
        foreach (var (x, y, scale) in new[] { (0f, 0f, 1f), (-18f, -30f, 0.9f) })
        {
            glove.SetXY(x, y);
            glove.SetScale(scale, scale);
            foreach (var part in parts)
            {
                // Points are tried every 4 units from the near edge: a part 38 wide that starts at
                // 62 is sampled at 62, 66 and so on up to 98.
                for (float u = part.x; u <= part.xMax; u += 4)
                {
                    for (float v = part.y; v <= part.yMax; v += 4)
                    {
                        var at = glove.LocalToRoot(new Vector2(u, v));
                        Assert.False(box.Contains(at), $"the glove at ({u}, {v}) lies over the label at {at}");
                    }
                }
            }
        }
    }
}
