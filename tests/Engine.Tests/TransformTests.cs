/*
 * Checks rotation and transform mathematics: the order of Euler angles, the left-handed turns,
 * reparenting, conversion between spaces, and aiming. The expected values are either worked out by
 * hand or obtained by a second route, such as a matrix or a product of single-axis turns. Pure
 * rotation tests need no host, while those that create game objects open one first.
 */
using Engine;

namespace Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since float results seldom match exactly. Values much larger than
    /// those used here would need a wider tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 30, 0, 0 }, { 0, 45, 0 }, { 0, 0, 60 }, { 10, 20, 30 }, { 80, 200, 300 }, { 350, 10, 170 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_round_trip_and_apply_z_then_x_then_y(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        // In a product of rotations the rightmost is applied first, so this turns about Z, then X,
        // then Y. The stepwise version below does the same to a vector, one turn at a time.
        var composed = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        Assert.True(q == composed);
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        var stepwise = Quaternion.AngleAxis(y, Vector3.up) * (Quaternion.AngleAxis(x, Vector3.right) * (Quaternion.AngleAxis(z, Vector3.forward) * v));
        Near(stepwise, q * v);
        // The rotations are compared and not the angles, because different triples can describe
        // one rotation; 350 and -10 degrees, for instance, are the same turn.
        Assert.True(Quaternion.Euler(q.eulerAngles) == q, $"{q.eulerAngles}");
    }

    public static TheoryData<Vector3, Vector3, Vector3> LeftHandedTurns => new()
    {
        // A positive turn about Y takes forward to the right; about X takes forward down; about Z takes right up.
        { new Vector3(0, 90, 0), Vector3.forward, Vector3.right },
        { new Vector3(90, 0, 0), Vector3.forward, Vector3.down },
        { new Vector3(0, 0, 90), Vector3.right, Vector3.up },
    };

    [Theory]
    [MemberData(nameof(LeftHandedTurns))]
    public void Turns_follow_the_left_handed_convention(Vector3 euler, Vector3 from, Vector3 to) => Near(to, Quaternion.Euler(euler) * from);

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked_and_the_local_pose_otherwise()
    {
        using var host = Hosts.Fixed();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").transform;
        child.position = new Vector3(1, 2, 3);
        child.rotation = Quaternion.Euler(10, 20, 30);

        // The world pose must not move, so the local values absorb the parent's: a world scale of
        // 1 under a parent scaled by 2 becomes a local scale of 0.5.
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), child.position);
        Assert.True(child.rotation == Quaternion.Euler(10, 20, 30));
        Near(Vector3.one, child.lossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);

        var other = new GameObject("other").transform;
        other.localPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), other.localPosition);
        // One unit along the parent's right, which points back (-Z) after its 90° turn, scaled by 2.
        Near(new Vector3(10, 0, -2), other.position);

        // Detaching with the same flag must bring back the world position that the child had
        // before it was parented.
        child.SetParent(null, true);
        Near(new Vector3(1, 2, 3), child.position);
    }

    [Fact]
    public void Points_and_directions_round_trip_through_the_hierarchy()
    {
        using var host = Hosts.Fixed();
        var a = new GameObject("a").transform;
        a.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.Euler(15, 25, 35));
        // The uneven scale on the parent, together with a rotated child, makes the order of
        // scaling and turning matter, so a wrong order in the point or matrix conversions would
        // show.
        a.localScale = new Vector3(1, 2, 3);
        var b = new GameObject("b").transform;
        b.SetParent(a, false);
        b.localPosition = new Vector3(-1, 0.5f, 2);
        b.localRotation = Quaternion.Euler(5, 0, 0);
        var p = new Vector3(4, -2, 7);
        Near(p, b.InverseTransformPoint(b.TransformPoint(p)));
        Near(p, b.TransformPoint(b.InverseTransformPoint(p)));
        Near(b.localToWorldMatrix.MultiplyPoint(p), b.TransformPoint(p));
        Near(p, b.worldToLocalMatrix.MultiplyPoint(b.TransformPoint(p)));
        Near(b.rotation * Vector3.forward, b.forward);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var host = Hosts.Fixed();
        var eye = new GameObject("eye").transform;
        eye.position = new Vector3(0, 5, -10);
        eye.LookAt(Vector3.zero);
        Near((Vector3.zero - eye.position).normalized, eye.forward);
        // Forward alone leaves the roll open. An up vector that points upward and a level right
        // vector show that the eye isn't tilted or upside down.
        Assert.True(Vector3.Dot(eye.up, Vector3.up) > 0);
        Assert.True(Mathf.Abs(eye.right.y) < 1e-5f);
    }

    [Fact]
    public void Rotate_around_moves_and_turns()
    {
        using var host = Hosts.Fixed();
        var t = new GameObject("t").transform;
        t.position = new Vector3(0, 0, 1);
        // A quarter turn about Y through the origin carries (0, 0, 1) to (1, 0, 0). The object
        // itself turns by the same angle, so its forward goes from +Z to +X.
        t.RotateAround(Vector3.zero, Vector3.up, 90);
        Near(new Vector3(1, 0, 0), t.position);
        Near(Vector3.right, t.forward);
    }
}
