using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

public enum FillMethod
{
    None, Horizontal, Vertical, Radial90, Radial180, Radial360,
}

/// <summary>
/// A package image, stretched to the object's size (or nine-sliced, or tiled, as the image
/// says), tinted by <see cref="color"/>, optionally filled only in part: from one side
/// (horizontal, vertical) or sweeping round its centre (radial).
/// </summary>
public class GImage : GObject, IColorGear
{
    private Color _color = Color.white;
    private float _fillAmount = 1f;
    private UiSprite? _sprite;
    private string _url = "";

    public FillMethod fillMethod = FillMethod.None;

    /// <summary>
    /// Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the top, 1 from the
    /// bottom. Radial90 turns about a corner: 0 top-left, 1 top-right, 2 bottom-left, 3
    /// bottom-right. Radial180 about the middle of an edge: 0 top, 1 bottom, 2 left, 3 right.
    /// Radial360 about the centre, starting 0 up, 1 down, 2 left, 3 right.
    /// </summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise on screen (else counter-clockwise, from the other end of their range).</summary>
    public bool fillClockwise = true;

    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            Changed();
        }
    }

    /// <summary>The part shown, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Math.Clamp(value, 0f, 1f);
            Changed();
        }
    }

    /// <summary>The package image shown ("ui://Pkg/name"); empty shows nothing.</summary>
    public string url
    {
        get => _url;
        set
        {
            _url = value ?? "";
            sprite = string.IsNullOrEmpty(_url) ? null : UIPackage.GetSpriteByURL(_url);
        }
    }

    public UiSprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            Changed();
        }
    }

    public override string icon
    {
        get => _url;
        set => url = value;
    }

    protected internal override void Draw(UiBatch batch, in Matrix3x2 m, float alpha)
    {
        if (_sprite is null || fillMethod != FillMethod.None && _fillAmount <= 0f)
        {
            return;
        }
        var c = ApplyGrey(_color) * alpha;
        var r = new Rect(0, 0, width, height);
        switch (fillMethod)
        {
            case FillMethod.None:
                batch.Sprite(m, r, _sprite, c);
                break;
            case FillMethod.Horizontal:
            {
                float w = width * _fillAmount;
                var part = fillOrigin == 0 ? new Rect(0, 0, w, height) : new Rect(width - w, 0, w, height);
                batch.SpritePart(m, r, part, _sprite, c);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = height * _fillAmount;
                var part = fillOrigin == 0 ? new Rect(0, 0, width, h) : new Rect(0, height - h, width, h);
                batch.SpritePart(m, r, part, _sprite, c);
                break;
            }
            default:
                batch.SpriteRadial(m, r, _sprite, c, fillMethod, fillOrigin, fillClockwise, _fillAmount);
                break;
        }
    }
}
