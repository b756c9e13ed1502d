/*
 * Lays out the start area under one root, as three wall holders and three surfaces that are
 * separate objects, so each carries its own mover. Build also enters them, in order of z, in the
 * Wall and Surface lists of the manager it returns.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Scenes;

/// <summary>
/// The start area: three wall pieces and three surface pieces, 84 long, that slide with the track and are
/// put back in front below z −84. They lie a little inside and above the track pieces they overlap.
/// </summary>
public static class WallStartArea
{
    public static RunnerWallSurfaceManager Build(Scene scene, TrackMeshes meshes, TrackLook look)
    {
        Material[] floors = { look.Surface_1, look.Surface_2, look.Surface_3 };
        var manager = new RunnerWallSurfaceManager();
        SceneObject root = scene.Create("StartArea");
        for (int k = 0; k < 3; k++)
        {
            // Meshes are centred on their origin, so centres at 0, 84 and 168 cover z −42 to 210
            // without a gap.
            float z = k * TrackMeshes.StartLength;
            SceneObject walls = root.AddChild("StartWalls_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            walls.LocalPosition = new Vector3(0f, 0f, z);
            SideWall(walls, meshes, look.Wall0, -1f);
            SideWall(walls, meshes, look.Wall1, 1f);
            walls.Add(new RunnerMoveWallSurface());
            manager.Wall.Add(walls);

            SceneObject surface = root.AddChild("StartSurface_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // y stays 0 because the start meshes already have the inset built in.
            surface.LocalPosition = new Vector3(0f, 0f, z);
            surface.Add(new MeshRenderer(meshes.StartFloor, floors[k]));
            surface.AddChild("Lines").Add(new MeshRenderer(meshes.StartLines, look.Lines));
            surface.AddChild("Kerbs").Add(new MeshRenderer(meshes.StartKerbs, look.Kerbs));
            if (k == 0)
            {
                SceneObject band = surface.AddChild("StartLine");
                // Raised by 0.03, the band clears the lane lines of the track piece lying here,
                // whose tops are at 0.02.
                band.LocalPosition = new Vector3(0f, TrackMeshes.StartInset, 6f);
                band.Add(new MeshRenderer(meshes.StartBand, look.Start));
            }

            surface.Add(new RunnerMoveWallSurface());
            manager.Surface.Add(surface);
        }

        // Attached last, when both lists are full.
        root.Add(manager);
        return manager;
    }

    private static void SideWall(SceneObject walls, TrackMeshes meshes, Material material, float side)
    {
        SceneObject wall = walls.AddChild(side < 0f ? "LeftWall" : "RightWall");
        // The start wall is 1.06 wide, so its inner face stands at 5.47 − 0.53 = 4.94, in front of
        // the track wall's 5.
        wall.LocalPosition = new Vector3(side * (TrackMeshes.WallX - TrackMeshes.StartInset), 0f, 0f);
        wall.Add(new MeshRenderer(meshes.StartWall, material));
    }
}
