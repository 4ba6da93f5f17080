/*
 * Tests a list on the fixture's page: virtual recycling, item clicks, dragging, the wheel and flow
 * layouts. The constructor installs a renderer that writes the item's index into its text and
 * remembers each distinct item object, so a test can tell which index an item shows and how many
 * objects were made. Setting numItems fills the list, after which the pointer and frame helpers
 * drive it.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public sealed class GListTests : ToolkitFixture
{
    private readonly GComponent _page;
    private readonly GList _list;
    /// <summary>
    /// A set, so an item that is recycled for another index is counted once.
    /// </summary>
    private readonly HashSet<GObject> _seen = new();

    public GListTests()
    {
        _page = NewPage();
        _list = (GList)_page.GetChild("list")!;
        _list.itemRenderer = (i, item) =>
        {
            item.text = "Item " + i;
            _seen.Add(item);
        };
    }

    // 450 tall, items 100 + 10 gap: 5 lines touch the view, plus one.
    private const int InView = 6;

    [Fact]
    public void A_virtual_list_of_ten_thousand_makes_only_the_items_in_view_and_recycles_them()
    {
        _list.SetVirtual();
        _list.numItems = 10_000;
        Assert.Equal(InView, _list.numChildren);
        Assert.Equal("Item 0", _list.GetChildAt(0).text);
        // Each item takes 110 including its gap, and the last has no gap after it.
        Assert.Equal(10_000 * 110 - 10, _list.scrollPane.contentSize);

        // Item 5000 lands at the top of the view and becomes child 0, so 5002 is child 2, and
        // 4999, just above, has no child.
        _list.ScrollToView(5000, false, true);
        Assert.Equal(5000, _list.ChildIndexToItemIndex(0));
        Assert.Equal(2, _list.ItemIndexToChildIndex(5002));
        Assert.Equal(-1, _list.ItemIndexToChildIndex(4999));
        Assert.Equal("Item 5002", _list.GetChildAt(2).text);
        Assert.Equal(5002 * 110, _list.GetChildAt(2).y);

        // Scrolling within one line renders nothing again; one line down renders just the new line.
        int renders = _list.renderCount;
        // The view starts exactly at the top of item 5000. Moving 50 stays within its 110; another
        // 60 completes the line, so item 5000 leaves and one new item is rendered at the far end.
        _list.scrollPane.posY += 50;
        Assert.Equal(renders, _list.renderCount);
        _list.scrollPane.posY += 60;
        Assert.Equal(renders + 1, _list.renderCount);
        Assert.Equal("Item 5001", _list.GetChildAt(0).text);

        _list.scrollPane.ScrollBottom();
        Assert.Equal("Item 9999", _list.GetChildAt(_list.numChildren - 1).text);
        // One spare object beyond those in view is allowed; any more would mean items are made
        // while scrolling instead of reused.
        Assert.True(_seen.Count <= InView + 1, $"{_seen.Count} item objects were made");

        // Three items need 320, less than the view's 450, so the list has nothing to scroll and
        // must return from the bottom to 0.
        _list.numItems = 3;
        Assert.Equal(3, _list.numChildren);
        Assert.Equal(0, _list.scrollPane.pos);
        Assert.Equal("Item 2", _list.GetChildAt(2).text);
    }

    [Fact]
    public void A_click_on_an_item_selects_it_and_reports_it_with_its_item_index()
    {
        _list.SetVirtual();
        _list.numItems = 100;
        _list.ScrollToView(40, false, true);
        GObject? clicked = null;
        _list.onClickItem.Add(ctx => clicked = (GObject)ctx.data!);
        // Item 40 is at the top, so 160 down is the middle of the next one, which spans 110 to
        // 210. Its child index differs from its item index, 41, and that is what the checks tell
        // apart.
        Click(_list.LocalToRoot(new Vector2(150, 110 + 50)));
        Assert.Equal("Item 41", clicked!.text);
        Assert.Equal(41, _list.selectedIndex);
        Assert.Equal(41, _list.ChildIndexToItemIndex(_list.GetChildIndex(clicked)));
    }

    [Fact]
    public void Dragging_scrolls_without_clicking_flicks_coast_and_the_edges_spring_back()
    {
        // Without SetVirtual every item gets its own child.
        _list.numItems = 50;
        Assert.Equal(50, _list.numChildren);
        Assert.Equal(50 * 110 - 10, _list.scrollPane.contentSize);
        int clicks = 0;
        _list.onClickItem.Add(() => clicks++);
        var at = _list.LocalToRoot(new Vector2(150, 400));
        Pointer(at, true);
        // The pointer climbs 5 × 60 = 300, so the content may follow by at most that; the check
        // accepts as little as 250.
        for (int i = 1; i <= 5; i++)
        {
            Pointer(at - new Vector2(0, 60 * i), true);
        }
        float dragged = _list.scrollPane.pos;
        Assert.InRange(dragged, 250, 300);
        Pointer(at - new Vector2(0, 300), false);
        Frames(10);
        Assert.True(_list.scrollPane.pos > dragged + 50, "a flick keeps the content moving");
        // Four seconds let the coasting die out; five more frames must then leave the position
        // exactly as it was.
        Frames(240);
        float rest = _list.scrollPane.pos;
        Frames(5);
        Assert.Equal(rest, _list.scrollPane.pos);
        Assert.Equal(0, clicks);

        // Pulled down past the top, it returns to the top.
        _list.scrollPane.ScrollTop();
        Pointer(at, true);
        Pointer(at + new Vector2(0, 100), true);
        Pointer(at + new Vector2(0, 200), true);
        // A negative position means the content is pulled below the top edge.
        Assert.True(_list.scrollPane.pos < 0);
        Pointer(at + new Vector2(0, 200), false);
        Frames(60);
        Assert.Equal(0, _list.scrollPane.pos);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer()
    {
        _list.numItems = 50;
        var px = GRoot.inst.RootToScreen(_list.LocalToRoot(new Vector2(150, 200)));
        // MousePosition counts y up from the bottom of the screen while RootToScreen counts down
        // from the top, hence the flip.
        Kiln.Input.InputState.MousePosition = new Vector2(px.X, Kiln.App.Screen.height - px.Y);
        Kiln.Input.InputState.ScrollDelta = -1;
        Frames(1);
        // Set by hand, so it is cleared by hand, or later frames would scroll again.
        Kiln.Input.InputState.ScrollDelta = 0;
        Assert.Equal(120, _list.scrollPane.pos);
    }

    // Five 100 × 50 items in the 300 × 450 list, gaps of 10: flows fill a line, then start the next.
    [Theory]
    [InlineData(ListLayoutType.FlowHorizontal, 0, "0,0 110,0 0,60 110,60 0,120", 170)]
    [InlineData(ListLayoutType.FlowHorizontal, 3, "0,0 110,0 220,0 0,60 110,60", 110)]
    [InlineData(ListLayoutType.FlowVertical, 0, "0,0 0,60 0,120 0,180 0,240", 100)]
    [InlineData(ListLayoutType.FlowVertical, 2, "0,0 0,60 110,0 110,60 220,0", 320)]
    public void A_flowing_list_wraps_at_its_side_or_its_count(ListLayoutType layout, int perLine, string expected, float content)
    {
        // With a count of 0 the side decides: 300 wide holds two items, as a third would end at
        // 320, while 450 tall holds all five, which end at 290. A count of 3 wins over the side
        // and puts an item at 220. Content is measured along the scroll: three rows give 3 × 50 +
        // 2 × 10 = 170, three columns give 320.
        _list.layout = layout;
        _list.numItems = 5;
        // The children exist only once numItems is set, so they are resized after it.
        foreach (var item in _list.children)
        {
            item.SetSize(100, 50);
        }
        _list.columnGap = 10;
        _list.lineGap = 10;
        if (layout == ListLayoutType.FlowHorizontal)
        {
            _list.columnCount = perLine;
        }
        else
        {
            _list.lineCount = perLine;
        }
        // Applies the pending layout now, so positions can be read without running a frame.
        _list.EnsureBoundsCorrect();
        Assert.Equal(expected, string.Join(" ", _list.children.Select(c => $"{c.x},{c.y}")));
        Assert.Equal(content, _list.scrollPane.contentSize);
    }
}
