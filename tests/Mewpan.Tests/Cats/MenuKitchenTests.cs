/*
 * Builds MenuKitchen on a bare GameObject and steps the game by frames, since the component does
 * its work there and not in AddComponent alone. The tests set the chosen cats and their clothes in
 * the player data, then compare the kitchen's slots, cat objects and clothes with it, both at the
 * first build and after a change while it stays loaded. The preload test instead compares asset
 * counts before, during and after the kitchen's life. Each test destroys its kitchen and runs one
 * more frame, because the CatWorld is shared.
 */
using Kiln.Assets;
using Kiln.Core;
using Kiln.Rendering;

namespace Mewpan.Tests.Cats;

public sealed class MenuKitchenTests : IClassFixture<CatWorld>
{
    private readonly CatWorld _w;

    public MenuKitchenTests(CatWorld world)
    {
        _w = world;
        _w.Fresh();
    }

    [Fact]
    public void The_kitchen_holds_the_three_chosen_cats_in_their_clothes_and_fills_an_empty_slot_with_its_default()
    {
        _w.Data.select_cat = new List<string> { "2004", "", "2001" };
        _w.Data.FindCat("2001")!.wear_cloth_serial_no = "3005";
        var go = new GameObject("Kitchen");
        var kitchen = go.AddComponent<MenuKitchen>();
        _w.Boot.Frames(2);

        // The empty middle slot takes "2002", its own default, and the filled slots keep their
        // places instead of moving up.
        Assert.Equal(new[] { "2004", "2002", "2001" }, kitchen.cat_serial_no);
        Assert.Equal(3, kitchen.cats.Count);
        var room = go.transform.Find("Kitchen_Menu");
        Assert.NotNull(room);
        Assert.True(room!.gameObject.GetComponentsInChildren<Renderer>(true).Count >= 6, "the room's floor, wall, window, counter and shelves");
        var clothes = kitchen.cats.Select(c => c.GetComponentInChildren<CatClothes>(true)!).ToList();
        Assert.Equal(new string?[] { null, null, "3005" }, clothes.Select(c => c.cur_clothe));
        Assert.NotNull(clothes[2].clothe_renderer);
        Assert.All(kitchen.cats, c => Assert.NotNull(c.GetComponentInChildren<Kiln.Animation.Animator>(true)?.runtimeAnimatorController));
        KilnObject.Destroy(go);
        _w.Boot.Frames(1);
    }

    [Fact]
    public void A_cat_chosen_or_dressed_while_the_menu_stays_loaded_shows_in_the_kitchen_on_the_next_frame()
    {
        var go = new GameObject("Kitchen");
        var kitchen = go.AddComponent<MenuKitchen>();
        _w.Boot.Frames(2);
        // Keeps the first slot's object so the test can prove by reference that changing the other
        // slots does not rebuild it.
        var untouched = kitchen.cats[0];

        _w.Data.select_cat[1] = "2005";
        _w.Data.FindCat("2003")!.wear_cloth_serial_no = "3002";
        _w.Boot.Frames(2);

        Assert.Equal(new[] { "2001", "2005", "2003" }, kitchen.cat_serial_no);
        Assert.Same(untouched, kitchen.cats[0]);
        Assert.Equal("3002", kitchen.cats[2].GetComponentInChildren<CatClothes>(true)!.cur_clothe);
        // One child is the room, so the rest are cats; a replaced cat that was not removed would
        // make this 4.
        Assert.Equal(3, go.transform.childCount - 1);
        KilnObject.Destroy(go);
        _w.Boot.Frames(1);
    }

    [Fact]
    public void A_preloaded_kitchen_loads_nothing_more_when_built_and_gives_the_preload_back_once_drawn()
    {
        // The selection and clothes are set before Preload so that preloading and building see the
        // same data; a later change could require other assets.
        _w.Data.select_cat = new List<string> { "2004", "", "2001" };
        _w.Data.FindCat("2001")!.wear_cloth_serial_no = "3005";
        _w.Data.FindCat("2004")!.group_value = 100_000;
        // Clears assets that earlier tests left unused, so they do not blur the counts below.
        AssetSystem.UnloadUnusedAssets();
        MenuKitchen.Preload();
        Assert.True(MenuKitchen.PreloadCount > 10, $"{MenuKitchen.PreloadCount} loads");
        _w.Boot.Frames(1);
        // The baseline is taken after the preload has had a frame. An equal count after building
        // shows that the cats, clothes and room came from what was already loaded.
        int loaded = AssetSystem.LoadedAssetCount;

        var go = new GameObject("Kitchen");
        var kitchen = go.AddComponent<MenuKitchen>();
        _w.Boot.Frames(1);
        Assert.Equal(3, kitchen.cats.Count);
        Assert.Equal("3005", kitchen.cats[2].GetComponentInChildren<CatClothes>(true)!.cur_clothe);
        Assert.Equal(loaded, AssetSystem.LoadedAssetCount);

        _w.Boot.Frames(2);
        // The preload holds its assets only until the kitchen has been drawn; from then on the
        // kitchen alone keeps them, which is why destroying it lets the count drop.
        Assert.Equal(0, MenuKitchen.PreloadCount);
        KilnObject.Destroy(go);
        _w.Boot.Frames(1);
        AssetSystem.UnloadUnusedAssets();
        Assert.True(AssetSystem.LoadedAssetCount < loaded, "what the kitchen held goes with it");
    }
}
