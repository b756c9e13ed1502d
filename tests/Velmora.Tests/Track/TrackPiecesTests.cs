/*
 * Checks the track's ground in two ways: what a camera sees of it during a played run, and what
 * its meshes hold. Tests start from a GamePlayFixture with trackLive set, then either gather
 * placed renderers through Ground or take shared meshes from TrackMeshes.Of by way of GroundMesh.
 * The long run feeds Ground's lists to FirstGap after each frame, so floors and both walls must
 * cover the stretch from camera to fog. Ground belongs to one loaded scene and has to be rebuilt
 * when the fixture's scene changes.
 */
using Velmora.AutoPlay;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Scenes;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Track;

/// <summary>The track pieces and the start area together: what the camera sees of floor and walls.</summary>
[Collection(GamePlayCollection.Name)]
public sealed class TrackPiecesTests
{
    /// <summary>The floors, left walls and right walls of the scene's track pieces and start area.</summary>
    private sealed class Ground
    {
        /// <summary>
        /// Sorts the renderers once, but keeps the renderers themselves rather than positions, so
        /// later reads follow the pieces as they move. Scene is kept so that a caller can tell when
        /// the lists belong to a scene no longer played.
        /// </summary>
        public Ground(Scene scene)
        {
            Scene = scene;
            foreach (SceneObject o in scene.Objects)
            {
                MeshRenderer? r = o.Get<MeshRenderer>();
                // An object without a parent makes the first two tests false, since null == true
                // is false; it can still qualify by its own StartSurface_ name.
                if (r == null || !(o.Parent?.Name.StartsWith("TrackPiece_", StringComparison.Ordinal) == true
                    || o.Parent?.Name.StartsWith("Start", StringComparison.Ordinal) == true || o.Name.StartsWith("StartSurface_", StringComparison.Ordinal)))
                {
                    continue;
                }

                // Kerbs, lines and other meshes under the same parents fall through both branches.
                // Walls are split by the sign of their local x, with exactly 0 counted as right.
                if (r.Mesh.Name is "TrackFloor" or "StartFloor")
                {
                    Floors.Add(r);
                }
                else if (r.Mesh.Name is "TrackWall" or "StartWall")
                {
                    (o.LocalPosition.X < 0f ? LeftWalls : RightWalls).Add(r);
                }
            }
        }

        public Scene Scene { get; }

        public List<MeshRenderer> Floors { get; } = new();

        public List<MeshRenderer> LeftWalls { get; } = new();

        public List<MeshRenderer> RightWalls { get; } = new();
    }

    /// <summary>The first z in [from, to] that no shown piece of the list covers, or null.</summary>
    private static float? FirstGap(List<MeshRenderer> pieces, float from, float to)
    {
        var spans = new List<(float Lo, float Hi)>();
        foreach (MeshRenderer r in pieces)
        {
            if (r.Enabled && r.Owner.ActiveInHierarchy)
            {
                float z = r.Owner.Position.Z;
                // Mesh bounds are shifted by the owner's z alone, which holds for pieces that are
                // neither turned nor scaled along z.
                spans.Add((z + r.Mesh.Min.Z, z + r.Mesh.Max.Z));
            }
        }

        // Tuples sort by Lo first, then Hi; the sweep below needs that order, because it stops at
        // the first span starting beyond its reach.
        spans.Sort();
        float reach = from;
        foreach ((float lo, float hi) in spans)
        {
            // Touching ends count as joined: from 0, spans (-50, 50) and (50, 150) reach 150,
            // while (-50, 50) and (51, 150) stop at 50.
            if (lo > reach)
            {
                break;
            }

            // A span that ends behind the current reach, such as a piece already passed, must not
            // pull it back.
            reach = MathF.Max(reach, hi);
        }

        // With an empty list the reach is still from, so the gap is reported at the camera itself.
        return reach >= to ? null : reach;
    }

