using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Rendering;

/// <summary>Draws a mesh with a material at its owner's place; its drawing can be switched off.</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; set; }

    public Material Material { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Whether it casts the soft blob shadow on the floor.</summary>
    public bool CastsShadow { get; set; }

    private Quaternion _visualRotation = Quaternion.Identity;
    private float _spinDegrees;
    private bool _spinPending;

    /// <summary>Drawing only: a visual turn in the mesh's own space on top of the owner's (a rolling ball).</summary>
    public Quaternion VisualRotation
    {
        get
        {
            if (_spinPending)
            {
                _visualRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _spinDegrees * MathF.PI / 180f);
                _spinPending = false;
            }

            return _visualRotation;
        }

        set
        {
            _visualRotation = value;
            _spinPending = false;
        }
    }

    /// <summary>Sets the visual turn to an angle about the mesh's upright axis; worked out only when something reads it.</summary>
    /// <remarks>Spinning things set it every frame, and a frame that is not drawn never needs the turn.</remarks>
    public void SpinAboutUp(float degrees)
    {
        _spinDegrees = degrees;
        _spinPending = true;
    }

    internal override void Attach(Scene scene) => scene.Renderers.Add(this);

    internal override void Detach(Scene scene) => scene.Unlist(scene.Renderers, this);
}
