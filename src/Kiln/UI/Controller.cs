namespace Kiln.UI;

/// <summary>
/// Named pages of a component, one selected at a time. Children with gears bound to the
/// controller change their look, place, size, colour, text or icon when the page changes.
/// </summary>
public sealed class Controller
{
    private readonly List<string> _pages = new();
    private int _selectedIndex = -1;
    private EventListener? _onChanged;

    public Controller(string name, params string[] pages)
    {
        this.name = name;
        foreach (var p in pages)
        {
            AddPage(p);
        }
    }

    public string name { get; }

    /// <summary>The component that owns the controller (set when added to it).</summary>
    public GComponent? parent { get; internal set; }

    public int pageCount => _pages.Count;

    public int previousIndex { get; private set; } = -1;

    /// <summary>Raised after the selected page changed through <see cref="selectedIndex"/> or <see cref="selectedPage"/>.</summary>
    public EventListener onChanged => _onChanged ??= new EventListener(parent, "onChanged");

    /// <summary>The selected page's index (-1 without pages); setting it applies the gears and raises <see cref="onChanged"/>.</summary>
    public int selectedIndex
    {
        get => _selectedIndex;
        set
        {
            if (SetIndex(value))
            {
                _onChanged?.Call(this);
            }
        }
    }

    /// <summary>The selected page's name; an unknown name changes nothing.</summary>
    public string selectedPage
    {
        get => _selectedIndex >= 0 ? _pages[_selectedIndex] : "";
        set
        {
            int i = _pages.IndexOf(value);
            if (i >= 0)
            {
                selectedIndex = i;
            }
        }
    }

    /// <summary>Selects a page without raising <see cref="onChanged"/> (the gears still follow).</summary>
    public void SetSelectedIndex(int index) => SetIndex(index);

    public void SetSelectedPage(string page)
    {
        int i = _pages.IndexOf(page);
        if (i >= 0)
        {
            SetIndex(i);
        }
    }

    public string GetPageName(int index) => _pages[index];

    public int GetPageIndex(string page) => _pages.IndexOf(page);

    public bool HasPage(string page) => _pages.Contains(page);

    public void AddPage(string page)
    {
        if (string.IsNullOrEmpty(page) || _pages.Contains(page))
        {
            throw new ArgumentException($"controller '{name}': page names must be unique and not empty ('{page}')");
        }
        _pages.Add(page);
        if (_selectedIndex < 0)
        {
            _selectedIndex = 0;
        }
    }

    private bool SetIndex(int index)
    {
        if (_pages.Count == 0)
        {
            return false;
        }
        if (index < 0 || index >= _pages.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"controller '{name}' has {_pages.Count} pages, not page {index}");
        }
        if (index == _selectedIndex)
        {
            return false;
        }
        previousIndex = _selectedIndex;
        _selectedIndex = index;
        parent?.ApplyControllerToChildren(this);
        return true;
    }
}
