/*
 * Lays out a list's items along its scroll axis and, when the list is virtual, keeps objects only
 * for the lines near the view. Setters only mark the layout dirty; EnsureLayout does the work
 * once, before drawing, hit testing or scrolling to an item. It sets the content size that the
 * scroll pane works with and places the children, through LayoutPlain or UpdateVirtualItems.
 * Scrolling a virtual list calls UpdateVirtualItems directly, without a layout pass.
 */
using System.Numerics;

namespace Kiln.UI;

public partial class GList
{
    /// <summary>
    /// Scratch collections of UpdateVirtualItems, held as fields so that scrolling does not
    /// allocate new ones; each pass clears them before use.
    /// </summary>
    private readonly List<GObject> _order = new();
    private readonly List<GObject> _free = new();
    private readonly Dictionary<int, GObject> _kept = new();
    private int _virtualCount;
    /// <summary>
    /// The item shown by child 0. In a virtual list child i shows item _firstIndex + i, so the
    /// children must stay consecutive and in item order.
    /// </summary>
    private int _firstIndex;
    private Vector2 _itemSize;
    private bool _virtualDirty;

    /// <summary>How many times the item renderer ran (virtual lists: only for items that came into view).</summary>
    public int renderCount { get; private set; }

    /// <summary>Makes the list virtual: only items in view exist. Call before setting <see cref="numItems"/>.</summary>
    public void SetVirtual()
    {
        if (isVirtual)
        {
            return;
        }
        if (itemRenderer is null)
        {
            throw new InvalidOperationException($"list '{name}': a virtual list needs an item renderer");
        }
        // Must come before isVirtual is set: UpdateVirtualItems would take leftover children for
        // items already rendered.
        RemoveChildrenToPool();
        var sample = GetFromPool();
        _itemSize = sample.size;
        ReturnToPool(sample);
        // Line steps and items per line are divided by this size, so zero cannot be accepted.
        if (_itemSize.X <= 0 || _itemSize.Y <= 0)
        {
            throw new InvalidOperationException($"list '{name}': the item '{defaultItem}' has no size");
        }
        isVirtual = true;
    }

    /// <summary>Renders every item in view again (after the data behind them changed).</summary>
    public void RefreshVirtualList()
    {
        // Rendering waits for the next EnsureLayout, so several calls before it cost one pass.
        _virtualDirty = true;
        SetLayoutDirty();
    }

    internal override void ScrollChanged()
    {
        base.ScrollChanged();
        if (isVirtual)
        {
            // Only a change of the first line in view brings other items in.
            UpdateVirtualItems(false);
        }
    }

    private void SetVirtualCount(int count)
    {
        _virtualCount = count;
        _virtualDirty = true;
        SetLayoutDirty();
        // Runs at once, so the children and content size already match the new count when the
        // numItems setter returns.
        EnsureLayout();
    }

    private bool VerticalAxis => scrollPane.vertical;

    /// <summary>
    /// n items need only n - 1 gaps, so one gap is added to the room before dividing: width 320,
    /// items of 100 and a gap of 10 give 330 / 110 = 3. The result of a fit is at least 1, as
    /// callers divide by it.
    /// </summary>
    private int PerLine()
    {
        switch (_layout)
        {
            case ListLayoutType.FlowHorizontal:
                return _columnCount > 0 ? _columnCount : Math.Max(1, (int)((width + _columnGap) / (_itemSize.X + _columnGap)));
            case ListLayoutType.FlowVertical:
                return _lineCount > 0 ? _lineCount : Math.Max(1, (int)((height + _lineGap) / (_itemSize.Y + _lineGap)));
            default:
                return 1;
        }
    }

    private float LineStep => VerticalAxis ? _itemSize.Y + _lineGap : _itemSize.X + _columnGap;

    private float CrossStep => VerticalAxis ? _itemSize.X + _columnGap : _itemSize.Y + _lineGap;

    /// <summary>Where an item starts along the scroll axis and how long it is.</summary>
    private (float Start, float Length) ItemSpan(int index)
    {
        if (isVirtual)
        {
            // Computed from the index alone, because an item out of view has no object to measure.
            int line = index / PerLine();
            return (line * LineStep, VerticalAxis ? _itemSize.Y : _itemSize.X);
        }
        if (index < 0 || index >= numChildren)
        {
            return (0, 0);
        }
        var c = GetChildAt(index);
        return VerticalAxis ? (c.y, c.height) : (c.x, c.width);
    }

    public override void EnsureBoundsCorrect() => EnsureLayout();

