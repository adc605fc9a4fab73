using AppFramework.Lua;
using Engine;

namespace PlanetMap;

// The orbit camera driven by mouse and keys: the wheel or the zoom keys zoom, a held button turns the
// view with the pointer's motion. Button 1 (right, or two fingers) keeps the view where it was turned
// to; button 0 alone eases back once let go.
[NoHotfix]
public class SimpleRpgCamera : RpgCameraBase
{
    public KeyCode zoomInAlt = KeyCode.Home;
    public KeyCode zoomOutAlt = KeyCode.End;
    public float zoomAltDelay = 0.5f;

    protected float _zoom_in_timer;
    protected float _zoom_out_timer;

    protected override void ZoomInput()
    {
        var wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel < 0f || Input.GetKeyDown(zoomOutAlt) || _zoom_out_timer > zoomAltDelay) _wanted_distance += zoomSpeed;
        else if (wheel > 0f || Input.GetKeyDown(zoomInAlt) || _zoom_in_timer > zoomAltDelay) _wanted_distance -= zoomSpeed;
        // A zoom key held past the delay repeats every step.
        _zoom_out_timer = Input.GetKey(zoomOutAlt) ? _zoom_out_timer + Time.deltaTime : 0f;
        _zoom_in_timer = Input.GetKey(zoomInAlt) ? _zoom_in_timer + Time.deltaTime : 0f;
    }

    protected override void Rotate()
    {
        var left = Input.GetMouseButton(0);
        var right = Input.GetMouseButton(1);
        if (!allowRotation || (!left && !right)) ReturnToOrigin();
        else if (_controllable) TakeInput(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"), right);
    }

    protected override Vector3 WantedPosition() =>
        target!.position + _rotation * new Vector3(targetOffset.x, 0f, -CollisionGap - _wanted_distance) + new Vector3(0f, targetOffset.y, 0f);
}
