using System.Globalization;

namespace Kiln.UI;

public enum ProgressTitleType
{
    Percent, ValueAndMax, Value, Max,
}

/// <summary>
/// A bar showing <see cref="value"/> between <see cref="min"/> and <see cref="max"/>: its child
/// "bar" fills (an image with a fill method fills by amount; anything else grows in width from
/// its designed width), and its child "title" shows the value.
/// </summary>
public class GProgressBar : GComponent
{
    private double _min, _max = 100, _value;
    private float _barFullWidth = -1f;

    public ProgressTitleType titleType = ProgressTitleType.Percent;

    public double min
    {
        get => _min;
        set
        {
            _min = value;
            Update();
        }
    }

    public double max
    {
        get => _max;
        set
        {
            _max = value;
            Update();
        }
    }

    public double value
    {
        get => _value;
        set
        {
            _value = value;
            Update();
        }
    }

    /// <summary>0..1 of the way from min to max.</summary>
    public float percent => _max > _min ? (float)Math.Clamp((_value - _min) / (_max - _min), 0, 1) : 0f;

    public void Update()
    {
        if (GetChild("bar") is GObject bar)
        {
            if (_barFullWidth < 0)
            {
                _barFullWidth = bar.width;
            }
            if (bar is GImage { fillMethod: not FillMethod.None } img)
            {
                img.fillAmount = percent;
            }
            else
            {
                bar.width = _barFullWidth * percent;
                bar.visible = percent > 0f || _barFullWidth <= 0f;
            }
        }
        if (GetChild("title") is GObject title)
        {
            title.text = titleType switch
            {
                ProgressTitleType.ValueAndMax => $"{Math.Round(_value).ToString(CultureInfo.InvariantCulture)}/{Math.Round(_max).ToString(CultureInfo.InvariantCulture)}",
                ProgressTitleType.Value => Math.Round(_value).ToString(CultureInfo.InvariantCulture),
                ProgressTitleType.Max => Math.Round(_max).ToString(CultureInfo.InvariantCulture),
                _ => Math.Round(percent * 100).ToString(CultureInfo.InvariantCulture) + "%",
            };
        }
        Changed();
    }
}
