/*
 * Checks how SwapeObjects keeps three track pieces ahead of the ball. Build lines them up at z 0,
 * 100 and 200 with a SwapPoint of 100; the tests place the ball, step a frame and read where the
 * pieces went.
 */
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Track;

public sealed class SwapeObjectsTests
{
    private static (TrackScene Track, SwapeObjects Swap) Build()
    {
        SwapeObjects? swap = null;
        var track = new TrackScene((t, scene) =>
        {
            swap = scene.Create("Swap").Add(new SwapeObjects { player = t.Balls, SwapPoint = 100f });
            for (int k = 0; k < 3; k++)
            {
                SceneObject piece = scene.Create("Piece" + k);
                // The odd x and y show that a move changes z and leaves the other two alone.
                piece.LocalPosition = new Vector3(0.5f, -0.25f, k * 100f);
                swap.Objects.Add(piece);
            }
        });
        return (track, swap!);
    }

    [Fact]
    public void PieceExactlySwapPointBehind_StaysPut_JustBeyondIsMovedAheadOfEntryTwo()
    {
        (TrackScene t, SwapeObjects s) = Build();
        using (t)
        {
            // The comparison is strict: at a distance of exactly 100 the piece stays, at 100.01 it
            // goes to 200 + 100 = 300.
            t.Ball.Position = new Vector3(0f, 0f, 100f);
            t.Step();
            Assert.Equal(0f, s.Objects[0].Position.Z);
            t.Ball.Position = new Vector3(0f, 0f, 100.01f);
            t.Step();
            Assert.Equal(new Vector3(0.5f, -0.25f, 300f), s.Objects[0].Position);
        }
    }

    [Fact]
    public void Pieces_Leapfrog_ZeroBehindTwo_OneBehindZero_TwoBehindOne()
    {
        (TrackScene t, SwapeObjects s) = Build();
        using (t)
        {
            var order = new List<int>();
            var seen = new[] { 0f, 100f, 200f };
            for (float z = 0f; z < 700f; z += 5f)
            {
                t.Ball.Position = new Vector3(0f, 0f, z);
                t.Step();
                for (int k = 0; k < 3; k++)
                {
                    if (s.Objects[k].Position.Z != seen[k])
                    {
                        order.Add(k);
                        seen[k] = s.Objects[k].Position.Z;
                    }
                }
            }

            // Moves come at ball z 105, 205, 305, 405, 505 and 605, the first steps of 5 beyond
            // the limit. Piece 0, then at 600, would need more than 700, which the loop doesn't
            // reach.
            Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, order);
            Assert.Equal(new[] { 600f, 700f, 800f }, seen);
        }
    }

    [Fact]
    public void AllPiecesFarBehind_AreMovedInOneFrame_EachAfterTheOneAlreadyMoved()
    {
        (TrackScene t, SwapeObjects s) = Build();
        using (t)
        {
            t.Ball.Position = new Vector3(0f, 0f, 1000f);
            // A single frame, because pieces at 300 to 500 are still over 100 behind the ball and
            // would move again in the next.
            t.Step();
            // Entry 0 goes ahead of entry 2 (300); entry 1 ahead of entry 0 (400); entry 2 is still behind, ahead of 1.
            Assert.Equal(300f, s.Objects[0].Position.Z);
            Assert.Equal(400f, s.Objects[1].Position.Z);
            Assert.Equal(500f, s.Objects[2].Position.Z);
        }
    }
}
