using System.Numerics;

namespace Vestra.Engine.Mathematics;

/// <summary>
/// The engine's math conventions in one place: left-handed, y up, z forward; quaternions (x, y, z, w);
/// Euler angles in degrees applied z, then x, then y. Projection matrices are kept in the column-vector
/// form of OpenGL (element [row, column] = Mrc+1); <see cref="ToRowVector"/> is the single crossing
/// into System.Numerics' row-vector form.
/// </summary>
public static class Maths
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);

    /// <summary>Rotation by Euler angles in degrees: z first, then x, then y (q = Ry * Rx * Rz).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Up) * AngleAxis(x, Right) * AngleAxis(z, Forward);

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>Euler angles (degrees, each in [0, 360)) that <see cref="Euler(float,float,float)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix columns for q = Ry * Rx * Rz; m12 = -sin(x).
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    private static float Wrap360(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        return degrees;
    }

    /// <summary>Rotation by <paramref name="degrees"/> about <paramref name="axis"/> (positive turns +z towards +x about +y).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        // System.Numerics uses the right-hand rule about the axis; in a left-handed frame the same
        // numbers turn +z towards +x for a positive angle about +y, which is what we want.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The rotation whose +z maps to <paramref name="forward"/> and whose +y is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: any perpendicular right axis will do; keep it stable.
            x = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Forward : Right, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return Canonical(q);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to direction <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Right, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        var q = new Quaternion(c.X, c.Y, c.Z, 1f + dot);
        return Quaternion.Normalize(q);
    }

    /// <summary>w made non-negative (and, for w = 0, the first non-zero component positive) so equal rotations compare equal.</summary>
    public static Quaternion Canonical(Quaternion q)
    {
        if (q.W < 0 || (q.W == 0 && (q.X < 0 || (q.X == 0 && (q.Y < 0 || (q.Y == 0 && q.Z < 0))))))
            return new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        return q;
    }

    /// <summary>
    /// Spherical interpolation of vectors: the direction turns by the fraction t of the angle between
    /// a and b, and the length moves linearly from |a| to |b|. t is clamped to [0, 1].
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(da, db, t)) * length;
        Vector3 axis = Vector3.Cross(da, db);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: turn through any perpendicular plane.
            axis = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Right : Up);
        }
        axis = Vector3.Normalize(axis);
        var dir = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(axis, angle * t));
        return dir * length;
    }

    /// <summary>Shortest-arc spherical interpolation of rotations; t is clamped to [0, 1], and the end points are returned exactly.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        float la = a.LengthSquared(), lb = b.LengthSquared();
        if (la < 1e-12f || lb < 1e-12f) return Quaternion.Lerp(a, b, t);
        return Quaternion.Normalize(Quaternion.Slerp(Quaternion.Normalize(a), Quaternion.Normalize(b), t));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    // ---- Projection (column-vector, OpenGL form) ----

    /// <summary>The OpenGL frustum matrix, element [row, column] = M(row+1)(column+1).</summary>
    public static Matrix4x4 Frustum(float left, float right, float bottom, float top, float near, float far)
    {
        var m = new Matrix4x4();
        float n2 = near + near;
        m.M11 = n2 / (right - left);
        m.M13 = (right + left) / (right - left);
        m.M22 = n2 / (top - bottom);
        m.M23 = (top + bottom) / (top - bottom);
        m.M33 = -(far + near) / (far - near);
        m.M34 = -((far + far) * near) / (far - near);
        m.M43 = -1f;
        return m;
    }

    /// <summary>Symmetric perspective from a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float top = near * MathF.Tan(fovYDegrees * Deg2Rad * 0.5f);
        float right = top * aspect;
        return Frustum(-right, right, -top, top, near, far);
    }

    /// <summary>Orthographic projection, OpenGL form, from the half height and aspect.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float r = halfHeight * aspect, t = halfHeight;
        var m = Matrix4x4.Identity;
        m.M11 = 1f / r;
        m.M22 = 1f / t;
        m.M33 = -2f / (far - near);
        m.M34 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>The one crossing between column-vector matrices (OpenGL form) and System.Numerics' row-vector form.</summary>
    public static Matrix4x4 ToRowVector(Matrix4x4 columnVectorMatrix) => Matrix4x4.Transpose(columnVectorMatrix);

    /// <summary>World-to-camera matrix (row-vector form): inverse of the camera's world matrix without scale, then z flipped.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(cameraPosition);
        Matrix4x4.Invert(world, out var inverse);
        return inverse * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>Projects a world point to viewport coordinates (0..1 from the bottom-left; z = distance along the camera's forward).</summary>
    public static Vector3 WorldToViewportPoint(Matrix4x4 projection, Vector3 cameraPosition, Quaternion cameraRotation, Vector3 world)
    {
        var view = ViewMatrix(cameraPosition, cameraRotation);
        var cam = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(cam, 1f), ToRowVector(projection));
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(float.NaN, float.NaN, -cam.Z);
        return new Vector3((clip.X / clip.W + 1f) * 0.5f, (clip.Y / clip.W + 1f) * 0.5f, -cam.Z);
    }

    /// <summary>The world point at viewport (vx, vy) and distance d along the camera's forward.</summary>
    public static Vector3 ViewportToWorldPoint(Matrix4x4 projection, Vector3 cameraPosition, Quaternion cameraRotation, Vector3 viewport, bool orthographic = false)
    {
        float ndcX = 2f * viewport.X - 1f, ndcY = 2f * viewport.Y - 1f, d = viewport.Z;
        Vector3 cam;
        if (orthographic)
            cam = new Vector3((ndcX - projection.M14) / projection.M11, (ndcY - projection.M24) / projection.M22, -d);
        else
            cam = new Vector3((ndcX + projection.M13) * d / projection.M11, (ndcY + projection.M23) * d / projection.M22, -d);
        // Undo the z flip, then the camera's world transform.
        var local = new Vector3(cam.X, cam.Y, -cam.Z);
        return cameraPosition + Vector3.Transform(local, cameraRotation);
    }
}
