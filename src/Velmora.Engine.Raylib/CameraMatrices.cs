using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Raylib;

/// <summary>The view and projection matrices for raylib, made from the game's camera; the only place that mirrors x.</summary>
/// <remarks>
/// Every matrix here is built in System.Numerics' row-vector convention and transposed once for raylib,
/// whose matrices are column-major (raylib-cs hands them over as a transposed Matrix4x4).
/// </remarks>
internal static class CameraMatrices
{
    /// <summary>Game x to the right becomes raylib's -x, so the right-handed view shows it on the right.</summary>
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>A System.Numerics row-vector matrix in the layout raylib expects.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>World (game axes) to raylib's right-handed eye space, as a row-vector matrix.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 eye = Mirror(position);
        return MirrorX * Matrix4x4.CreateLookAt(eye, eye + Mirror(forward), Mirror(up));
    }

    /// <summary>OpenGL clip space (depth -1..1) for the camera on the 9:16 canvas, as a row-vector matrix.</summary>
    public static Matrix4x4 Projection(Camera camera)
    {
        float aspect = Canvas.Width / Canvas.Height;
        float near = MathF.Max(camera.Near, 1e-3f);
        float far = MathF.Max(camera.Far, near + 1e-2f);
        var m = default(Matrix4x4);
        if (camera.Orthographic)
        {
            float size = MathF.Max(camera.OrthographicSize, 1e-4f);
            m.M11 = 1f / (size * aspect);
            m.M22 = 1f / size;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            float f = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }

        return m;
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
