using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Rendering;

/// <summary>A flat coloured shape in the world, lying in its owner's x-z plane (or facing the camera).</summary>
public sealed class Sprite : Component
{
    public SpriteShape Shape { get; set; } = SpriteShape.Circle;

    public Vector2 Size { get; set; } = Vector2.One;

    public Color Color { get; set; } = Color.White;

    /// <summary>Turned to face the camera instead of lying flat.</summary>
    public bool Billboard { get; set; }

    public bool Enabled { get; set; } = true;

    internal override void Attach(Scene scene) => scene.Sprites.Add(this);

    internal override void Detach(Scene scene) => scene.Unlist(scene.Sprites, this);
}
