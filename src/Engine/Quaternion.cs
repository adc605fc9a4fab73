/*
 * Holds a rotation as four floats and builds, combines, blends and applies it. In a product the
 * right operand turns first, which is how Euler gets its Z, X, Y order. The formulas for turning
 * vectors and measuring angles expect unit length, which the constructor and the public fields do
 * not enforce; the default value is all zeros, not identity. A quaternion and its negation are the
 * same rotation, so Angle and the blends allow for the sign, while the equality tests do not.
 */
using System.Globalization;

namespace Engine;

// Rotations of the left-handed world. Euler angles are degrees applied Z first, then X, then Y.
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var n = axis.normalized;
        if (n.sqrMagnitude == 0f) return identity;
        // The components hold the sine and cosine of half the angle: 90 degrees about up gives
        // about (0, 0.707, 0, 0.707).
        var half = angle * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.up) * AngleAxis(x, Vector3.right) * AngleAxis(z, Vector3.forward);

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    public Vector3 eulerAngles
    {
        readonly get
        {
            // This is the rotation matrix entry in row 1, column 2, which equals minus the sine of
            // the X angle. A 30 degree turn about X gives -0.5, and Asin(0.5) gives the 30 back.
            var m12 = 2f * (y * z - w * x);
            float ex, ey, ez;
            // Near 1 or -1 the cosine of X vanishes, leaving both Atan2 calls below with arguments
            // near zero, and rounding could push Asin out of its range.
            if (MathF.Abs(m12) < 0.999999f)
            {
                ex = MathF.Asin(-m12);
                ey = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
                ez = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
            }
            else
            {
                // Looking straight up or down: the Y and Z turns share an axis, so Z is taken as 0.
                ex = m12 < 0f ? MathF.PI / 2f : -MathF.PI / 2f;
                // With Z fixed at 0, the first matrix column holds the cosine and minus the sine
                // of Y, so Y can still be read from it.
                ey = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
                ez = 0f;
            }
            return new Vector3(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
        }
        set => this = Euler(value);
    }

    /// <summary>
    /// Brings an angle into 0 up to 360: -90 becomes 270. Values from 359.9995 snap to 0, so a tiny
    /// negative rounding error does not read as almost a full turn.
    /// </summary>
    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 359.9995f ? 0f : d;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = forward.normalized;
        if (f.sqrMagnitude == 0f) return identity;
        var r = Vector3.Cross(upwards, f).normalized;
        if (r.sqrMagnitude == 0f)
        {
            // Forward is parallel to the up hint: any right axis perpendicular to it will do.
            r = Vector3.Cross(MathF.Abs(f.x) < 0.9f ? Vector3.right : Vector3.forward, f).normalized;
            // The first cross is already perpendicular to f; this one turns it a quarter about f
            // and keeps it so. For f = (0, 1, 0) it goes from (0, 0, 1) to (-1, 0, 0).
            r = Vector3.Cross(r, f).normalized;
        }
        // f and r are perpendicular unit vectors here, so their cross has unit length without
        // normalizing.
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    // Rotation whose matrix has the given columns.
    internal static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float m00 = r.x, m10 = r.y, m20 = r.z;
        float m01 = u.x, m11 = u.y, m21 = u.z;
        float m02 = f.x, m12 = f.y, m22 = f.z;
        var trace = m00 + m11 + m22;
        Quaternion q;
        // Each branch solves first for a component known to be at least 0.5 in size and divides by
        // s, four times that component, so the divisor stays at 2 or more. The columns must be
        // perpendicular unit vectors for this to hold. For identity the trace is 3, s is 4 and w
        // is 1.
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.normalized;
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.normalized;
        var b = to.normalized;
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f) return identity;
        if (d < -0.999999f)
        {
            // Opposite directions leave the axis open, and the cross product used below would
            // vanish. An axis perpendicular to a is taken from right, or from up when a lies
            // nearly along right.
            var axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1E-06f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin θ and 1 + d is 1 + cos θ, which normalize to the sine
        // and cosine of half the angle. At 90 degrees both are 1, giving 0.707 each. A zero input
        // vector ends up here too and yields identity.
        return new Quaternion(c.x, c.y, c.z, 1f + d).normalized;
    }

    public static Quaternion Inverse(Quaternion q)
    {
        var n = Dot(q, q);
        // Dividing by the squared length makes this a true inverse for quaternions that are not of
        // unit length as well.
        return n == 0f ? identity : new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value makes q and -q count as no turn apart, and the cap keeps rounding
        // above 1 from making Acos return NaN. Results under about 0.16 degrees are reported as 0.
        var d = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public readonly Quaternion normalized
    {
        get
        {
            var m = MathF.Sqrt(Dot(this, this));
            return m < Mathf.Epsilon ? identity : new Quaternion(x / m, y / m, z / m, w / m);
        }
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var cos = Dot(a, b);
        if (cos < 0f)
        {
            // Negating b keeps its rotation but puts it on the same side as a, so the blend takes
            // the shorter way round.
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            cos = -cos;
        }
        float k0, k1;
        // For nearly equal rotations the sine below approaches zero, so plain linear weights
        // replace the division; the final normalize restores unit length.
        if (cos > 0.9995f)
        {
            k0 = 1f - t;
            k1 = t;
        }
        else
        {
            var angle = MathF.Acos(cos);
            var sin = MathF.Sin(angle);
            k0 = MathF.Sin((1f - t) * angle) / sin;
            k1 = MathF.Sin(t * angle) / sin;
        }
        return new Quaternion(a.x * k0 + b.x * k1, a.y * k0 + b.y * k1, a.z * k0 + b.z * k1, a.w * k0 + b.w * k1).normalized;
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        // The step becomes a fraction of the whole turn: 30 of 90 degrees gives a third. The cap
        // at 1 stops it from overshooting, and an angle read as 0 returns the target without
        // dividing by it.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v + 2w(q×v) + 2q×(q×v), for a unit quaternion.
        var u = new Vector3(q.x, q.y, q.z);
        var t = Vector3.Cross(u, v) * 2f;
        return v + t * q.w + Vector3.Cross(u, t);
    }

    /// <summary>
    /// This test allows for rounding between unit quaternions, whereas Equals compares component by
    /// component. The hash code goes with Equals, so two values equal by this operator may hash
    /// differently.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", x, y, z, w);
}
