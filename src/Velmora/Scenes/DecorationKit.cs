using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Scenes;

/// <summary>
/// The moving decorations that ride on the track pieces: pillars bobbing out of the walls, clouds drifting high
/// up, stars that always spin, pinwheels that turn while the track moves, a lantern swinging over the track
/// and orbs bouncing beside it.
/// </summary>
public static class DecorationKit
{
    /// <summary>Decorates one 100-long track piece; <paramref name="variant"/> shifts colours and places.</summary>
    public static void Decorate(SceneObject piece, TrackMeshes meshes, TrackLook look, int variant)
    {
        Material[] bright = { look.Pink, look.Mint, look.Sky, look.Gold };
        float shift = variant * 7f;

        for (int i = 0; i < 4; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            SceneObject pillar = Part(piece, "WallPillar", meshes.Pillar, bright[(i + variant) % bright.Length], new Vector3(side * TrackMeshes.WallX, -2f + i, -38f + i * 25f + shift * 0.3f));
            pillar.Add(new RunnerWallPos());
        }

        for (int i = 0; i < 2; i++)
        {
            // The left one hangs farther out and ahead: seen from the start, the first piece's lies at the picture's
            // left edge under the top button, not behind it.
            Vector3 at = i == 0 ? new Vector3(-(26f + variant * 3f), 16.8f, 20f - shift) : new Vector3(12f + variant, 17.2f, 25f - shift);
            SceneObject cloud = Part(piece, "Cloud", meshes.Cloud, look.Cloud, at);
            cloud.LocalScale = new Vector3(1.3f - i * 0.2f);
            cloud.Add(new RunnerWallPos1());
        }

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? 1f : -1f;
            SceneObject star = Part(piece, "Star", meshes.Star, look.Gold, new Vector3(side * TrackMeshes.WallX, 4.2f, -25f + i * 50f + shift * 0.5f));
            star.Add(new RotateObject1 { speed_y = 120f, speed_z = 30f });
        }

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            SceneObject post = Part(piece, "PinwheelPost", meshes.Post, look.Metal, new Vector3(side * TrackMeshes.WallX, TrackMeshes.WallHeight + 0.3f, 12f - i * 24f));
            post.LocalScale = new Vector3(1f, 1.6f, 1f);
            SceneObject fan = Part(piece, "Pinwheel", meshes.Fan, bright[(i + variant + 1) % bright.Length], new Vector3(side * TrackMeshes.WallX, TrackMeshes.WallHeight + 1.9f, 11.7f - i * 24f));
            fan.Add(new RotateObject { speed_z = side * 220f });
        }

        SceneObject arch = Part(piece, "Arch", meshes.Arch, look.Metal, new Vector3(0f, 0f, 0f));
        arch.LocalScale = new Vector3(0.95f, 1f, 1f);
        SceneObject lantern = Part(piece, "Lantern", meshes.Lantern, look.Glow, new Vector3(-1f + variant, 6.4f, 0f));
        lantern.Add(new MoveLeftRight { LeftRight = true, Speed = 2.2f, Value = 3f });

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            SceneObject orb = Part(piece, "Orb", meshes.Orb, bright[(i + variant + 2) % bright.Length], new Vector3(side * 8f, 0.5f + i * 2f, 30f - i * 60f + shift * 0.2f));
            orb.Add(new MoveLeftRight { UpDown = true, Speed = 3.5f, Value = 5f });
        }

        SceneObject crystal = Part(piece, "Crystal", meshes.Crystal, bright[(variant + 3) % bright.Length], new Vector3(variant % 2 == 0 ? -10f : 10f, 6f, 40f));
        crystal.Add(new RotateObject1 { speed_y = 45f });
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        SceneObject o = parent.AddChild(name);
        o.LocalPosition = local;
        o.Add(new MeshRenderer(mesh, material));
        return o;
    }
}
