/*
 * Stores sixteen floats by row and column and builds, applies and combines affine or projective
 * transforms. TRS is the base of Translate, Rotate and Scale, and the Multiply methods apply the
 * matrix directly to points and directions. Inversion, transposing, products, equality and hashing
 * go through System.Numerics, with ToNumerics and FromNumerics transposing on the way in and out,
 * so the two must stay mirror images of each other.
 */
namespace Engine;

// Column-vector convention: a point p is transformed as M * p; mRC is row R, column C.
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };
    /// <summary>
    /// The same as default, so a matrix nobody initialised collapses points to the origin instead
    /// of leaving them in place.
    /// </summary>
    public static Matrix4x4 zero => default;

    /// <summary>
    /// Scales first, then rotates, then translates: each rotation column is multiplied by one scale
    /// component. The quaternion must have unit length, as it is not normalized here. For 90
    /// degrees about z, z and w are both about 0.707, so m00 is 0 and m10 is 1: the x axis turns
    /// into y.
    /// </summary>
    public static Matrix4x4 TRS(Vector3 t, Quaternion q, Vector3 s)
    {
        float x = q.x, y = q.y, z = q.z, w = q.w;
        return new Matrix4x4
        {
            m00 = (1f - 2f * (y * y + z * z)) * s.x, m01 = 2f * (x * y - w * z) * s.y, m02 = 2f * (x * z + w * y) * s.z, m03 = t.x,
            m10 = 2f * (x * y + w * z) * s.x, m11 = (1f - 2f * (x * x + z * z)) * s.y, m12 = 2f * (y * z - w * x) * s.z, m13 = t.y,
            m20 = 2f * (x * z - w * y) * s.x, m21 = 2f * (y * z + w * x) * s.y, m22 = (1f - 2f * (x * x + y * y)) * s.z, m23 = t.z,
            m33 = 1f,
        };
    }

    public static Matrix4x4 Translate(Vector3 v) => TRS(v, Quaternion.identity, Vector3.one);
    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.zero, q, Vector3.one);
    public static Matrix4x4 Scale(Vector3 v) => TRS(Vector3.zero, Quaternion.identity, v);

    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        var y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        var z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        var w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        // The perspective divide: with w = 2 the result is halved. It is skipped for w = 1, where
        // it changes nothing, and for w = 0, where it would divide by zero.
        return w == 1f || w == 0f ? new Vector3(x, y, z) : new Vector3(x / w, y / w, z / w);
    }

    /// <summary>
    /// Ignores the bottom row, which is enough for matrices from TRS, whose bottom row is 0, 0, 0,
    /// 1.
    /// </summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Leaves out the translation column, so directions turn and scale but do not move.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    public readonly Vector3 GetPosition() => new(m03, m13, m23);

    public readonly Matrix4x4 inverse
    {
        get
        {
            var n = ToNumerics();
            // A matrix that cannot be inverted, such as a scale with a zero component, gives the
            // zero matrix and no exception.
            return System.Numerics.Matrix4x4.Invert(n, out var inv) ? FromNumerics(inv) : zero;
        }
    }

    public readonly Matrix4x4 transpose => FromNumerics(System.Numerics.Matrix4x4.Transpose(ToNumerics()));

    // System.Numerics uses row vectors, so its matrices are our transposes.
    internal readonly System.Numerics.Matrix4x4 ToNumerics() => new(
        m00, m10, m20, m30,
        m01, m11, m21, m31,
        m02, m12, m22, m32,
        m03, m13, m23, m33);

    internal static Matrix4x4 FromNumerics(System.Numerics.Matrix4x4 n) => new()
    {
        m00 = n.M11, m10 = n.M12, m20 = n.M13, m30 = n.M14,
        m01 = n.M21, m11 = n.M22, m21 = n.M23, m31 = n.M24,
        m02 = n.M31, m12 = n.M32, m22 = n.M33, m32 = n.M34,
        m03 = n.M41, m13 = n.M42, m23 = n.M43, m33 = n.M44,
    };

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) =>
        FromNumerics(System.Numerics.Matrix4x4.Multiply(b.ToNumerics(), a.ToNumerics()));

    public readonly bool Equals(Matrix4x4 other) => ToNumerics().Equals(other.ToNumerics());
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);
    public override readonly int GetHashCode() => ToNumerics().GetHashCode();
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);
}
