namespace Kiln.UI;

/// <summary>Something the root advances once per frame (transitions, scrolling, the caret).</summary>
internal interface ITicker
{
    void Tick(float dt);
}
