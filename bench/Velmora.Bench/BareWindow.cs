using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Hosting;

namespace Velmora.Bench;

/// <summary>
/// The baseline: a bare raylib window of the game's size that clears and draws a number of cubes, either in one
/// batched pass (raylib's own batch) or as one draw call per cube, and prints the same figures as the game's --bench.
/// </summary>
internal static class BareWindow
{
    public static int Run(int meshes, bool batched, double seconds, bool capped)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Velmora baseline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened (is there a display?)");
            return 1;
        }

        Raylib.SetTargetFPS(capped ? 60 : 0);
        Mesh cube = Raylib.GenMeshCube(1f, 1f, 1f);
        Material material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0f, 4.5f, -8f), new Vector3(0f, 0f, 30f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var positions = new Vector3[meshes];
        var transforms = new Matrix4x4[meshes];
        for (int i = 0; i < meshes; i++)
        {
            // Three lanes receding down a track, like the game's view.
            positions[i] = new Vector3((i % 3 - 1) * 2.5f, 0.5f, i / 3 * 2.5f);
            transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(positions[i]));
        }

        FrameStats stats = TimedFrames.Run(seconds, _ =>
        {
            Raylib.ClearBackground(new Color(235, 240, 250, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < meshes; i++)
            {
                if (batched)
                {
                    Raylib.DrawCube(positions[i], 1f, 1f, 1f, Color.Orange);
                }
                else
                {
                    Raylib.DrawMesh(cube, material, transforms[i]);
                }
            }

            Raylib.EndMode3D();
        });

        Console.WriteLine(stats.Summary("window frame, " + meshes.ToString(CultureInfo.InvariantCulture) + (batched ? " cubes batched" : " cubes, one draw each")));
        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();
        return 0;
    }
}
