using System.Numerics;

namespace Pelmora.Engine.Rendering;

/// <summary>
/// View and projection matrices for a <see cref="CameraView"/>, shared by the backend that draws and by
/// <see cref="Camera.WorldToScreenPoint"/> so picking always agrees with the pixels. The world is
/// left-handed (x right, y up, z forward, as transforms use); clip space is OpenGL's (depth -1..1).
/// Matrices follow System.Numerics' row-vector convention: clip = point × View × Projection.
/// </summary>
public static class CameraMath
{
    public static Matrix4x4 View(in CameraView view)
    {
        var forward = view.Target - view.Position;
        forward = forward.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var up = view.Up.LengthSquared() < 1e-12f ? Vector3.UnitY : view.Up;
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up vector: any right angle will do.
            right = Vector3.Cross(MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, forward);
        }

        right = Vector3.Normalize(right);
        var trueUp = Vector3.Cross(forward, right);
        var p = view.Position;
        return new Matrix4x4(
            right.X, trueUp.X, forward.X, 0,
            right.Y, trueUp.Y, forward.Y, 0,
            right.Z, trueUp.Z, forward.Z, 0,
            -Vector3.Dot(right, p), -Vector3.Dot(trueUp, p), -Vector3.Dot(forward, p), 1);
    }

    public static Matrix4x4 Projection(in CameraView view, float aspect)
    {
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1f;
        var near = view.Near > 0 ? view.Near : 0.01f;
        var far = view.Far > near ? view.Far : near + 1000f;
        if (view.Orthographic)
        {
            var halfH = view.OrthographicSize > 0 ? view.OrthographicSize : 1f;
            var halfW = halfH * aspect;
            return new Matrix4x4(
                1f / halfW, 0, 0, 0,
                0, 1f / halfH, 0, 0,
                0, 0, 2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }

        var fov = System.Math.Clamp(view.FieldOfView, 1f, 179f) * Mathf.Deg2Rad;
        var f = 1f / MathF.Tan(fov / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>World point → view pixels (origin top-left, y down); z is the depth in front of the camera.</summary>
    public static Vector3 WorldToScreen(in CameraView view, Vector3 world, float width, float height)
    {
        var viewSpace = Vector3.Transform(world, View(view));
        var clip = Vector4.Transform(new Vector4(viewSpace, 1f), Projection(view, width / height));
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX * 0.5f + 0.5f) * width, (0.5f - ndcY * 0.5f) * height, viewSpace.Z);
    }

    /// <summary>The ray through a view pixel (origin top-left, y down), starting on the near plane.</summary>
    public static Ray ScreenToRay(in CameraView view, Vector2 pixel, float width, float height)
    {
        var ndcX = pixel.X / width * 2f - 1f;
        var ndcY = 1f - pixel.Y / height * 2f;
        var viewProj = View(view) * Projection(view, width / height);
        if (!Matrix4x4.Invert(viewProj, out var inverse)) return new Ray(view.Position, Vector3.UnitZ);
        var near = Unproject(new Vector4(ndcX, ndcY, -1f, 1f), inverse);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inverse);
        var dir = far - near;
        return new Ray(near, dir.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(dir));
    }

    private static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inverse)
    {
        var v = Vector4.Transform(ndc, inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
