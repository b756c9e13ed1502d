/*
 * Checks that a populated track allocates no managed memory per frame once it has warmed up. The
 * test builds walls, track pieces, hurdles, a pool and the colour cycle in one scene, rolls the
 * ball through 600 unmeasured frames, then compares the thread's allocation counter before and
 * after 400 more.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Scenes;
using Velmora.Theme;
using Velmora.Track;

namespace Velmora.Tests.Track;

public sealed class SteadyStateTests
{
    [Fact]
    public void TrackPiecesWallsDecorationsAndFallingHurdles_AllocateNothingPerFrame()
    {
        ObstaclePooling? pool = null;
        using var t = new TrackScene((tr, scene) =>
        {
            TrackMeshes meshes = TrackMeshes.Of(scene.Game);
            var look = new TrackLook();
            WallStartArea.Build(scene, meshes, look);
            TrackPieces.Build(scene, meshes, look, tr.Balls);
            var hurdles = new ObstacleHurdles(meshes, look, look.Pink, look.Mint, TrackScene.Plain("Crash"));
            SceneObject set = scene.Create("Set");
            set.LocalPosition = new Vector3(0f, 0f, 100f);
            hurdles.AddFalling(set, 0f, 30f, ten: false);
            hurdles.AddFalling(set, 2f, 60f, ten: true);
            SceneObject lane = set.AddChild("Lane");
            lane.LocalPosition = new Vector3(0f, 0.5f, 80f);
            lane.Add(new ChangePosition { changePos_1 = true });
            foreach (Template design in new[] { hurdles.Roller, hurdles.Turnstile, hurdles.Spikes, hurdles.RisingPillars })
            {
                scene.Copy(design, new Vector3(0f, 0f, 150f), Quaternion.Identity);
            }

            pool = scene.Create("Pool").Add(new ObstaclePooling());
            pool.player.AddRange(tr.Balls);
            // One parked object per group gives the pool something to place when its turn comes.
            foreach (List<SceneObject> g in new[] { pool.obstacle_A, pool.obstacle_B, pool.obstacle_C, pool.obstacle_D, pool.obstacle_E })
            {
                g.Add(scene.Create("Parked"));
            }

            scene.Create("Colors").Add(new ColorManager { wall_0 = look.Wall0, wall_1 = look.Wall1, huddle = look.Pink, huddle_10 = look.Mint });
        });
        t.Speed.SpeedManager = 25f;
        float z = 0.5f;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The ball rolls on between two placements (z 0.5 to 99).
                z = 0.5f + (i % 400) * 0.2f;
                t.Ball.Position = new Vector3(MathF.Sin(i * 0.05f) * 3f, 0.5f, z);
                t.Player.Position = new Vector3(0f, 0f, z - 12f);
                t.Step();
            }
        }

        // Warm-up: first-use work such as the pool's first placement happens here, outside the
        // measurement.
        Run(600);
        long before = ThreadAllocations.Start();
        Run(400);
        // Read before any assertion, since assertions may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Still 100, so no second placement took place in the measured frames.
        Assert.Equal(100, pool!.NextPos);
    }
}
