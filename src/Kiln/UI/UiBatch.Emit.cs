using System.Numerics;
using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

public sealed partial class UiBatch
{
    public void Fill(in Matrix3x2 m, Rect local, Color color, float radius) { }

    public void Sprite(in Matrix3x2 m, Rect local, UiSprite sprite, Color color) { }

    public void SpritePart(in Matrix3x2 m, Rect full, Rect part, UiSprite sprite, Color color) { }

    public void SpriteRadial(in Matrix3x2 m, Rect local, UiSprite sprite, Color color, FillMethod method, int origin, bool clockwise, float amount) { }

    public void Texture(in Matrix3x2 m, Rect local, UiTexture texture, Rect source, Color color) { }

    public void Text(in Matrix3x2 m, Vector2 origin, UiTextLayout layout, Color color, float outline, Color outlineColor) { }
}
