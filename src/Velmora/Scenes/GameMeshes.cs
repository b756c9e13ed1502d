using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The game's shared meshes, made once per game with the mesh builder and kept across scene loads.</summary>
public sealed class GameMeshes
{
    /// <summary>The ball's radius; balls rest on the floor at this height.</summary>
    public const float BallRadius = 0.5f;

    /// <summary>How far a coin's drawing sits above its object (the spawner lays coins at y = 0.2 or 1).</summary>
    public const float CoinLift = 0.35f;

    /// <summary>How far a diamond's drawing sits above its object (laid at y = 0.25).</summary>
    public const float DiamondLift = 0.4f;

    /// <summary>How far a heart's drawing sits above its object (laid at y = 0.8, or 0.2).</summary>
    public const float HeartLift = 0.25f;

    private readonly Mesh?[] _balls = new Mesh?[BallLooks.Count];

    internal GameMeshes()
    {
        Matrix4x4 standUp = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        // Far off a coin is a few pixels across: twelve sides draw the same round disc with far fewer triangles.
        Coin = CoinMesh("Coin", 28).WithCoarse(CoinMesh("CoinFar", 12), CoarseCoinBeyond);
        Diamond = MeshBuilder.Combine(
            "Diamond",
            (MeshBuilder.Gem("Gem", 0.42f, 0.85f, 8), Matrix4x4.CreateTranslation(0f, DiamondLift, 0f), Palette.Diamond));
        Heart = MeshBuilder.Combine(
            "Heart",
            (MeshBuilder.Heart("HeartBody", 0.9f, 0.32f), Matrix4x4.CreateTranslation(0f, HeartLift, 0f), Palette.Heart));
        Hurdle = MeshBuilder.Combine(
            "Hurdle",
            (MeshBuilder.Box("HurdleBody", new Vector3(1.9f, 0.8f, 0.9f)), Matrix4x4.CreateTranslation(0f, 0.4f, 0f), Color.White),
            (MeshBuilder.Box("HurdleCap", new Vector3(2f, 0.2f, 1f)), Matrix4x4.CreateTranslation(0f, 0.9f, 0f), new Color(0.75f, 0.75f, 0.75f)),
            (MeshBuilder.Box("HurdleStripe", new Vector3(1.92f, 0.12f, 0.92f)), Matrix4x4.CreateTranslation(0f, 0.45f, 0f), new Color(0.55f, 0.55f, 0.6f)));
    }

    /// <summary>From this far from the camera a coin is drawn with its coarse stand-in.</summary>
    public const float CoarseCoinBeyond = 30f;

    /// <summary>A standing gold coin facing the camera.</summary>
    public Mesh Coin { get; }

    public Mesh Diamond { get; }

    /// <summary>An upright heart facing the camera.</summary>
    public Mesh Heart { get; }

    /// <summary>A one-lane hurdle standing on the floor (origin at its foot); white parts take the material's colour.</summary>
    public Mesh Hurdle { get; }

    /// <summary>The game's one set of meshes, made ahead (<see cref="MeshesAhead"/>) or on first use, and kept in the game's services.</summary>
    public static GameMeshes Of(Game game) => game.Services.GetOrAdd(game, static g => MeshesAhead.GameMeshesOf(g) ?? new GameMeshes());

    private static Mesh CoinMesh(string name, int sides)
    {
        Matrix4x4 standUp = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        return MeshBuilder.Combine(
            name,
            (MeshBuilder.Cylinder("CoinRim", 0.42f, 0.1f, sides), standUp * Matrix4x4.CreateTranslation(0f, CoinLift, 0f), Palette.GoldDark),
            (MeshBuilder.Cylinder("CoinFace", 0.33f, 0.13f, sides), standUp * Matrix4x4.CreateTranslation(0f, CoinLift, 0f), Palette.Gold),
            (MeshBuilder.Box("CoinMark", new Vector3(0.1f, 0.34f, 0.15f)), Matrix4x4.CreateTranslation(0f, CoinLift, 0f), Palette.GoldLight));
    }

    /// <summary>The sphere of ball <paramref name="ball"/>, painted with its own look in vertex colours.</summary>
    public Mesh Ball(int ball)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ball);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(ball, BallLooks.Count);
        return _balls[ball] ??= MeshBuilder.Sphere("Ball_" + ball.ToString("00", System.Globalization.CultureInfo.InvariantCulture), BallRadius, 24, 36, BallLooks.Of(ball));
    }
}
