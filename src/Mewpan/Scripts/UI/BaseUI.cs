namespace Mewpan;

/// <summary>Base of every screen: open state, open/close callbacks and the horizontal slide.</summary>
public class BaseUI
{
    public object? view;
    public bool _opening;
    public Action? close_callback;
    public Action? open_callback;
    public bool enable_update;
    public bool is_animing;
    public float anim_speed;
    public float toX;
    public Action? cb;

    public bool IsOpen => _opening;

    /// <summary>The name the page manager's warnings use.</summary>
    public virtual string ViewName => GetType().Name;

    public virtual void Init() { }

    public virtual void OpenView()
    {
        _opening = true;
        open_callback?.Invoke();
    }

    public virtual void CloseView()
    {
        _opening = false;
        close_callback?.Invoke();
    }

    public virtual void Update() { }
}
