using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>How a loader fits its content into its rectangle.</summary>
public enum FillType
{
    /// <summary>The content's own size, placed by the alignment.</summary>
    None,

    /// <summary>Scaled to fit whole, keeping its shape.</summary>
    Scale,
    ScaleMatchHeight,
    ScaleMatchWidth,

    /// <summary>Stretched to the rectangle.</summary>
    ScaleFree,

    /// <summary>Scaled to cover the rectangle, keeping its shape (parts may stick out).</summary>
    ScaleNoBorder,
}

/// <summary>
/// Shows content by url: a package image or component ("ui://Pkg/item"), or an image by asset
/// address through <see cref="externalLoader"/>; or a texture set directly. An empty url shows
/// nothing.
/// </summary>
public class GLoader : GObject, IColorGear
{
    private string _url = "";
    private UiSprite? _sprite;
    private UiTexture? _texture;
    private GComponent? _component;
    private Color _color = Color.white;

    /// <summary>Loads a texture for an address that is not a package url (set by the game's asset side).</summary>
    public static Func<string, UiTexture?>? externalLoader { get; set; }

    public FillType fill = FillType.None;
    public AlignType align = AlignType.Left;
    public VertAlignType verticalAlign = VertAlignType.Top;

    /// <summary>Take the content's size when it loads (only with <see cref="FillType.None"/>).</summary>
    public bool autoSize;

    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            Changed();
        }
    }

    public string url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url)
            {
                return;
            }
            _url = value;
            Load();
        }
    }

    public override string icon
    {
        get => url;
        set => url = value;
    }

    /// <summary>A texture shown directly (clears the url).</summary>
    public UiTexture? texture
    {
        get => _texture;
        set
        {
            Clear();
            _url = "";
            _texture = value;
            Loaded(value?.width ?? 0, value?.height ?? 0);
        }
    }

    /// <summary>The component shown when the url named one.</summary>
    public GComponent? component => _component;

    public UiSprite? sprite => _sprite;

    /// <summary>The content's own size (zero when there is none).</summary>
    public Vector2 contentSize { get; private set; }

    private void Load()
    {
        Clear();
        if (_url.Length == 0)
        {
            Changed();
            return;
        }
        if (_url.StartsWith(UIPackage.URL_PREFIX, StringComparison.Ordinal))
        {
            var item = UIPackage.GetItemByURL(_url);
            if (item?.sprite is not null && UIPackage.GetSpriteByURL(_url) is UiSprite s)
            {
                _sprite = s;
                Loaded(s.width, s.height);
            }
            else if (item is not null && UIPackage.CreateObjectFromURL(_url) is GComponent com)
            {
                _component = com;
                Loaded(com.width, com.height);
            }
            else
            {
                Kiln.App.Debug.LogWarning($"GLoader '{name}': nothing at '{_url}'");
            }
            return;
        }
        _texture = externalLoader?.Invoke(_url);
        if (_texture is null)
        {
            Kiln.App.Debug.LogWarning($"GLoader '{name}': cannot load '{_url}'");
        }
        Loaded(_texture?.width ?? 0, _texture?.height ?? 0);
    }

    private void Clear()
    {
        _sprite = null;
        _texture = null;
        _component?.Dispose();
        _component = null;
        contentSize = Vector2.Zero;
    }

    private void Loaded(float w, float h)
    {
        contentSize = new Vector2(w, h);
        if (autoSize && fill == FillType.None && w > 0)
        {
            SetSize(w, h);
        }
        Changed();
    }

    /// <summary>Where the content goes inside the loader, in the loader's units.</summary>
    public Rect ContentRect()
    {
        float cw = contentSize.X, ch = contentSize.Y;
        if (cw <= 0 || ch <= 0)
        {
            return new Rect(0, 0, 0, 0);
        }
        float sx = 1, sy = 1;
        switch (fill)
        {
            case FillType.Scale:
                sx = sy = Math.Min(width / cw, height / ch);
                break;
            case FillType.ScaleMatchHeight:
                sx = sy = height / ch;
                break;
            case FillType.ScaleMatchWidth:
                sx = sy = width / cw;
                break;
            case FillType.ScaleFree:
                sx = width / cw;
                sy = height / ch;
                break;
            case FillType.ScaleNoBorder:
                sx = sy = Math.Max(width / cw, height / ch);
                break;
        }
        float w = cw * sx, h = ch * sy;
        float x = align switch { AlignType.Center => (width - w) / 2, AlignType.Right => width - w, _ => 0 };
        float y = verticalAlign switch { VertAlignType.Middle => (height - h) / 2, VertAlignType.Bottom => height - h, _ => 0 };
        return new Rect(x, y, w, h);
    }

    protected internal override void Draw(UiBatch batch, in Matrix3x2 m, float alpha)
    {
        var r = ContentRect();
        if (r.width <= 0)
        {
            return;
        }
        var c = ApplyGrey(_color) * alpha;
        if (_sprite is not null)
        {
            batch.Sprite(m, r, _sprite, c);
        }
        else if (_texture is not null)
        {
            batch.Texture(m, r, _texture, new Rect(0, 0, _texture.width, _texture.height), c);
        }
        else if (_component is not null)
        {
            var cm = Matrix3x2.CreateScale(r.width / _component.width, r.height / _component.height) * Matrix3x2.CreateTranslation(r.x, r.y) * m;
            _component.Draw(batch, cm, alpha);
        }
    }
}
