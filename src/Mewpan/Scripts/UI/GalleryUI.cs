/*
 * Wires up a demonstration page when Init runs, which needs the view already in place. Init
 * centres the layout, looks up the named children, attaches the handlers and fills the list and
 * labels. After that the page is driven by events: the buttons change the counter or the
 * controller, and the controller's change event refreshes the page label.
 */
using System.Globalization;

namespace Mewpan;

/// <summary>
/// The gallery page: every shared widget and toolkit feature on one page. "btn_count" counts
/// into "text_count", "btn_page" steps the controller "c1" and "text_page" names its page, and
/// "list" is a virtual list of <see cref="ItemCount"/> items.
/// </summary>
public sealed class GalleryUI : BaseUI
{
    public const int ItemCount = 10_000;

    public int count;
    public GTextField text_count = null!;
    public GTextField text_page = null!;
    public Controller c1 = null!;
    public GList list = null!;
    public GTextInput input = null!;
    public GComponent toast = null!;

    public override void Init()
    {
        // The portrait layout stays centred; its background reaches every edge of the window.
        float dx = (GRoot.inst.width - view.width) / 2f, dy = (GRoot.inst.height - view.height) / 2f;
        // In a root 1920 wide a view 1080 wide gets dx = 420. The background is a child of the
        // view, so it moves back by -420 and takes the full 1920.
        view.SetXY(dx, dy);
        if (GetChild("bg") is GObject bg)
        {
            bg.SetXY(-dx, -dy);
            bg.SetSize(GRoot.inst.width, GRoot.inst.height);
        }
        text_count = (GTextField)GetChild("text_count")!;
        text_page = (GTextField)GetChild("text_page")!;
        c1 = view.GetController("c1")!;
        list = (GList)GetChild("list")!;
        input = (GTextInput)GetChild("input")!;
        toast = (GComponent)GetChild("toast")!;

        ((GButton)GetChild("btn_count")!).onClick.Add(Btn_Count);
        ((GButton)GetChild("btn_page")!).onClick.Add(Btn_Page);
        ((GButton)GetChild("btn_close")!).onClick.Add(Btn_Close);
        view.onEscape.Add(Btn_Close);
        c1.onChanged.Add(ShowPage);
        // Called once by hand so the label is right before the controller first changes.
        ShowPage();

        // Set before numItems, so items created by that assignment already have a renderer to fill
        // them.
        list.itemRenderer = RenderItem;
        list.SetVirtual();
        list.numItems = ItemCount;

        (GetChild("card2") as GComponent)?.GetController("c1")?.SetSelectedPage("locked");
        input.onSubmit.Add(OnSubmit);
        (GetChild("hand") as GComponent)?.GetTransition("t0")?.Play(-1, 0, null);
        text_count.text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void Btn_Count()
    {
        count += 1;
        text_count.text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Wraps round: with 3 pages, index 2 gives (2 + 1) % 3 = 0. The controller needs at least one
    /// page, as a count of 0 would divide by zero. The label follows through onChanged.
    /// </summary>
    public void Btn_Page() => c1.selectedIndex = (c1.selectedIndex + 1) % c1.pageCount;

    public void Btn_Close()
    {
        // The button and Escape both lead here, so a press after the page has closed does nothing.
        if (IsOpen)
        {
            PaneManager.CloseUI(this);
        }
    }

    /// <summary>
    /// The lower-cased page name forms the key: "Home" looks up "gallery_page_home", with "Home"
    /// passed as the second argument.
    /// </summary>
    private void ShowPage() => text_page.text = UIStrings.Get("gallery_page_" + c1.selectedPage.ToLowerInvariant(), c1.selectedPage);

    private void RenderItem(int index, GObject item)
    {
        // The index starts at 0, so the default format runs from "Item 0" to "Item 9999".
        item.text = string.Format(CultureInfo.InvariantCulture, UIStrings.Get("gallery_item", "Item {0}"), index);
    }

    private void OnSubmit()
    {
        // Submitting empty text leaves the toast's previous title in place.
        if (input.text.Length > 0)
        {
            toast.GetChild("title")!.text = input.text;
        }
    }
}
