using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Rendering;

/// <summary>A camera looking along its owner's +z with +y up, perspective or orthographic.</summary>
public sealed class Camera : Component
{
    internal override bool Recyclable => false;

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 400f;

    public Color Background { get; set; } = Color.Black;

    /// <summary>
    /// A ray from the camera through a point of the portrait canvas (pixels, origin top-left, y down).
    /// </summary>
    /// <remarks>Perspective rays start at the camera; orthographic rays start on its near plane.</remarks>
    public Ray ScreenPointToRay(Vector2 canvasPoint) => RaysNow().Through(canvasPoint);

    /// <summary>Rays through canvas points with the camera as it stands now, for casting many at once.</summary>
    public CanvasRays RaysNow() => new(this);

    /// <summary>The canvas point a world point shows at, and its depth along the view (negative: behind).</summary>
    public Vector2 WorldToCanvasPoint(Vector3 world, out float depth)
    {
        float aspect = Canvas.Width / Canvas.Height;
        Quaternion inv = Quaternion.Inverse(Owner.Rotation);
        Vector3 p = Vector3.Transform(world - Owner.Position, inv);
        depth = p.Z;
        float nx;
        float ny;
        if (Orthographic)
        {
            nx = p.X / (OrthographicSize * aspect);
            ny = p.Y / OrthographicSize;
        }
        else
        {
            float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * tanHalf * aspect);
            ny = p.Y / (z * tanHalf);
        }

        return new Vector2((nx + 1f) * 0.5f * Canvas.Width, (1f - ny) * 0.5f * Canvas.Height);
    }

    internal override void Attach(Scene scene) => scene.Cameras.Add(this);

    internal override void Detach(Scene scene) => scene.Unlist(scene.Cameras, this);
}
