namespace Kiln.UI;

/// <summary>A gear of one value per page.</summary>
public abstract class GearValue<T> : GearBase
{
    private readonly Dictionary<string, T> _values = new();
    private T _default = default!;

    protected GearValue(GObject owner) : base(owner) { }

    public void SetValue(string page, T value)
    {
        _values[page] = value;
        Apply();
    }

    public bool TryGetValue(string page, out T value) => _values.TryGetValue(page, out value!);

    protected override void Init() => _default = Read();

    protected internal override void Apply()
    {
        if (controller is null)
        {
            return;
        }
        Write(_values.TryGetValue(controller.selectedPage, out var v) ? v : _default);
    }

    protected abstract T Read();

    protected abstract void Write(T value);
}
