/*
 * Turns its object about the world's vertical axis, independent of frame rate.
 */
using Engine;

namespace Desktop;

public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f, Space.World);
}
