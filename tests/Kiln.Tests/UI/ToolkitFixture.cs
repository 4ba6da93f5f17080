/*
 * Gives toolkit tests a known world and a way to drive it. The constructor sets the window size,
 * makes the engine and replaces the static package and string tables, and Dispose takes this down
 * after each test. Derived tests add pages with NewPage, then move time on through Pointer, Click
 * or Frames, which all step Engine.Frame by a sixtieth of a second. Screen, UIPackage, GRoot and
 * InputState are reached statically, so two such tests must not overlap.
 */
using System.Numerics;
using Kiln.App;
using Kiln.Input;
using Kiln.UI;

namespace Kiln.Tests.UI;

/// <summary>A fresh engine with a small test package added, a 1080 × 1920 window (one unit, one pixel) and helpers to press.</summary>
public abstract class ToolkitFixture : IDisposable
{
    /// <summary>
    /// Tests depend on these numbers: btn_back covers x 100 to 300 and btn_front x 200 to 400, both
    /// from y 1000 to 1080, and the opaque page fills the design size.
    /// </summary>
    public const string Package = """
        <package name="T">
          <image name="dot" region="0,0,10,10" size="10,10"/>
          <component name="btn" extension="Button" width="200" height="80">
            <controller name="button" pages="up,down"/>
            <displayList>
              <graph name="bg" width="200" height="80" color="#FF0000">
                <gearColor controller="button"><value page="down" color="#00FF00"/></gearColor>
              </graph>
              <text name="title" width="200" height="80"/>
            </displayList>
          </component>
          <component name="cell" extension="Button" width="300" height="100">
            <displayList><text name="title" width="300" height="100"/></displayList>
          </component>
          <component name="page" width="1080" height="1920" opaque="true">
            <controller name="c1" pages="a,b,c"/>
            <displayList>
              <graph name="box" x="10" y="10" width="100" height="100">
                <gearDisplay controller="c1" pages="a,c"/>
                <gearXY controller="c1"><value page="c" xy="500,600"/></gearXY>
              </graph>
              <component name="btn_back" src="btn" x="100" y="1000" title="Back"/>
              <component name="btn_front" src="btn" x="200" y="1000" title="Front"/>
              <list name="list" item="cell" x="0" y="200" width="300" height="450" lineGap="10"/>
              <input name="input" x="0" y="1200" width="400" height="60" maxLength="5" prompt="Name"/>
            </displayList>
            <transition name="t0"><item target="box" type="XY" time="0" duration="1" from="0,0" to="100,0"/></transition>
          </component>
        </package>
        """;

    protected ToolkitFixture(int width = 1080, int height = 1920)
    {
        Screen.SetSize(width, height);
        Engine = new Engine();
        // Packages are held statically and could remain from an earlier test, so they are cleared
        // before T is added.
        UIPackage.RemoveAllPackages();
        UIStrings.Clear();
        UIPackage.AddPackageFromXML(Package);
    }

    protected Engine Engine { get; }

    protected GComponent NewPage()
    {
        var page = (GComponent)UIPackage.CreateObject("T", "page")!;
        GRoot.inst.AddChild(page);
        return page;
    }

    /// <summary>Runs a frame with the pointer at a point of root units, the button held or not.</summary>
    protected void Pointer(Vector2 root, bool held)
    {
        var px = GRoot.inst.RootToScreen(root);
        // Mouse positions count y from the bottom, screen points from the top. In a 1080 × 1920
        // window, root (150, 1040) becomes mouse (150, 880).
        InputState.MousePosition = new Vector2(px.X, Screen.height - px.Y);
        InputState.SetButton(0, held);
        Engine.Frame(1f / 60);
    }

    /// <summary>
    /// Press and release need a frame apiece, so a click advances the engine by two frames.
    /// </summary>
    protected void Click(Vector2 root)
    {
        Pointer(root, true);
        Pointer(root, false);
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Frame(1f / 60);
        }
    }

    public virtual void Dispose()
    {
        Engine.Shutdown();
        UIPackage.RemoveAllPackages();
        Screen.SetSize(540, 960);
        GC.SuppressFinalize(this);
    }
}