    /// <summary>
    /// The rows cover coarse and fine frames: 10 fps for 150 s is 1500 frames, 144 fps for 90 s is
    /// 12960. At a low rate the pieces have to cope with longer moves between two frames.
    /// </summary>
    [Theory]
    [InlineData(10f, 150.0)]
    [InlineData(30f, 450.0)]
    [InlineData(144f, 90.0)]
    public void ThroughALongPlayedRun_FloorAndBothWalls_ReachFromTheCameraToTheFog_InEveryFrame(float fps, double seconds)
    {
        using var f = new GamePlayFixture(fps: fps, trackLive: true);
        AutoPlayer.Attach(f.Game, f.Host.Touch);
        Ground? ground = null;
        double farthest = 0;
        int frames = 0;
        while (f.Time < seconds)
        {
            f.Step();
            // On the first pass ground is null, which also differs from the scene, so the same
            // branch builds it.
            if (ground?.Scene != f.Scene)
            {
                // Retries load the scene afresh.
                ground = new Ground(f.Scene);
                Assert.Equal(6, ground.Floors.Count);
                Assert.Equal(6, ground.LeftWalls.Count);
                Assert.Equal(6, ground.RightWalls.Count);
            }

            float camera = f.Scene.MainCamera!.Owner.Position.Z;
            float fog = camera + f.Scene.Fog.End;
            Assert.True(FirstGap(ground.Floors, camera, fog) is null, $"at {f.Time:0.00} s the floor ends at z {FirstGap(ground.Floors, camera, fog)} (camera {camera}, fog {fog})");
            Assert.True(FirstGap(ground.LeftWalls, camera, fog) is null, $"at {f.Time:0.00} s the left wall ends at z {FirstGap(ground.LeftWalls, camera, fog)} (camera {camera})");
            Assert.True(FirstGap(ground.RightWalls, camera, fog) is null, $"at {f.Time:0.00} s the right wall ends at z {FirstGap(ground.RightWalls, camera, fog)} (camera {camera})");
            // A retry puts the ball back, so the largest z is kept; the check after the loop needs
            // one single run beyond 1000, not a sum of runs.
            farthest = Math.Max(farthest, f.Ball.Position.Z);
            frames++;
        }

        // The runs must really have gone far, through many leapfrogs of the pieces.
        Assert.True(farthest > 1000.0, $"the ball only reached z {farthest}");
        // Shows that time passed in steps of the asked size: at 10 fps for 150 s at least 1485
        // frames must have been checked.
        Assert.True(frames >= seconds * fps * 0.99);
    }

