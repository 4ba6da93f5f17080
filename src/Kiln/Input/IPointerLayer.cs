using System.Numerics;

namespace Kiln.Input;

/// <summary>
/// A UI that takes pointer presses (the built-in UI, the toolkit root). The router asks layers
/// front-most first and gives the press to the first target found.
/// </summary>
public interface IPointerLayer
{
    /// <summary>Higher layers are in front of lower ones.</summary>
    int PointerOrder { get; }

    /// <summary>The front-most target of this layer under a point in window pixels (origin top-left), or null.</summary>
    IPointerTarget? HitTest(Vector2 point);
}
