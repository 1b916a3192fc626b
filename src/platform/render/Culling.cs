using System.Numerics;

namespace ShadowErrands.Platform;

public readonly record struct BoundingSphere(Vector3 Center, float Radius)
{
    /// <summary>The sphere through the corners of an axis-aligned box.</summary>
    public static BoundingSphere Around(Vector3 min, Vector3 max) =>
        new((min + max) * 0.5f, (max - min).Length() * 0.5f);
}

/// <summary>The six planes of a camera's view volume, normals pointing inwards.</summary>
public readonly struct Frustum
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        _left = l; _right = r; _bottom = b; _top = t; _near = n; _far = f;
    }

    /// <summary>From a view-projection matrix that maps row vectors to clip space with z in [-w, w].</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(N(c4 + c1), N(c4 - c1), N(c4 + c2), N(c4 - c2), N(c4 + c3), N(c4 - c3));
    }

    static Vector4 N(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(BoundingSphere s)
    {
        float nr = -s.Radius;
        return Distance(_left, s.Center) >= nr && Distance(_right, s.Center) >= nr &&
               Distance(_bottom, s.Center) >= nr && Distance(_top, s.Center) >= nr &&
               Distance(_near, s.Center) >= nr && Distance(_far, s.Center) >= nr;
    }

    public bool Contains(Vector3 p) => Intersects(new BoundingSphere(p, 0));
}

/// <summary>View and projection matrices in the row-vector convention of System.Numerics, clip z in [-w, w].</summary>
public static class CameraMath
{
    /// <summary>Looks along the rotation's forward (+Z) with its up (+Y); screen right is the object's right (−X).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Matrix4x4.CreateLookAt(position, position + forward, up);
    }

    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(1e-4f, near);
        far = MathF.Max(near * 1.001f, far);
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        var m = new Matrix4x4();
        m.M11 = f / MathF.Max(1e-6f, aspect);
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        halfHeight = MathF.Max(1e-4f, halfHeight);
        if (far - near < 1e-4f) far = near + 1e-4f;
        float halfWidth = halfHeight * MathF.Max(1e-6f, aspect);
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfWidth;
        m.M22 = 1f / halfHeight;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }
}
