using AppFramework.Lua;
using Engine;

namespace PlanetMap;

// The orbit camera driven by touches: two fingers zoom by the change of their distance, the first
// finger's motion turns the view. One finger keeps the view where it was turned to; with two the view
// eases back once they lift.
[NoHotfix]
public class MobileSimpleRpgCamera : RpgCameraBase
{
    protected float _previous_distance;

    // The pair measured at the last step: a new pair (also one that went down between two steps) is
    // only measured, never zoomed by.
    private (int, int)? pair;

    protected override void ZoomInput()
    {
        if (Input.touchCount != 2)
        {
            pair = null;
            return;
        }
        Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
        var now = Vector2.Distance(a.position, b.position);
        var ids = (a.fingerId, b.fingerId);
        if (a.phase == TouchPhase.Began || b.phase == TouchPhase.Began || pair != ids)
        {
            pair = ids;
            _previous_distance = now;
            return;
        }
        if (a.phase != TouchPhase.Moved && b.phase != TouchPhase.Moved) return;
        _wanted_distance -= (_previous_distance - now) * zoomSpeed;
        _previous_distance = now;
    }

    protected override void Rotate()
    {
        var count = Input.touchCount;
        if (allowRotation && count >= 1 && Input.GetTouch(0).phase == TouchPhase.Moved)
        {
            if (!_controllable) return;
            var delta = Input.GetTouch(0).deltaPosition;
            TakeInput(delta.x, delta.y, count == 1);
        }
        else if (count == 0 || !_controllable) ReturnToOrigin();
    }

    protected override Vector3 WantedPosition() => target!.position + _rotation * new Vector3(0f, 0f, -CollisionGap - _wanted_distance);
}
