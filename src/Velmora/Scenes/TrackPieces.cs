using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Scenes;

/// <summary>The three 100-long track pieces (floor, lane lines, two walls, decorations) that leapfrog ahead of the ball.</summary>
public static class TrackPieces
{
    /// <summary>Where the first piece's centre lies: the three pieces cover z 0 to 300 at the start.</summary>
    public const float FirstCentre = 50f;

    /// <summary>Builds the pieces and the <see cref="SwapeObjects"/> that moves them.</summary>
    public static SwapeObjects Build(Scene scene, TrackMeshes meshes, TrackLook look, List<SceneObject> balls)
    {
        Material[] floors = { look.Surface_1, look.Surface_2, look.Surface_3 };
        var swap = new SwapeObjects { SwapPoint = TrackMeshes.PieceLength };
        swap.player.AddRange(balls);
        for (int k = 0; k < 3; k++)
        {
            SceneObject piece = scene.Create("TrackPiece_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            piece.LocalPosition = new Vector3(0f, 0f, FirstCentre + k * TrackMeshes.PieceLength);
            piece.AddChild("Floor").Add(new MeshRenderer(meshes.Floor, floors[k]));
            piece.AddChild("Lines").Add(new MeshRenderer(meshes.Lines, look.Lines));
            piece.AddChild("Kerbs").Add(new MeshRenderer(meshes.Kerbs, look.Kerbs));
            Wall(piece, meshes.Wall, look.Wall0, -TrackMeshes.WallX);
            Wall(piece, meshes.Wall, look.Wall1, TrackMeshes.WallX);
            DecorationKit.Decorate(piece, meshes, look, k);
            swap.Objects.Add(piece);
        }

        scene.Create("TrackSwap").Add(swap);
        return swap;
    }

    private static void Wall(SceneObject piece, Mesh mesh, Material material, float x)
    {
        SceneObject wall = piece.AddChild(x < 0f ? "LeftWall" : "RightWall");
        wall.LocalPosition = new Vector3(x, 0f, 0f);
        wall.Add(new MeshRenderer(mesh, material));
    }
}
