namespace Engine;

// One finger on the screen; positions in pixels from the bottom-left corner, like the pointer.
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}
