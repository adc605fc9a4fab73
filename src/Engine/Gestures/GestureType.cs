/*
 * None comes first, so a new Gesture starts as None.
 */
namespace Engine.Gestures;

public enum GestureType
{
    None,
    TouchStart,
    Drag,
    TouchUp,
    SimpleTap,
    Pinch,
    Twist,
    TwoFingerDrag,
}
