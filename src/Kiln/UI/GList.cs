using System.Numerics;

namespace Kiln.UI;

public enum ListLayoutType
{
    SingleColumn, SingleRow, FlowHorizontal, FlowVertical,
}

public enum ListSelectionMode
{
    Single, Multiple, None,
}

/// <summary>
/// A scrolling list of items made from <see cref="defaultItem"/>. Set <see cref="numItems"/> and
/// an <see cref="itemRenderer"/> that fills item i. A virtual list (<see cref="SetVirtual"/>)
/// holds only the items in view plus one line and gives them to the renderer again as they
/// scroll; all its items share the default item's size. Clicking an item raises
/// <see cref="onClickItem"/> with the item as the context's data, and selects it.
/// </summary>
public partial class GList : GComponent
{
    private readonly Dictionary<string, Stack<GObject>> _pool = new();
    private readonly HashSet<int> _selected = new();
    private ListLayoutType _layout = ListLayoutType.SingleColumn;
    private float _lineGap, _columnGap;
    private int _columnCount, _lineCount;
    private bool _layoutDirty = true;
    private EventListener? _onClickItem;

    public GList()
    {
        opaque = true;
        clipping = true;
        scrollPane = new ScrollPane(this, true);
    }

    /// <summary>The url of the item component ("ui://Pkg/item").</summary>
    public string defaultItem = "";

    /// <summary>Fills item <c>index</c> into the given object.</summary>
    public Action<int, GObject>? itemRenderer;

    /// <summary>The url of item i, when items differ (otherwise <see cref="defaultItem"/>).</summary>
    public Func<int, string>? itemProvider;

    public ListSelectionMode selectionMode = ListSelectionMode.Single;

    public ScrollPane scrollPane { get; }

    public EventListener onClickItem => _onClickItem ??= new EventListener(this, "onClickItem");

    public ListLayoutType layout
    {
        get => _layout;
        set
        {
            _layout = value;
            scrollPane.vertical = value is ListLayoutType.SingleColumn or ListLayoutType.FlowHorizontal;
            SetLayoutDirty();
        }
    }

    public float lineGap { get => _lineGap; set { _lineGap = value; SetLayoutDirty(); } }

    public float columnGap { get => _columnGap; set { _columnGap = value; SetLayoutDirty(); } }

    /// <summary>Items per line of a flow layout (0: as many as fit).</summary>
    public int columnCount { get => _columnCount; set { _columnCount = value; SetLayoutDirty(); } }

    public int lineCount { get => _lineCount; set { _lineCount = value; SetLayoutDirty(); } }

    public bool isVirtual { get; private set; }

    public override System.Numerics.Matrix3x2 childrenOffsetMatrix
        => scrollPane.vertical ? Matrix3x2.CreateTranslation(0, -scrollPane.pos) : Matrix3x2.CreateTranslation(-scrollPane.pos, 0);

    /// <summary>The number of items; setting it creates or recycles items and renders them.</summary>
    public int numItems
    {
        get => isVirtual ? _virtualCount : numChildren;
        set
        {
            value = Math.Max(0, value);
            if (isVirtual)
            {
                SetVirtualCount(value);
                return;
            }
            while (numChildren > value)
            {
                RemoveChildToPoolAt(numChildren - 1);
            }
            while (numChildren < value)
            {
                AddItemFromPool(itemProvider?.Invoke(numChildren));
            }
            if (itemRenderer is not null)
            {
                for (int i = 0; i < value; i++)
                {
                    itemRenderer(i, GetChildAt(i));
                    ApplySelection(i, GetChildAt(i));
                }
            }
            SetLayoutDirty();
        }
    }

    /// <summary>The first selected item index, or -1; setting selects only that item.</summary>
    public int selectedIndex
    {
        get
        {
            int best = -1;
            foreach (var i in _selected)
            {
                if (best < 0 || i < best)
                {
                    best = i;
                }
            }
            return best;
        }
        set
        {
            _selected.Clear();
            if (value >= 0)
            {
                _selected.Add(value);
            }
            RefreshSelection();
        }
    }

    public IReadOnlyCollection<int> selection => _selected;

    public void AddSelection(int index, bool scrollItToView = false)
    {
        if (selectionMode == ListSelectionMode.Single)
        {
            _selected.Clear();
        }
        _selected.Add(index);
        RefreshSelection();
        if (scrollItToView)
        {
            ScrollToView(index);
        }
    }

    public void RemoveSelection(int index)
    {
        _selected.Remove(index);
        RefreshSelection();
    }

    public void ClearSelection()
    {
        _selected.Clear();
        RefreshSelection();
    }

