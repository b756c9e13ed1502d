using Velmora.AutoPlay;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Tests.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Rendering;

/// <summary>The render list over the real game scene, while the bot plays.</summary>
[Collection(GamePlayCollection.Name)]
public sealed class RenderListGamePlayTests
{
    [Fact]
    public void BotRun_BatchedListDrawsWhatTheUnbatchedOneDoes_AndBuildingAllocatesNothing()
    {
        using var f = new GamePlayFixture(trackLive: true);
        // Keeps the bot from retiring for as long as the test steps the game.
        AutoPlayer.Attach(f.Game, f.Host.Touch).RetireAfterSeconds = double.MaxValue;
        var batched = new RenderList();
        var single = new RenderList { Batching = false };
        // Warm up until every obstacle set has been placed twice, so the buffers have seen the busiest stretches.
        var sets = new List<ObstacleSetRefresh>();
        f.Scene.FindAll(sets, includeInactive: true);
        // Stops a run in which some set is not placed again from looping for ever.
        double limit = f.Time + 300.0;
        while (!sets.TrueForAll(static s => s.Placements >= 2))
        {
            Assert.True(f.Time < limit, "the obstacle sets were not all placed twice");
            f.Step();
            batched.Build(f.Scene);
            single.Build(f.Scene);
        }

        Scene scene = f.Scene;
        long allocated = 0;
        int standInFrames = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            f.Step();
            // Only the two builds sit between the readings, so stepping the game and the
            // comparisons below may allocate freely. The counter covers this thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            batched.Build(scene);
            single.Build(scene);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            SameOpaqueInstances(batched, single);
            Assert.Equal(Flatten(single, single.BlendedGroups), Flatten(batched, batched.BlendedGroups));
            Assert.True(batched.OpaqueGroups.Length < single.OpaqueGroups.Length);
            if (DrawsAStandIn(batched))
            {
                standInFrames++;
            }
        }

        // After a reload the loop would have gone on comparing a scene that is no longer played.
        Assert.Same(scene, f.Scene);
        Assert.True(f.RGM.GamePlay);
        Assert.Equal(0, allocated);
        Assert.True(standInFrames > 0, "no far coin, cloud or lantern was drawn as its stand-in");
    }

    /// <summary>Each batched group holds, in order, exactly the unbatched instances of its mesh and switches.</summary>
    private static void SameOpaqueInstances(RenderList batched, RenderList single)
    {
        // Works because the unbatched list keeps the scene's order, as the batched groups do for
        // their members. Comparing the number of kinds with the number of groups rules out a kind
        // that was left out.
        var byKind = new Dictionary<(Mesh, DrawSwitches), List<DrawInstance>>();
        foreach (DrawGroup g in single.OpaqueGroups)
        {
            Assert.Equal(1, g.Count);
            if (!byKind.TryGetValue((g.Mesh, g.Switches), out List<DrawInstance>? list))
            {
                byKind[(g.Mesh, g.Switches)] = list = new List<DrawInstance>();
            }

            list.Add(single.Instances[g.First]);
        }

        Assert.Equal(byKind.Count, batched.OpaqueGroups.Length);
        foreach (DrawGroup g in batched.OpaqueGroups)
        {
            Assert.Equal(byKind[(g.Mesh, g.Switches)], batched.Instances.Slice(g.First, g.Count).ToArray());
        }
    }

    /// <summary>The instances of some groups in order, with their meshes (each list's own meshes by name).</summary>
    private static List<(object, DrawSwitches, DrawInstance)> Flatten(RenderList list, ReadOnlySpan<DrawGroup> groups)
    {
        var all = new List<(object, DrawSwitches, DrawInstance)>();
        foreach (DrawGroup g in groups)
        {
            foreach (DrawInstance d in list.Instances.Slice(g.First, g.Count))
            {
                // Each list has its own shadow, sprite and particle meshes, so those differ by
                // reference between the two lists and are matched by name.
                all.Add((list.IsOwnMesh(g.Mesh) ? g.Mesh.Name : g.Mesh, g.Switches, d));
            }
        }

        return all;
    }

    /// <summary>Whether some drawn mesh is a shown mesh's coarse stand-in.</summary>
    private static bool DrawsAStandIn(RenderList list)
    {
        var coarse = new HashSet<Mesh>();
        foreach (Mesh m in list.ShownMeshes)
        {
            if (m.Coarse != null)
            {
                coarse.Add(m.Coarse);
            }
        }

        foreach (DrawGroup g in list.OpaqueGroups)
        {
            if (coarse.Contains(g.Mesh))
            {
                return true;
            }
        }

        return false;
    }
}
