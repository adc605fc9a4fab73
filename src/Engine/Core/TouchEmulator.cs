namespace Engine.Core;

// Touches made from a mouse and keys, for a desktop without a touch screen:
// the left button is finger 0; the right button is two fingers side by side that follow the pointer (a
// two-finger pan); the wheel spreads or closes two fingers around the pointer (a pinch), and Ctrl+wheel
// or the keys Q and E turn them (a twist). A pinch or twist lifts its fingers once the input rests.
internal sealed class TouchEmulator
{
    public const float PairSpacing = 120f;
    public const float PinchStartDistance = 240f;
    public const float PinchPerNotch = 30f;
    public const float MinPinchDistance = 20f;
    public const float TwistPerNotch = 15f;
    public const float TwistKeySpeed = 90f;
    public const float GestureRest = 0.25f;
    public const KeyCode TwistLeftKey = KeyCode.Q;
    public const KeyCode TwistRightKey = KeyCode.E;

    private readonly Vector2[] before = new Vector2[2];
    // This frame's finger positions, kept from frame to frame so a frame makes no garbage.
    private readonly List<Vector2> positions = new(2);
    private int fingersBefore;
    private bool pairActive, pairFromButton;
    private Vector2 pairCentre;
    private float pairDistance, pairAngle, pairRest, pendingPinch, pendingTwist;

    public void Build(List<Touch> touches, Vector2 pointer, bool left, bool right, float wheel, bool ctrl, int twistKeys, float dt)
    {
        var twist = (ctrl ? wheel * TwistPerNotch : 0f) + twistKeys * TwistKeySpeed * dt;
        var pinch = ctrl ? 0f : wheel * PinchPerNotch;
        var gestureInput = twist != 0f || pinch != 0f;
        var starting = false;
        if (pairActive && pairFromButton && !right && !gestureInput)
        {
            // Letting go of the right button lifts both fingers at once.
            pairActive = false;
        }
        else if (right || gestureInput)
        {
            if (!pairActive)
            {
                // The first frame only puts the fingers down; the change shows from the next frame on.
                pairActive = true;
                starting = true;
                pairCentre = pointer;
                pairDistance = right ? PairSpacing : PinchStartDistance;
                pairAngle = 0f;
                (pendingPinch, pendingTwist) = (pinch, twist);
            }
            pairFromButton = right;
            pairRest = 0f;
        }
        else if (pairActive)
        {
            pairRest += dt;
        }

        positions.Clear();
        if (pairActive && (pairFromButton || pairRest < GestureRest))
        {
            if (!starting)
            {
                pairDistance = MathF.Max(MinPinchDistance, pairDistance + pinch + pendingPinch);
                pairAngle += twist + pendingTwist;
                (pendingPinch, pendingTwist) = (0f, 0f);
            }
            if (right) pairCentre = pointer;
            var rad = pairAngle * Mathf.Deg2Rad;
            var half = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (pairDistance / 2f);
            positions.Add(pairCentre - half);
            positions.Add(pairCentre + half);
        }
        else
        {
            pairActive = false;
            if (left) positions.Add(pointer);
        }
        // A change of gesture (one finger to two) lifts the old fingers first.
        if (fingersBefore > 0 && positions.Count > 0 && positions.Count != fingersBefore)
        {
            EndAll(touches);
            return;
        }
        for (var i = 0; i < positions.Count; i++)
        {
            var had = i < fingersBefore;
            var delta = had ? positions[i] - before[i] : Vector2.zero;
            var phase = !had ? TouchPhase.Began : delta.sqrMagnitude > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch { fingerId = i, position = positions[i], deltaPosition = delta, phase = phase, tapCount = 1 });
            before[i] = positions[i];
        }
        if (positions.Count == 0) EndAll(touches);
        else fingersBefore = positions.Count;
    }

    private void EndAll(List<Touch> touches)
    {
        for (var i = 0; i < fingersBefore; i++)
            touches.Add(new Touch { fingerId = i, position = before[i], phase = TouchPhase.Ended, tapCount = 1 });
        fingersBefore = 0;
    }
}
