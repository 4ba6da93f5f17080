namespace Mewpan;

/// <summary>Base of every screen: its view, open state, open/close callbacks, child lookup and the horizontal slide.</summary>
public class BaseUI
{
    public GComponent view = null!;
    public bool _opening;
    public Action? close_callback;
    /// <summary>Runs as the screen starts closing, while it still slides out.</summary>
    public Action? closing_callback;
    public Action? open_callback;
    public bool enable_update;
    public bool is_animing;
    public float anim_speed;
    public float toX;
    public Action? cb;

    /// <summary>Longest frame a slide step counts, in seconds.</summary>
    public const float MaxSlideStep = 0.033333f;

    public bool IsOpen => _opening;

    /// <summary>The x that centres the view on the screen.</summary>
    public float CenterX => GRoot.inst.width * 0.5f - view.width * view.scaleX * 0.5f;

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

    /// <summary>Advances the slide; runs every frame while subscribed.</summary>
    public virtual void Update()
    {
        if (!is_animing)
        {
            return;
        }
        float step = Math.Min(Time.deltaTime, MaxSlideStep);
        float x = view.x + (toX - view.x) * step * anim_speed;
        view.x = x;
        if (Math.Abs(x - toX) < 5f)
        {
            view.x = toX;
            is_animing = false;
            DisableUpdate();
            var done = cb;
            cb = null;
            done?.Invoke();
        }
    }

    /// <summary>
    /// Slides the view out to x = <paramref name="to"/> and closes the screen when it lands (after
    /// <paramref name="landed"/>). From the first frame of the slide it takes no presses and whoever
    /// opened it has its input back: a leaving pop-up must not hold up the screen under it. A second
    /// call restarts the slide from where the view is.
    /// </summary>
    public void SlideOutAndClose(float to, float anim_speed, Action? landed = null)
    {
        view.touchable = false;
        closing_callback?.Invoke();
        PlayXAnim(view.x, to, () =>
        {
            landed?.Invoke();
            if (IsOpen)
            {
                PaneManager.CloseUI(this);
            }
        }, anim_speed);
    }

    /// <summary>The object at a path of names under the view ("part_feed/feed_zone"); the view itself for an empty path.</summary>
    public GObject? GetChild(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return view;
        }
        GObject? o = view;
        foreach (var segment in path.Split('/'))
        {
            if (o is null)
            {
                return null;
            }
            if (o is GComponent com)
            {
                o = com.GetChild(segment);
            }
        }
        return o;
    }

    /// <summary>The named controller of the component at a path; null for an empty controller name or a path that is not a component.</summary>
    public Controller? GetController(string? path, string? controller)
    {
        if (string.IsNullOrEmpty(controller))
        {
            return null;
        }
        return GetChild(path) is GComponent com ? com.GetController(controller) : null;
    }

    public void EnableUpdate()
    {
        if (enable_update)
        {
            return;
        }
        OpenUI.UI_UPDATE_EVENT += Update;
        enable_update = true;
    }

    public void DisableUpdate()
    {
        if (!enable_update)
        {
            return;
        }
        OpenUI.UI_UPDATE_EVENT -= Update;
        enable_update = false;
    }

    /// <summary>Slides the view from x = <paramref name="form"/> to <paramref name="to"/>; <paramref name="cb"/> runs when it lands.</summary>
    public void PlayXAnim(float form, float to, Action? cb, float anim_speed)
    {
        view.x = form;
        toX = to;
        this.cb = cb;
        this.anim_speed = anim_speed;
        is_animing = true;
        EnableUpdate();
    }
}
