/*
 * Walks the clothes lesson of the tutorial through the cat page, the fashion page and the reward
 * page, using tutorial_progress as the state that ties them together. Button handlers and
 * ShowTutorial move the number on, and after each step the tests check which controls accept
 * touches and whether the pointing hand is visible. One test follows the full path from 16 to 25;
 * the other resumes with the outfit already owned or worn and expects the purchase to be skipped.
 * The pages and player data belong to a shared CatWorld, so the starting coins and progress are
 * set anew.
 */
namespace Mewpan.Tests.Cats;

public sealed class TutorialStepTests : IClassFixture<CatWorld>
{
    private readonly CatWorld _w;

    public TutorialStepTests(CatWorld world)
    {
        _w = world;
        // The 25 coins cover the lesson's outfit, and they also serve as the check that a resumed
        // lesson charges nothing.
        _w.Fresh(coins: 25);
    }

    private int Progress => _w.Data.tutorial_progress;

    [Fact]
    public void The_fashion_lesson_walks_from_the_cat_page_through_buying_and_wearing_and_back()
    {
        // Progress must be 16 before the cat page opens, as opening it is what advances the lesson
        // to 17.
        _w.Data.tutorial_progress = 16;
        var cats = _w.OpenCatPage();
        var guide = cats.tutorial_ui!;
        Assert.Equal(17, Progress);
        Assert.True(cats.hand_com.visible);
        // Negating the joined conditions requires every one of these controls to be locked,
        // leaving the player only the fashion button to follow.
        Assert.False(cats.cat_list.touchable || cats.btn_close.touchable || cats.btn_cat_feed.touchable);
        Assert.True(guide.IsOpen);
        Assert.Equal(10, guide.view.GetController("c1")!.selectedIndex);

        cats.Btn_CatFashion();
        Assert.Equal(18, Progress);
        Assert.False(cats.hand_com.visible);
        Assert.False(guide.IsOpen);
        var fashion = PaneManager.GetUI<CatFashionUI>("Page", "page_fashion");
        // The page's slide ends in its tutorial step.
        fashion.ShowTutorial();
        Assert.Equal(19, Progress);
        // Only the second row can be touched, which is why the lesson selects index 1 below.
        Assert.Equal(new[] { false, true, false }, fashion.item_com.Take(3).Select(c => c.com.touchable));
        Assert.False(fashion.btn_close.touchable || fashion.btn_wear.touchable || fashion.btn_coinbuy.touchable);

        fashion.Btn_ListCom(1);
        Assert.Equal(20, Progress);
        Assert.True(fashion.btn_coinbuy.touchable);
        Assert.Equal(12, guide.view.GetController("c1")!.selectedIndex);
        fashion.Btn_CoinBuy();
        Assert.False(fashion.hand_com.visible);
        var reward = PaneManager.GetUI<GetResultUI>("Page", "page_gacha_get");
        Assert.True(reward.IsOpen);
        // Buying alone does not advance the lesson; confirming the reward page does, moving 20 to
        // 21 and unlocking the wear button.
        reward.Btn_OK();
        Assert.Equal(21, Progress);
        Assert.True(fashion.btn_wear.touchable);
        Assert.True(fashion.hand_com.visible);

        // Wearing closes the page: the close step runs, then the cat page comes back to its last step.
        fashion.Btn_WearFashion();
        // A single press takes progress from 21 to 24, because closing the fashion page and
        // returning to the cat page both run their steps within it.
        Assert.Equal(24, Progress);
        Assert.Equal("3002", _w.Saved().cat_data.Single(c => c.serial_no == "2001").wear_cloth_serial_no);
        Assert.True(fashion.item_com.All(c => c.com.touchable));
        Assert.True(cats.btn_close.touchable);
        Assert.False(cats.btn_catfashion.touchable || cats.cat_list.touchable);
        Assert.True(cats.hand_com.visible);

        cats.Btn_CloseView();
        Assert.Equal(25, _w.Saved().tutorial_progress);
        // The end of the lesson must release all the controls locked along the way, or the cat
        // page would stay partly unusable.
        Assert.True(cats.cat_list.touchable && cats.btn_catfashion.touchable && cats.btn_cat_feed.touchable);
    }

    [Theory]
    [InlineData(false, 21)]
    [InlineData(true, 22)]
    public void A_lesson_resumed_with_the_outfit_already_bought_skips_the_purchase(bool worn, int after_opening)
    {
        _w.Boot.Frames(120);
        _w.Data.clothe_data.Single(c => c.serial_no == "3002").unlock = true;
        if (worn)
        {
            _w.Data.FindCat("2001")!.wear_cloth_serial_no = "3002";
        }
        // A run that ended on the fashion page comes back to the menu's cat step.
        _w.Data.tutorial_progress = MainUI.ResumeStep(19);
        Assert.Equal(15, _w.Data.tutorial_progress);
        // Sets the step from which opening the cat page continues, so the test does not have to
        // play the menu's part.
        _w.Data.tutorial_progress = 16;
        var cats = _w.OpenCatPage();
        cats.Btn_CatFashion();
        var fashion = PaneManager.GetUI<CatFashionUI>("Page", "page_fashion");
        fashion.ShowTutorial();
        // An owned but unworn outfit still has to be selected: progress waits at 19, then jumps to
        // 21, past the buying step 20. An outfit already worn goes straight to 22 when the page's
        // step runs, with no selection.
        if (!worn)
        {
            Assert.Equal(19, Progress);
            fashion.Btn_ListCom(1);
        }
        Assert.Equal(after_opening, _w.Saved().tutorial_progress);
        Assert.Equal(25, _w.Data.catcoin);
        Assert.True(fashion.hand_com.visible);
        // The two buttons are opposites here: an unworn outfit leaves wearing as the next action,
        // a worn one leaves only closing the page.
        Assert.Equal(!worn, fashion.btn_wear.touchable);
        Assert.Equal(worn, fashion.btn_close.touchable);
        Assert.False(PaneManager.GetUI<GetResultUI>("Page", "page_gacha_get").IsOpen);

        // The class shares one game: leave no page open for the next test.
        PaneManager.CloseUI(fashion);
        PaneManager.CloseUI(cats);
        PaneManager.GetUI<TutorialUI>("Page", "page_guide").Hide();
    }
}
