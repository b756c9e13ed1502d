/*
 * Checks how a scene reports objects with a volume whose world values have gone stale, and two
 * pieces of transform maths that must match the full calculation bit for bit. A reader takes
 * MovedVolumeOwnersEnd as a mark and later passes it to MovedVolumeOwnersSince to get what was
 * listed after it. An owner is listed when its world values turn from fresh to stale, so the tests
 * read WorldBounds or WorldMatrix before a move they want counted. A mark that is too old or lies
 * past the end is refused with false.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Scenes;

/// <summary>The scene's list of objects with a volume whose world values went stale, and the turn back that skips the identity.</summary>
public sealed class MovedVolumeOwnersTests
{
    /// <summary>
    /// Each name picks a case of the switch in the test below; "grandparent" has no case of its own
    /// and lands in the default, as a misspelt name would.
    /// </summary>
    public static TheoryData<string> Changes => new() { "own position", "parent's turn", "parent's scale", "reparent", "removal", "grandparent" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnOwnerReadAtTheMark_IsListedOnceItsWorldValuesChange(string change)
    {
        using var t = new TestGame();
        // Filled in by the build callback given to Load, so none of them may be used before Load
        // has run it.
        SceneObject owner = null!;
        SceneObject parent = null!;
        SceneObject grandparent = null!;
        SceneObject other = null!;
        SceneObject still = null!;
        Scene scene = t.Load("Moves", s =>
        {
            grandparent = s.Create("Grandparent");
            parent = grandparent.AddChild("Parent");
            parent.LocalPosition = new Vector3(0f, 0f, 5f);
            owner = parent.AddChild("Owner");
            owner.Add(new BoxVolume());
            other = s.Create("Other");
            still = s.Create("Still");
            still.Add(new BoxVolume());
            // Moves of objects without a volume are never listed.
            other.LocalPosition = Vector3.One;
        });
        // Gives the owner a second volume and brings its world values up to date. Without the read
        // they could still be stale, and the change below would list nothing.
        owner.Add(new BoxVolume()).WorldBounds(out _, out _);
        still.Get<BoxVolume>()!.WorldBounds(out _, out _);
        long mark = scene.MovedVolumeOwnersEnd;

        Assert.True(scene.MovedVolumeOwnersSince(mark, out ReadOnlySpan<SceneObject> none));
        Assert.True(none.IsEmpty);

        switch (change)
        {
            case "own position":
                owner.LocalPosition = new Vector3(1f, 2f, 3f);
                break;
            case "parent's turn":
                parent.LocalRotation = VectorMath.Euler(0f, 40f, 0f);
                break;
            case "parent's scale":
                parent.LocalScale = new Vector3(2f);
                break;
            case "reparent":
                parent.SetParent(other);
                break;
            // The owner goes with its grandparent, and must still be listed so that a reader
            // learns of the loss. The step runs a frame before the list is read.
            case "removal":
                scene.Remove(grandparent);
                t.Step();
                break;
            default:
                grandparent.LocalPosition = new Vector3(0f, 0f, 100f);
                break;
        }

        // A second move before anyone reads the world values again lists nothing more, and needs not.
        owner.LocalPosition += Vector3.UnitX;
        // After "reparent" this moves the owner once more, through its new ancestor; in the other
        // cases it moves an object that has no volume.
        other.LocalPosition = Vector3.Zero;
        Assert.True(scene.MovedVolumeOwnersSince(mark, out ReadOnlySpan<SceneObject> moved));
        // One entry is expected although the owner has two volumes. Its parent and grandparent
        // have none, and "still" never moved.
        Assert.Equal(new[] { owner }, moved.ToArray());
    }

    [Fact]
    public void AMarkFromBeforeTheListWasLetGo_IsRefused_AndTheEndStaysUsable()
    {
        using var t = new TestGame();
        SceneObject owner = null!;
        Scene scene = t.Load("Many", s =>
        {
            owner = s.Create("Owner");
            owner.Add(new SphereVolume());
        });
        long mark = scene.MovedVolumeOwnersEnd;
        // The read in each pass freshens the world values, so that the move after it adds an
        // entry. Without it the list would stop growing after the first move and the old mark
        // would stay valid.
        for (int i = 0; i < 10_000; i++)
        {
            _ = owner.WorldMatrix;
            owner.LocalPosition = new Vector3(i, 0f, 0f);
        }

        Assert.False(scene.MovedVolumeOwnersSince(mark, out _));

        // A reader a few moves behind keeps its place when the list lets its older part go.
        var marks = new Queue<long>();
        for (int i = 0; i < 600; i++)
        {
            marks.Enqueue(scene.MovedVolumeOwnersEnd);
            _ = owner.WorldMatrix;
            owner.LocalPosition = new Vector3(0f, i, 0f);
            // The mark taken out is from nine passes earlier, before that pass's move. At i = 9 it
            // is the mark from before move 0, so moves 0 to 9 give 10 entries. Nine marks stay
            // queued, so each later pass checks again.
            if (marks.Count == 10)
            {
                Assert.True(scene.MovedVolumeOwnersSince(marks.Dequeue(), out ReadOnlySpan<SceneObject> since));
                Assert.Equal(10, since.Length);
            }
        }

        long now = scene.MovedVolumeOwnersEnd;
        Assert.True(scene.MovedVolumeOwnersSince(now, out ReadOnlySpan<SceneObject> none));
        Assert.True(none.IsEmpty);
        // A mark beyond the end is refused, while the end itself is valid and gives an empty span.
        Assert.False(scene.MovedVolumeOwnersSince(now + 1, out _));
    }

    /// <summary>
    /// The identity rows hold values for which skipping the maths can show: adding +0 turns -0 into
    /// +0, and infinity times zero is NaN. The "turned" rows take a real rotation.
    /// </summary>
    public static TheoryData<float, float, float, string> Points => new()
    {
        { 1.5f, -2.25f, 7f, "identity" },
        { 0f, 3f, -4f, "identity" },
        { -0f, 3f, -4f, "identity" },
        { 2f, -0f, 0f, "identity" },
        { float.PositiveInfinity, 1f, 1f, "identity" },
        { 1f, float.NaN, 1f, "identity" },
        { 1e-38f, -1e38f, 3.4e38f, "identity" },
        { 1.5f, -2.25f, 7f, "turned" },
        { -0f, 0f, 5f, "turned" },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Unturn_GivesTheBitsOfTheFullInverseTurn(float x, float y, float z, string turn)
    {
        var p = new Vector3(x, y, z);
        Quaternion q = turn == "identity" ? Quaternion.Identity : VectorMath.Euler(10f, 20f, 30f);
        Vector3 full = Vector3.Transform(p, Quaternion.Inverse(q));
        Vector3 got = SceneObject.Unturn(p, q);
        Assert.Equal(Bits(full), Bits(got));
    }

    /// <summary>
    /// A quaternion with -0 parts equals the identity under ==, yet can give other bits in the
    /// product. The fifth value scales y only; the last row is a real turn of nearly unit length.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Turns => new()
    {
        { 0f, 0f, 0f, 1f, 1f },
        { -0f, 0f, 0f, 1f, 1f },
        { 0f, -0f, -0f, 1f, 1f },
        { 0f, 0f, 0f, 1f, 2f },
        { 0f, 0f, 0f, 1f, -0f },
        { 0.1f, 0.2f, 0.3f, 0.927f, 1f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void LocalTurnAndScale_GivesTheBitsOfTheFullProduct(float x, float y, float z, float w, float scale)
    {
        var q = new Quaternion(x, y, z, w);
        var s = new Vector3(1f, scale, 1f);
        // System.Numerics multiplies row vectors from the left, so the scale stands first and is
        // applied before the turn.
        Matrix4x4 full = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q);
        Matrix4x4 got = SceneObject.LocalTurnAndScale(q, s);
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(full[r, c]), BitConverter.SingleToInt32Bits(got[r, c]));
            }
        }
    }

    /// <summary>
    /// Raw bits are compared because float equality takes -0 and 0 as the same; as integers they
    /// are int.MinValue and 0.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
