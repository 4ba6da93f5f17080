using System.Numerics;
using Kiln.Core;
using Kiln.UI;

namespace Kiln.Tests.UI;

public sealed class ToolkitComponentTests : ToolkitFixture
{
    [Fact]
    public void Gears_follow_the_controller_and_pages_without_a_value_take_the_designed_one()
    {
        var page = NewPage();
        var c1 = page.GetController("c1")!;
        var box = page.GetChild("box")!;
        var changes = new List<int>();
        c1.onChanged.Add(() => changes.Add(c1.selectedIndex));

        c1.selectedPage = "b";
        Assert.False(box.internalVisible);
        Assert.Equal(new Vector2(10, 10), box.xy);
        c1.selectedIndex = 2;
        Assert.True(box.internalVisible);
        Assert.Equal(new Vector2(500, 600), box.xy);
        c1.selectedIndex = 0;
        Assert.Equal(new Vector2(10, 10), box.xy);

        // Selecting without the event still moves the gears.
        c1.SetSelectedIndex(2);
        Assert.Equal(new Vector2(500, 600), box.xy);
        Assert.Equal(new[] { 1, 2, 0 }, changes);
        c1.selectedPage = "nope";
        Assert.Equal(2, c1.selectedIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => c1.selectedIndex = 3);
    }

    [Fact]
    public void A_transition_animates_its_target_loops_and_stops_at_its_end()
    {
        var page = NewPage();
        var box = page.GetChild("box")!;
        var t0 = page.GetTransition("t0")!;
        int done = 0;
        t0.Play(1, 0, () => done++);
        Frames(30);
        Assert.InRange(box.x, 45, 55);
        Frames(31);
        Assert.Equal(100, box.x);
        Assert.False(t0.playing);
        Assert.Equal(1, done);

        t0.Play(-1, 0.5f, () => done++);
        // The delay keeps what the last play left.
        Frames(15);
        Assert.Equal(100, box.x);
        Frames(15 + 30 + 60 * 3);
        Assert.True(t0.playing);
        Assert.InRange(box.x, 40, 60);
        t0.Stop();
        Assert.Equal(100, box.x);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Children_are_found_by_name_path_and_index_and_moved_between_parents()
    {
        var page = NewPage();
        Assert.Same(page.GetChild("btn_back"), page.GetChildByPath("btn_back"));
        Assert.Equal("Back", page.GetChildByPath("btn_back/title")!.text);
        Assert.Null(page.GetChildByPath("btn_back/nothing"));
        Assert.Equal("Back", ((GButton)page.GetChild("btn_back")!).title);

        var other = new GComponent();
        var box = page.GetChild("box")!;
        other.AddChild(box);
        Assert.Null(page.GetChild("box"));
        Assert.Same(other, box.parent);
        page.AddChildAt(box, 0);
        Assert.Equal(0, page.GetChildIndex(box));
        Assert.Equal(0, other.numChildren);
        Assert.Throws<ArgumentOutOfRangeException>(() => page.AddChildAt(new GGraph(), 99));
    }

    [Fact]
    public void Scaled_and_turned_objects_map_points_about_their_pivot()
    {
        var g = new GGraph { name = "g" };
        g.DrawRect(100, 50, 0, Color.black, Color.white);
        g.SetXY(200, 300);
        g.SetPivot(0.5f, 0.5f);
        g.SetScale(2, 2);
        GRoot.inst.AddChild(g);
        Assert.Equal(new Vector2(150, 275), g.LocalToRoot(Vector2.Zero));
        g.rotation = 90;
        var p = g.LocalToRoot(new Vector2(100, 0));
        Assert.Equal(300, p.X, 3);
        Assert.Equal(425, p.Y, 3);
        var back = g.RootToLocal(p);
        Assert.Equal(100, back.X, 3);
        Assert.Equal(0, back.Y, 3);
    }

    [Fact]
    public void A_progress_bar_and_a_slider_follow_their_value()
    {
        UIPackage.AddPackageFromXML("""
            <package name="W">
              <component name="bar" extension="ProgressBar" width="400" height="40">
                <displayList><graph name="bar" width="400" height="40"/><text name="title"/></displayList>
              </component>
              <component name="slider" extension="Slider" width="400" height="40">
                <displayList><graph name="bar" width="400" height="40"/><graph name="grip" width="40" height="40"/></displayList>
              </component>
            </package>
            """);
        var bar = (GProgressBar)UIPackage.CreateObject("W", "bar")!;
        bar.value = 25;
        Assert.Equal(100, bar.GetChild("bar")!.width);
        Assert.Equal("25%", bar.GetChild("title")!.text);
        bar.value = 500;
        Assert.Equal(400, bar.GetChild("bar")!.width);

        var slider = (GSlider)UIPackage.CreateObject("W", "slider")!;
        slider.SetXY(100, 100);
        GRoot.inst.AddChild(slider);
        int changes = 0;
        slider.onChanged.Add(() => changes++);
        Pointer(new Vector2(200, 120), true);
        Assert.Equal(25, slider.value, 3);
        Pointer(new Vector2(900, 120), true);
        Assert.Equal(100, slider.value, 3);
        Assert.Equal(380, slider.GetChild("grip")!.x, 3);
        Pointer(new Vector2(900, 120), false);
        Assert.Equal(2, changes);
    }
}
