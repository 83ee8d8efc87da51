using System.Numerics;

namespace Quellary.Engine.Physics;

/// <summary>A 3×3 matrix for inertia tensors and joint masses.</summary>
internal readonly struct Mat3
{
    public readonly Vector3 Row0;
    public readonly Vector3 Row1;
    public readonly Vector3 Row2;

    public Mat3(Vector3 row0, Vector3 row1, Vector3 row2)
    {
        Row0 = row0;
        Row1 = row1;
        Row2 = row2;
    }

    public static Mat3 Zero => default;

    public static Mat3 Diagonal(Vector3 d) => new(new Vector3(d.X, 0, 0), new Vector3(0, d.Y, 0), new Vector3(0, 0, d.Z));

    public static Mat3 FromRotation(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics is row-vector: v * M. Our rows act on column vectors, so take the transpose.
        return new Mat3(new Vector3(m.M11, m.M21, m.M31), new Vector3(m.M12, m.M22, m.M32), new Vector3(m.M13, m.M23, m.M33));
    }

    /// <summary>The skew matrix of v, so that Skew(v) · u = v × u.</summary>
    public static Mat3 Skew(Vector3 v) => new(new Vector3(0, -v.Z, v.Y), new Vector3(v.Z, 0, -v.X), new Vector3(-v.Y, v.X, 0));

    public Vector3 Transform(Vector3 v) => new(Vector3.Dot(Row0, v), Vector3.Dot(Row1, v), Vector3.Dot(Row2, v));

    public Mat3 Transposed() => new(
        new Vector3(Row0.X, Row1.X, Row2.X),
        new Vector3(Row0.Y, Row1.Y, Row2.Y),
        new Vector3(Row0.Z, Row1.Z, Row2.Z));

    public static Mat3 operator *(Mat3 a, Mat3 b)
    {
        var bt = b.Transposed();
        return new Mat3(
            new Vector3(Vector3.Dot(a.Row0, bt.Row0), Vector3.Dot(a.Row0, bt.Row1), Vector3.Dot(a.Row0, bt.Row2)),
            new Vector3(Vector3.Dot(a.Row1, bt.Row0), Vector3.Dot(a.Row1, bt.Row1), Vector3.Dot(a.Row1, bt.Row2)),
            new Vector3(Vector3.Dot(a.Row2, bt.Row0), Vector3.Dot(a.Row2, bt.Row1), Vector3.Dot(a.Row2, bt.Row2)));
    }

    public static Mat3 operator +(Mat3 a, Mat3 b) => new(a.Row0 + b.Row0, a.Row1 + b.Row1, a.Row2 + b.Row2);

    public static Mat3 operator -(Mat3 a, Mat3 b) => new(a.Row0 - b.Row0, a.Row1 - b.Row1, a.Row2 - b.Row2);

    /// <summary>The inverse, or zero when the matrix is singular (a joint between two immovable bodies).</summary>
    public Mat3 Inverted()
    {
        var c0 = Vector3.Cross(Row1, Row2);
        var det = Vector3.Dot(Row0, c0);
        if (MathF.Abs(det) < 1e-12f)
        {
            return Zero;
        }
        var inv = 1f / det;
        var c1 = Vector3.Cross(Row2, Row0);
        var c2 = Vector3.Cross(Row0, Row1);
        // Columns of the inverse are the cross products over the determinant.
        return new Mat3(c0 * inv, c1 * inv, c2 * inv).Transposed();
    }
}
