/*
 * Tests the toolkit's building blocks: controllers with their gears, tweened gears, transitions,
 * child lookup and reparenting, transforms about a pivot, and value bars. Some tests use the
 * fixture's page; others register a small XML package and create their component from it.
 * Animations advance through Frames at 60 to the second, so the frame counts below are times, and
 * Pointer supplies the slider's input.
 */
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
        // Only the three assignments through the properties were reported; SetSelectedIndex added
        // nothing.
        Assert.Equal(new[] { 1, 2, 0 }, changes);
        // An unknown page name is ignored and keeps the selection, whereas an index out of range
        // throws.
        c1.selectedPage = "nope";
        Assert.Equal(2, c1.selectedIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => c1.selectedIndex = 3);
    }

    [Fact]
    public void A_tweened_gear_eases_to_the_new_page_with_its_curve_and_delay_and_others_change_at_once()
    {
        // The gears list a value for page b only, so page a falls back to the element's own
        // attributes: position 0,0, black, text "A". gearText asks for a tween too, but text has
        // no in-between values and must switch at once.
        UIPackage.AddPackageFromXML("""
            <package name="G">
              <component name="p" width="400" height="400">
                <controller name="c1" pages="a,b" selected="1"/>
                <displayList>
                  <graph name="g" width="10" height="10" color="#000000">
                    <gearXY controller="c1" tween="true" ease="QuadIn" duration="1"><value page="b" xy="100,0"/></gearXY>
                    <gearColor controller="c1" tween="true" ease="Linear" duration="1" delay="0.5"><value page="b" color="#FFFFFF"/></gearColor>
                  </graph>
                  <text name="t" text="A"><gearText controller="c1" tween="true"><value page="b" text="B"/></gearText></text>
                  <graph name="plain" width="10" height="10"><gearXY controller="c1"><value page="b" xy="50,0"/></gearXY></graph>
                </displayList>
              </component>
            </package>
            """);
        var page = (GComponent)UIPackage.CreateObject("G", "p")!;
        GRoot.inst.AddChild(page);
        var c1 = page.GetController("c1")!;
        var g = (GGraph)page.GetChild("g")!;
        // Built on page b: its values stand at once.
        Assert.Equal(new Vector2(100, 0), g.xy);
        Assert.Equal(Color.white, g.color);

        c1.selectedPage = "a";
        Assert.Equal("A", page.GetChild("t")!.text);
        Assert.Equal(Vector2.Zero, page.GetChild("plain")!.xy);
        // A tweened value has not moved yet when the page changes; the first frame starts it.
        Assert.Equal(100, g.x);
        Frames(30);
        // Half the time along a quadratic ease-in is a quarter of the way.
        Assert.Equal(75, g.x, 1);
        // Thirty frames only use up the colour's delay of half a second, so it is still white.
        Assert.Equal(1f, g.color.r, 2);
        Frames(15);
        // Now 0.25 s into a linear second from 1 to 0, which leaves 0.75.
        Assert.Equal(0.75f, g.color.r, 1);
        // This makes 65 frames. The position ended at 60, but the colour runs until 90, so it is
        // still tweening here and done after the 27 that follow.
        Frames(20);
        Assert.Equal(0, g.x);
        Assert.False(g.gearXY.tweening);
        Assert.True(g.gearColor.tweening, "the colour started half a second later");
        Frames(27);
        Assert.Equal(0f, g.color.r);
        Assert.False(g.gearXY.tweening || g.gearColor.tweening);

        // A change part-way through carries on from where the value is.
        c1.selectedPage = "b";
        Frames(30);
        float x = g.x;
        c1.selectedPage = "a";
        Assert.Equal(x, g.x);
        Frames(1);
        // The new tween starts from x, and a quadratic ease-in covers almost nothing in its first
        // frame, so a jump to either page's value would fall outside this range.
        Assert.InRange(g.x, x - 1, x);
        // The tween back to page a is still running when the page goes; the two frames check that
        // stepping on does not throw.
        page.Dispose();
        Frames(2);
    }

    [Fact]
    public void A_transition_animates_its_target_loops_and_stops_at_its_end()
    {
        var page = NewPage();
        var box = page.GetChild("box")!;
        var t0 = page.GetTransition("t0")!;
        int done = 0;
        // One play without delay: x goes from 0 to 100 in a second, so it is near 50 after 30
        // frames. The 31 that follow go one past the end, leaving room for rounding.
        t0.Play(1, 0, () => done++);
        Frames(30);
        Assert.InRange(box.x, 45, 55);
        Frames(31);
        Assert.Equal(100, box.x);
        Assert.False(t0.playing);
        Assert.Equal(1, done);

        // A count of -1 repeats until stopped.
        t0.Play(-1, 0.5f, () => done++);
        // The delay keeps what the last play left.
        Frames(15);
        Assert.Equal(100, box.x);
        // With the 15 frames before, 15 finish the delay, 30 reach the middle of a play and 180
        // add three whole loops, so x is near 50 again.
        Frames(15 + 30 + 60 * 3);
        Assert.True(t0.playing);
        Assert.InRange(box.x, 40, 60);
        t0.Stop();
        // Stop puts the target at its end value but does not call the completion callback, so done
        // stays 1.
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
        // Adding a child that already has a parent takes it out of that parent first, so it is
        // never in two lists.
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
        // The pivot is the centre, (50, 25), which stays at (250, 325) on the root. The corner
        // lies (-50, -25) from it, doubled to (-100, -50), which gives (150, 275).
        Assert.Equal(new Vector2(150, 275), g.LocalToRoot(Vector2.Zero));
        g.rotation = 90;
        // The top right corner lies (50, -25) from the pivot, doubled to (100, -50). A quarter
        // turn clockwise, with y pointing down, makes that (50, 100), hence (300, 425).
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
        // A value over the maximum fills the bar to its designed width and no further.
        bar.value = 500;
        Assert.Equal(400, bar.GetChild("bar")!.width);

        var slider = (GSlider)UIPackage.CreateObject("W", "slider")!;
        slider.SetXY(100, 100);
        GRoot.inst.AddChild(slider);
        int changes = 0;
        slider.onChanged.Add(() => changes++);
        Pointer(new Vector2(200, 120), true);
        // The press is 100 into a slider 400 wide, so the value is 25.
        Assert.Equal(25, slider.value, 3);
        Pointer(new Vector2(900, 120), true);
        Assert.Equal(100, slider.value, 3);
        // The grip is centred on the value's point: at 400 its left edge is half its width back,
        // at 380.
        Assert.Equal(380, slider.GetChild("grip")!.x, 3);
        Pointer(new Vector2(900, 120), false);
        // The press and the move each changed the value; the release at the same point did not.
        Assert.Equal(2, changes);
    }
}
