namespace Engine.Gestures;

// What the recogniser saw in one frame; positions in pixels from the bottom-left, like touches.
public sealed class Gesture
{
    public GestureType type;
    public int fingerCount;
    public Vector2 position;
    public Vector2 startPosition;
    public Vector2 deltaPosition;
    // Seconds since the touch began.
    public float actionTime;
    // By how many pixels the distance between two fingers changed in this frame (always positive).
    public float deltaPinch;
    // Degrees the line between two fingers turned in this frame, anticlockwise positive.
    public float twistAngle;
    // The scene object a tap hit, when it hit one.
    public GameObject? pickedObject;
    public bool isOverGui;
}
