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
    private float _spinRate;
    private double _spinSince;
    private bool _spinning;

    /// <summary>Drawing only: a visual turn in the mesh's own space on top of the owner's (a rolling ball).</summary>
    public Quaternion VisualRotation
    {
        get
        {
            if (_spinning && Scene != null)
            {
                double degrees = (Scene.Game.Clock.Time - _spinSince) * _spinRate % 360.0;
                return Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)degrees * MathF.PI / 180f);
            }

            return _visualRotation;
        }

        set
        {
            _visualRotation = value;
            _spinning = false;
        }
    }

    /// <summary>Spins the drawing about the mesh's upright axis, from a moment of game time on.</summary>
    /// <remarks>
    /// The turn is worked out from the game clock when it is read, so a spinning thing needs no work in frames that
    /// are not drawn; it stands still with game time (a pause, an ad in front).
    /// </remarks>
    public void SpinAboutUp(float degreesPerSecond, double since)
    {
        _spinRate = degreesPerSecond;
        _spinSince = since;
        _spinning = true;
    }

    internal override void Attach(Scene scene) => scene.Renderers.Add(this);

    internal override void Detach(Scene scene) => scene.Unlist(scene.Renderers, this);
}