    [Theory]
    [InlineData("TrackFloor")]
    [InlineData("StartFloor")]
    [InlineData("TrackKerbs")]
    [InlineData("StartKerbs")]
    [InlineData("TrackLines")]
    [InlineData("StartLines")]
    public void GroundMeshes_HoldNoFaceLookingDown(string name)
    {
        // The camera stays above the floor, so a face looking down is work for the renderer and never a pixel.
        using var f = new GamePlayFixture(trackLive: true);
        Mesh mesh = GroundMesh(TrackMeshes.Of(f.Game), name);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            // A face looking straight down has Y = -1 and fails; upright sides with Y = 0 and tops
            // with Y = 1 pass.
            Assert.True(FaceNormal(mesh, i).Y > -0.5f, name + " has a face looking down at triangle " + (i / 3));
        }
    }

    [Theory]
    [InlineData("TrackKerbs")]
    [InlineData("StartKerbs")]
    [InlineData("TrackFloor")]
    [InlineData("StartFloor")]
    public void KerbsAndFloors_HoldNoSideFacingAWall(string name)
    {
        // Their outer sides lie against or under the walls and face away from a camera between them.
        using var f = new GamePlayFixture(trackLive: true);
        Mesh mesh = GroundMesh(TrackMeshes.Of(f.Game), name);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            System.Numerics.Vector3 n = FaceNormal(mesh, i);
            // One corner's x is enough, because the corners of a flat face whose normal points
            // along x share it.
            float x = mesh.Vertices[mesh.Indices[i]].X;
            // At x = -5 a normal of -1 points outwards and fails, while +1 points inwards and
            // passes.
            Assert.False(MathF.Abs(n.X) > 0.5f && MathF.Sign(n.X) == MathF.Sign(x), name + " has a side facing a wall at triangle " + (i / 3));
        }
    }

    [Theory]
    [InlineData("TrackFloor", -5.2f, -0.4f, 0f, -50f, 50f)]
    [InlineData("TrackKerbs", -5f, 0f, 0.05f, -50f, 50f)]
    [InlineData("TrackLines", -3.07f, 0f, 0.02f, -49f, 48f)]
    public void TrimmedGroundMeshes_KeepTheirBounds(string name, float minX, float minY, float maxY, float minZ, float maxZ)
    {
        // The render list culls by these bounds, so leaving hidden faces out must not shrink them.
        using var f = new GamePlayFixture(trackLive: true);
        Mesh mesh = GroundMesh(TrackMeshes.Of(f.Game), name);
        Assert.Equal(minX, mesh.Min.X, 0.001f);
        // The expected right edge is the mirrored left one, so these meshes must be symmetric
        // about x = 0, the floor from -5.2 to 5.2.
        Assert.Equal(-minX, mesh.Max.X, 0.001f);
        Assert.Equal(minY, mesh.Min.Y, 0.001f);
        Assert.Equal(maxY, mesh.Max.Y, 0.001f);
        Assert.Equal(minZ, mesh.Min.Z, 0.001f);
        Assert.Equal(maxZ, mesh.Max.Z, 0.001f);
    }

    /// <summary>
    /// Names not listed end at StartLines, so a new row in the theories needs its own arm here or
    /// it tests the wrong mesh.
    /// </summary>
    private static Mesh GroundMesh(TrackMeshes meshes, string name) => name switch
    {
        "TrackFloor" => meshes.Floor,
        "StartFloor" => meshes.StartFloor,
        "TrackKerbs" => meshes.Kerbs,
        "StartKerbs" => meshes.StartKerbs,
        "TrackLines" => meshes.Lines,
        _ => meshes.StartLines,
    };

    // Box faces are flat, so any corner's normal is the face's.
    private static System.Numerics.Vector3 FaceNormal(Mesh mesh, int first) => mesh.Normals[mesh.Indices[first]];

    [Fact]
    public void StartAreaFloors_LieUnderTheTrackFloors_WhileTheStartLineLiesOnTop()
    {
        // The ball's shadow and the holes' marks lie a hair above y = 0: a start floor above the track's hid them.
        using var f = new GamePlayFixture(trackLive: true);
        TrackMeshes meshes = TrackMeshes.Of(f.Game);
        Assert.Equal(0f, meshes.Floor.Max.Y, 0.001f);
        // Strictly below zero, so that where both floors overlap the track's floor is the upper
        // one.
        Assert.True(meshes.StartFloor.Max.Y < 0f);
        Assert.True(meshes.StartLines.Max.Y <= meshes.Floor.Max.Y);
        Assert.True(meshes.StartKerbs.Max.Y <= meshes.Kerbs.Max.Y);

        SceneObject band = f.Named("StartLine");
        // The band's underside is its object's height plus the mesh's lowest y, compared with the
        // top of the lane lines.
        Assert.True(band.Position.Y + band.Get<MeshRenderer>()!.Mesh.Min.Y >= meshes.Lines.Max.Y, "the start line sinks into the track's lane lines");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AtNight_EveryFloorOfTheStartAreaAndTheTrack_IsBlack(bool storedBeforeEntering)
    {
        // The theme arrives by two routes: stored before the scene is built, or switched by the
        // button once the scene is up. Both must blacken the same floors.
        using var f = new GamePlayFixture(trackLive: true, stored: s =>
        {
            if (storedBeforeEntering)
            {
                s.SetText("Theme", "Night");
            }
        });
        if (!storedBeforeEntering)
        {
            f.Click("StarMoonButton");
        }

        var ground = new Ground(f.Scene);
        Assert.All(ground.Floors, static r => Assert.Equal(Color.Black, r.Material.Color));
        f.Play();
        f.RunSeconds(6f);
        // The same renderers are looked at again after six seconds of play, so starting and
        // running must not recolour them.
        Assert.All(ground.Floors, static r => Assert.Equal(Color.Black, r.Material.Color));
    }
}
