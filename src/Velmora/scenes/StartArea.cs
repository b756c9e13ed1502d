/*
 * Builds a short floor of five tiles with a wall on each side and hands the tiles to a DemoCourse
 * on the same root, which moves them ahead as the ball runs. The walls are children of their tile,
 * so they travel with it.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.scenes;

/// <summary>A soft floor with low side walls and a stand-in course, for a game scene whose track is not built.</summary>
public static class StartArea
{
    private const int TileCount = 5;

    public static void Build(Scene scene, GamePlayTemplates templates)
    {
        GameMeshes meshes = GameMeshes.Of(scene.Game);
        var floor = new Material("StartFloor", Color.White);
        var wall = new Material("StartWall", Palette.Wall);
        SceneObject root = scene.Create("StartArea");
        DemoCourse course = root.Add(new DemoCourse { Templates = templates });
        for (int i = 0; i < TileCount; i++)
        {
            SceneObject tile = root.AddChild("FloorPiece");
            // The centres fall at -20, 20, 60, 100 and 140, so the first tile lies behind the
            // root's origin.
            tile.LocalPosition = new Vector3(0f, 0f, (i - 0.5f) * DemoCourse.TileLength);
            tile.Add(new MeshRenderer(meshes.FloorTile, floor));
            AddWall(tile, meshes, wall, -5.3f);
            AddWall(tile, meshes, wall, 5.3f);
            // Every tile has to be listed, since the course works out its jump from the list's
            // count.
            course.Tiles.Add(tile);
        }
    }

    private static void AddWall(SceneObject tile, GameMeshes meshes, Material material, float x)
    {
        SceneObject w = tile.AddChild("SideWall");
        w.LocalPosition = new Vector3(x, 0f, 0f);
        w.Add(new MeshRenderer(meshes.WallPiece, material));
    }
}
