namespace Mewpan;

/// <summary>
/// Turns the first touch (or the left mouse button) into press events: started on the press,
/// every frame while it is held without moving more than <see cref="maxMoveDistance"/> pixels,
/// and ended on the release (also for a press that was dropped by moving).
/// </summary>
public sealed class LongPressDetector : Behaviour
{
    public float maxMoveDistance = 10f;

    public event Action? onLongPressStarted;
    public event Action? onLongPressing;
    public event Action? onLongPressEnded;

    public bool isPressing;
    public bool isLongPressing;
    public float pressStartTime;
    public Vector2 startPosition;

    protected override void Update()
    {
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    StartPress(touch.position);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    UpdatePress(touch.position);
                    break;
                default:
                    EndPress(touch.position);
                    break;
            }
        }
        else
        {
            var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            if (Input.GetMouseButtonDown(0))
            {
                StartPress(mouse);
            }
            else if (Input.GetMouseButton(0))
            {
                UpdatePress(mouse);
            }
            else if (Input.GetMouseButtonUp(0))
            {
                EndPress(mouse);
            }
        }
        if (isLongPressing)
        {
            onLongPressing?.Invoke();
        }
    }

    public void StartPress(Vector2 position)
    {
        isPressing = true;
        isLongPressing = false;
        pressStartTime = Time.time;
        startPosition = position;
        onLongPressStarted?.Invoke();
    }

    public void UpdatePress(Vector2 position)
    {
        if (!isPressing)
        {
            return;
        }
        if (Vector2.Distance(position, startPosition) > maxMoveDistance)
        {
            isPressing = false;
            isLongPressing = false;
        }
        else
        {
            isLongPressing = true;
        }
    }

    public void EndPress(Vector2 position)
    {
        isPressing = false;
        isLongPressing = false;
        onLongPressEnded?.Invoke();
    }
}
