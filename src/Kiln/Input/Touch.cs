using System.Numerics;

namespace Kiln.Input;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger on the screen, in screen pixels (origin bottom-left).</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
