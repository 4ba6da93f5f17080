using System.Numerics;

namespace Kiln.Input;

/// <summary>
/// Something that takes presses. Once pressed it holds the pointer (capture): it sees every move
/// and the release, wherever the pointer goes, until the button is let go. Points are window
/// pixels, origin top-left.
/// </summary>
public interface IPointerTarget
{
    void PointerDown(Vector2 point);

    void PointerMove(Vector2 point) { }

    /// <summary>The release; the target decides whether it still lies under the point (a click).</summary>
    void PointerUp(Vector2 point);

    /// <summary>The press was taken away (the target went inactive or the engine changed).</summary>
    void PointerCancel() { }

    /// <summary>Wheel turns over this target (positive: away from the player); false lets it go to the layers behind.</summary>
    bool PointerWheel(Vector2 point, float delta) => false;
}
