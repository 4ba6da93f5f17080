/*
 * Turns presses and drags into a number between min and max, and lays out the optional children
 * "bar", "grip" and "title" from it. Touch begin and touch move both go to DragTo, which maps the
 * point to a number and assigns it through value; that setter clamps and calls Update, which
 * places the children. DragTo and Update share the bar's full width, measured by the first Update
 * that finds a bar.
 */
using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// A horizontal slider: the child "bar" grows to the value, the child "grip" sits at its end,
/// and a press anywhere on the slider, then a drag, sets the value. <see cref="onChanged"/> is
/// raised for every change made by the player.
/// </summary>
public class GSlider : GComponent
{
    private double _min, _max = 100, _value;
    private float _barFullWidth = -1f;
    private EventListener? _onChanged;

    public GSlider()
    {
        opaque = true;
    }

    public bool wholeNumbers;

    public EventListener onChanged => _onChanged ??= new EventListener(this, "onChanged");

    public double min { get => _min; set { _min = value; Update(); } }

    public double max { get => _max; set { _max = value; Update(); } }

    public double value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, _min, _max);
            Update();
        }
    }

    public float percent => _max > _min ? (float)((_value - _min) / (_max - _min)) : 0f;

    /// <summary>
    /// Answers with the slider itself, so a press over the bar or grip also reaches DragTo.
    /// </summary>
    protected internal override GObject? HitTest(Vector2 local)
        => local.X >= 0 && local.Y >= 0 && local.X < width && local.Y < height ? this : null;

    protected internal override void HandleTouchBegin(EventContext context) => DragTo(context.position);

    protected internal override void HandleTouchMove(EventContext context) => DragTo(context.position);

    private void DragTo(Vector2 rootPoint)
    {
        var bar = GetChild("bar");
        float start = bar?.x ?? 0f;
        float full = _barFullWidth > 0 ? _barFullWidth : width;
        float local = RootToLocal(rootPoint).X;
        // With start 10, full 200 and a range of 0 to 100, local 60 gives 50 / 200 = 0.25, so v is
        // 25.
        double v = _min + (_max - _min) * Math.Clamp((local - start) / full, 0f, 1f);
        if (wholeNumbers)
        {
            v = Math.Round(v);
        }
        // Assigning value from code raises no event; only this path does.
        if (v != _value)
        {
            value = v;
            _onChanged?.Call();
        }
    }

    public void Update()
    {
        var bar = GetChild("bar");
        if (bar is not null)
        {
            // Measured before the first shrink, because afterwards bar.width is only the filled
            // part.
            if (_barFullWidth < 0)
            {
                _barFullWidth = bar.width;
            }
            bar.width = _barFullWidth * percent;
        }
        if (GetChild("grip") is GObject grip)
        {
            float start = bar?.x ?? 0f;
            float full = _barFullWidth > 0 ? _barFullWidth : width;
            grip.x = start + full * percent - grip.width / 2f;
        }
        if (GetChild("title") is GObject title)
        {
            title.text = Math.Round(_value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Changed();
    }
}