    private void EnsureLayout()
    {
        if (!_layoutDirty)
        {
            return;
        }
        // Cleared before the work, so a nested call, such as a renderer calling ScrollToView,
        // returns at once instead of recursing.
        _layoutDirty = false;
        if (isVirtual)
        {
            // Rounds up: 10 items at 3 per line make 12 / 3 = 4 lines. With items of 40 and a gap
            // of 10 the content is 4 * 50 - 10 = 190, as no gap follows the last line.
            int lines = (_virtualCount + PerLine() - 1) / PerLine();
            float gap = VerticalAxis ? _lineGap : _columnGap;
            scrollPane.contentSize = lines == 0 ? 0 : lines * LineStep - gap;
            UpdateVirtualItems(_virtualDirty);
            _virtualDirty = false;
        }
        else
        {
            LayoutPlain();
        }
        // Content that shrank can leave the position past the end. During a drag the position is
        // left to the finger.
        if (scrollPane.pos > scrollPane.maxPos && !scrollPane.isDragged)
        {
            scrollPane.SetPos(scrollPane.maxPos, false);
        }
    }

    private void LayoutPlain()
    {
        // Flows run along a line (x for FlowHorizontal, y for FlowVertical) and step across to the next.
        bool rows = _layout == ListLayoutType.FlowHorizontal;
        int most = rows ? _columnCount : _lineCount;
        float limit = rows ? width : height, alongGap = rows ? _columnGap : _lineGap, acrossGap = rows ? _lineGap : _columnGap;
        float cx = 0, cy = 0, along = 0, across = 0, lineSize = 0, content = 0;
        int inLine = 0;
        foreach (var c in children)
        {
            if (!c.internalVisible)
            {
                continue;
            }
            switch (_layout)
            {
                case ListLayoutType.SingleColumn:
                    c.SetXY(c.x, cy);
                    cy += c.height + _lineGap;
                    content = cy - _lineGap;
                    break;
                case ListLayoutType.SingleRow:
                    c.SetXY(cx, c.y);
                    cx += c.width + _columnGap;
                    content = cx - _columnGap;
                    break;
                case ListLayoutType.FlowHorizontal or ListLayoutType.FlowVertical:
                    float length = rows ? c.width : c.height;
                    // An item longer than the limit still gets a line of its own, since a line's
                    // first item never wraps. At width 320 with items of 100 and gaps of 10, the
                    // third ends at exactly 320 and stays; the fourth wraps.
                    if (inLine > 0 && (most > 0 ? inLine >= most : along + length > limit))
                    {
                        along = 0;
                        across += lineSize + acrossGap;
                        lineSize = 0;
                        inLine = 0;
                    }
                    if (rows)
                    {
                        c.SetXY(along, across);
                    }
                    else
                    {
                        c.SetXY(across, along);
                    }
                    along += length + alongGap;
                    lineSize = Math.Max(lineSize, rows ? c.height : c.width);
                    inLine++;
                    content = across + lineSize;
                    break;
            }
        }
        scrollPane.contentSize = content;
    }

    /// <summary>
    /// Brings the items of the lines in view (plus one) into the list: items still in view keep
    /// their object and are not rendered again; the others reuse objects that left the view.
    /// </summary>
    private void UpdateVirtualItems(bool forceRender)
    {
        int perLine = PerLine();
        float step = LineStep;
        int firstLine = Math.Max(0, (int)MathF.Floor(Math.Max(0, scrollPane.pos) / step));
        int linesInView = (int)MathF.Ceiling(scrollPane.viewSize / step) + 1;
        int start = Math.Min(_virtualCount, firstLine * perLine);
        int end = Math.Min(_virtualCount, (firstLine + linesInView) * perLine);
        if (!forceRender && start == _firstIndex && end - start == numChildren)
        {
            return;
        }

        var list = childList;
        _kept.Clear();
        _free.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            int item = _firstIndex + i;
            if (item >= start && item < end)
            {
                _kept[item] = list[i];
            }
            else
            {
                _free.Add(list[i]);
            }
        }
        _order.Clear();
        for (int item = start; item < end; item++)
        {
            bool reused = _kept.TryGetValue(item, out var o);
            if (!reused)
            {
                if (_free.Count > 0)
                {
                    o = _free[^1];
                    _free.RemoveAt(_free.Count - 1);
                }
                else
                {
                    o = GetFromPool();
                    // The child list is rewritten directly below, so the parent link and
                    // notification are made here by hand.
                    o.parent = this;
                    o.AddedToParent();
                }
            }
            int line = item / perLine, col = item % perLine;
            if (VerticalAxis)
            {
                o!.SetXY(col * CrossStep, line * step);
            }
            else
            {
                o!.SetXY(line * step, col * CrossStep);
            }
            // A recycled object still shows its former item, so it must be rendered again.
            // Selection is applied last and overrides what the renderer set on a selectable
            // button.
            if (!reused || forceRender)
            {
                itemRenderer!(item, o);
                renderCount++;
                ApplySelection(item, o);
            }
            _order.Add(o);
        }
        foreach (var o in _free)
        {
            o.parent = null;
            o.RemovedFromParent();
            ReturnToPool(o);
        }
        // Until here the child list and _firstIndex both describe the previous range, which is
        // also what a renderer sees if it maps indexes. They must change together.
        list.Clear();
        list.AddRange(_order);
        _firstIndex = start;
        Changed();
    }
}
