using System.Numerics;

namespace Kiln.UI;

public enum ButtonMode
{
    Common, Check, Radio,
}

/// <summary>
/// A clickable component. Its child "title" shows <see cref="title"/>, its child "icon" shows
/// <see cref="icon"/>. It takes touches over its whole rectangle. While pressed it shrinks a
/// little about its centre, and its controller "button", when it has one, shows the page
/// "down" ("up" otherwise; selected check and radio buttons stay "down"). A button with a
/// <see cref="relatedController"/> selects <see cref="relatedPageId"/> of it when clicked and
/// shows itself selected while that page is.
/// </summary>
public class GButton : GComponent
{
    private bool _selected;
    private bool _down;
    private EventListener? _onChanged;

    public GButton()
    {
        opaque = true;
    }

    public ButtonMode mode = ButtonMode.Common;

    /// <summary>Scale of the pressed look (1: none).</summary>
    public float downScale = 0.94f;

    public bool changeStateOnClick = true;

    public Controller? relatedController;

    public string relatedPageId = "";

    /// <summary>Raised when a check or radio button's selection changes by a click.</summary>
    public EventListener onChanged => _onChanged ??= new EventListener(this, "onChanged");

    public bool isDown => _down;

    public string title
    {
        get => GetChild("title")?.text ?? _title;
        set
        {
            _title = value ?? "";
            if (GetChild("title") is GObject t)
            {
                t.text = _title;
            }
        }
    }

    private string _title = "";
    private string _icon = "";

    public override string text
    {
        get => title;
        set => title = value;
    }

    public override string icon
    {
        get => GetChild("icon")?.icon ?? _icon;
        set
        {
            _icon = value ?? "";
            if (GetChild("icon") is GObject i)
            {
                i.icon = _icon;
            }
        }
    }

    public GTextField? GetTextField() => GetChild("title") as GTextField;

    public bool selected
    {
        get => _selected;
        set
        {
            if (mode == ButtonMode.Common || _selected == value)
            {
                return;
            }
            _selected = value;
            UpdateState();
            if (relatedController is not null && value && relatedController.HasPage(relatedPageId))
            {
                relatedController.selectedPage = relatedPageId;
            }
        }
    }

    /// <summary>Acts as if clicked (listeners run).</summary>
    public void FireClick() => onClick.Call();

    protected internal override GObject? HitTest(Vector2 local)
        => local.X >= 0 && local.Y >= 0 && local.X < width && local.Y < height ? this : null;

    protected internal override void HandleTouchBegin(EventContext context)
    {
        if (ReferenceEquals(context.initiator, this))
        {
            _down = true;
            UpdateState();
        }
    }

    protected internal override void HandleTouchEnd(EventContext context, bool cancelled)
    {
        if (_down)
        {
            _down = false;
            UpdateState();
        }
    }

    protected internal override void HandleClick(EventContext context)
    {
        if (!ReferenceEquals(context.initiator, this) || !changeStateOnClick)
        {
            return;
        }
        if (mode == ButtonMode.Check)
        {
            selected = !_selected;
            _onChanged?.Call();
        }
        else if (mode == ButtonMode.Radio && !_selected)
        {
            selected = true;
            _onChanged?.Call();
        }
        else if (mode == ButtonMode.Common && relatedController is not null && relatedController.HasPage(relatedPageId))
        {
            relatedController.selectedPage = relatedPageId;
        }
    }

    protected override void OnParentControllerChanged(Controller c)
    {
        if (ReferenceEquals(c, relatedController) && mode != ButtonMode.Common)
        {
            _selected = c.selectedPage == relatedPageId;
            UpdateState();
        }
    }

    protected internal override void AddedToParent()
    {
        if (GetChild("title") is GObject t && _title.Length > 0)
        {
            t.text = _title;
        }
    }

    private void UpdateState()
    {
        var c = GetController("button");
        if (c is not null)
        {
            string page = _down || _selected ? "down" : "up";
            if (c.HasPage(page))
            {
                c.selectedPage = page;
            }
        }
        Changed();
    }

    protected internal override void Draw(UiBatch batch, in Matrix3x2 m, float alpha)
    {
        if (_down && downScale != 1f)
        {
            var centre = new Vector2(width / 2f, height / 2f);
            var pressed = Matrix3x2.CreateScale(downScale, downScale, centre) * m;
            base.Draw(batch, pressed, alpha);
            return;
        }
        base.Draw(batch, m, alpha);
    }
}
