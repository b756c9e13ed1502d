using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Scenes;

/// <summary>
/// The game scene's templates and shared materials, on one scene object: find it with
/// <c>scene.Find&lt;GamePlayTemplates&gt;(includeInactive: true)</c> and copy from it.
/// </summary>
/// <remarks>
/// Copy a template "with its own rotation" through <c>Scene.Copy(template, position)</c>: the hole is built
/// turned (<see cref="HoleRotation"/>) so that its own −y axis points down the track.
/// Pickups and hurdles stand unrotated; at the spawner's heights (coins 0.2 or 1, diamonds 0.25, hearts 0.8,
/// holes 0.6, hurdles 0) they sit on the floor at y = 0.
/// </remarks>
public sealed class GamePlayTemplates : Component
{
    /// <summary>The hole's own rotation: its −y axis points towards the ball (world −z), its +z down.</summary>
    public static Quaternion HoleRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>The click sound of button feedback.</summary>
    public required Template ButtonClick { get; init; }

    /// <summary>The crash sound.</summary>
    public required Template GameOverSound { get; init; }

    public required Template CoinSound { get; init; }

    /// <summary>The heart pickup's sound, also played for a diamond the ball takes.</summary>
    public required Template HeartSound { get; init; }

    /// <summary>The diamond's own collection sound.</summary>
    public required Template DiamondSound { get; init; }

    /// <summary>The crash burst at the ball (removed by whoever copies it).</summary>
    public required Template CrashEffect { get; init; }

    /// <summary>The same burst for a hurdle's own contact, with the crash sound (the ball's handler plays its own).</summary>
    public required Template HurdleCrashEffect { get; init; }

    /// <summary>Pickup bursts; each copy removes itself.</summary>
    public required Template CoinEffect { get; init; }

    public required Template DiamondEffect { get; init; }

    public required Template HeartEffect { get; init; }

    /// <summary>A hole with its own hazard contact, sliding towards the ball; copy it with <see cref="HoleRotation"/>.</summary>
    public required Template Hole { get; init; }

    /// <summary>A one-lane hurdle that slides towards the ball and crashes it on contact.</summary>
    public required Template MovingHurdle { get; init; }

    /// <summary>A one-lane hurdle without motion of its own, for obstacle sets that carry it.</summary>
    public required Template Hurdle { get; init; }

    /// <summary>A coin tagged "Coin" (the ball collects it), sliding with the track.</summary>
    public required Template Coin { get; init; }

    /// <summary>A diamond tagged "Diamond" (the ball collects it); it has no motion of its own.</summary>
    public required Template Diamond { get; init; }

    /// <summary>A heart collected by its own component (not tagged "Life"), sliding with the track.</summary>
    public required Template Heart { get; init; }

    /// <summary>The colour source of every hole copied from now on: its sprite's colour (set by the theme).</summary>
    public required SceneObject RunnerHole { get; init; }

    /// <summary>The hurdle material recoloured by the colour cycle ("huddle").</summary>
    public required Material HurdleMaterial { get; init; }

    /// <summary>The second hurdle material recoloured by the colour cycle ("huddle_10").</summary>
    public required Material Hurdle10Material { get; init; }

    /// <summary>The white material that shows the balls' vertex-coloured looks.</summary>
    public required Material BallMaterial { get; init; }
}