    /// <summary>An item from the pool (or newly made) for a url, not yet in the list.</summary>
    public GObject GetFromPool(string? url = null)
    {
        url = string.IsNullOrEmpty(url) ? defaultItem : url;
        if (_pool.TryGetValue(url, out var stack) && stack.Count > 0)
        {
            var o = stack.Pop();
            o.visible = true;
            return o;
        }
        var made = UIPackage.CreateObjectFromURL(url)
            ?? throw new InvalidOperationException($"list '{name}': no item at '{url}'");
        return made;
    }

    public void ReturnToPool(GObject item)
    {
        var key = string.IsNullOrEmpty(item.resourceURL) ? defaultItem : item.resourceURL;
        if (!_pool.TryGetValue(key, out var stack))
        {
            _pool[key] = stack = new Stack<GObject>();
        }
        stack.Push(item);
    }

    public GObject AddItemFromPool(string? url = null)
    {
        var o = GetFromPool(url);
        AddChild(o);
        return o;
    }

    public void RemoveChildToPoolAt(int index)
    {
        var o = RemoveChildAt(index);
        ReturnToPool(o);
    }

    public void RemoveChildToPool(GObject child)
    {
        int i = GetChildIndex(child);
        if (i >= 0)
        {
            RemoveChildToPoolAt(i);
        }
    }

    public void RemoveChildrenToPool()
    {
        for (int i = numChildren - 1; i >= 0; i--)
        {
            RemoveChildToPoolAt(i);
        }
    }

    /// <summary>The item index shown by a child (the same index in a plain list).</summary>
    public int ChildIndexToItemIndex(int index) => isVirtual ? (index >= 0 && index < numChildren ? _firstIndex + index : -1) : index;

    /// <summary>The child showing an item, or -1 when that item is not in view (virtual lists).</summary>
    public int ItemIndexToChildIndex(int index)
    {
        if (!isVirtual)
        {
            return index;
        }
        int child = index - _firstIndex;
        return child >= 0 && child < numChildren ? child : -1;
    }

    /// <summary>Scrolls so an item is in view (at the start with <paramref name="setFirst"/>).</summary>
    public void ScrollToView(int index, bool ani = false, bool setFirst = false)
    {
        EnsureLayout();
        var (start, length) = ItemSpan(index);
        float pos = scrollPane.pos;
        if (setFirst || start < pos)
        {
            pos = start;
        }
        else if (start + length > pos + scrollPane.viewSize)
        {
            pos = start + length - scrollPane.viewSize;
        }
        scrollPane.SetPos(pos, ani);
    }

    protected internal override void HandleTouchBegin(EventContext context) => scrollPane.TouchBegin(context.position);

    protected internal override void HandleTouchMove(EventContext context) => scrollPane.TouchMove(context.position);

    protected internal override void HandleTouchEnd(EventContext context, bool cancelled) => scrollPane.TouchEnd();

    protected internal override bool HandleWheel(float delta) => scrollPane.Wheel(delta);

    protected internal override void HandleClick(EventContext context)
    {
        GObject? item = context.initiator;
        while (item is not null && !ReferenceEquals(item.parent, this))
        {
            item = item.parent;
        }
        if (item is null)
        {
            return;
        }
        int index = ChildIndexToItemIndex(GetChildIndex(item));
        if (selectionMode != ListSelectionMode.None)
        {
            if (selectionMode == ListSelectionMode.Multiple && _selected.Contains(index))
            {
                RemoveSelection(index);
            }
            else
            {
                AddSelection(index);
            }
        }
        var ctx = new EventContext();
        ctx.Reset(item, item, context.position);
        onClickItem.Invoke(ctx);
    }

    protected override void OnSizeChanged() => SetLayoutDirty();

    protected internal override void ChildStateChanged(GObject child)
    {
        base.ChildStateChanged(child);
        if (!isVirtual)
        {
            SetLayoutDirty();
        }
    }

    protected internal override void Draw(UiBatch batch, in Matrix3x2 m, float alpha)
    {
        EnsureLayout();
        base.Draw(batch, m, alpha);
    }

    protected internal override GObject? HitTest(Vector2 local)
    {
        EnsureLayout();
        return base.HitTest(local);
    }

    private void SetLayoutDirty()
    {
        _layoutDirty = true;
        Changed();
    }

    private void RefreshSelection()
    {
        for (int i = 0; i < numChildren; i++)
        {
            ApplySelection(ChildIndexToItemIndex(i), GetChildAt(i));
        }
    }

    private void ApplySelection(int index, GObject item)
    {
        if (item is GButton b && b.mode != ButtonMode.Common)
        {
            b.selected = _selected.Contains(index);
        }
    }
}
