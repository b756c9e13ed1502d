/*
 * Checks the transform tree of SceneObject: how world position, rotation and scale come from the
 * local values up the parent chain, and how writing a world value is turned back into a local one.
 * It also covers moves and turns in own or world axes, the refusal of parent cycles, and the
 * active flag seen through ancestors. World values are cached: a change marks the object and what
 * lies below it stale, and the next read works them out again. The trees are built without a
 * scene, and results are compared within small tolerances where rounding can creep in.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Scenes;

namespace Velmora.Tests.Scenes;

public sealed class SceneObjectTests
{
    /// <summary>
    /// A NaN in either vector makes the comparison false, so it fails the test instead of slipping
    /// through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. For unit
    /// quaternions the dot is the cosine of half the angle between them, so the limit allows about
    /// half a degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, "expected " + expected + ", got " + actual);

    /// <summary>
    /// The child's offset (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by (1, 2,
    /// 3) to (3, 2, 3). Turning before scaling would go unnoticed here, as the parent's scale is
    /// even.
    /// </summary>
    [Fact]
    public void Child_WorldValues_ComposeScaleThenRotationThenPosition()
    {
        var parent = new SceneObject("Parent")
        {
            LocalPosition = new Vector3(1f, 2f, 3f),
            LocalRotation = VectorMath.Euler(0f, 90f, 0f),
            LocalScale = new Vector3(2f, 2f, 2f),
        };
        SceneObject child = parent.AddChild("Child");
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        child.LocalRotation = VectorMath.Euler(0f, 90f, 0f);
        child.LocalScale = new Vector3(1f, 3f, 1f);

        // The parent's +z points to world +x, and its scale doubles the offset.
        Near(new Vector3(3f, 2f, 3f), child.Position);
        SameRotation(VectorMath.Euler(0f, 180f, 0f), child.Rotation);
        Near(new Vector3(0f, 0f, -1f), child.Forward);
        // Scales multiply part by part, (2, 2, 2) by (1, 3, 1). Small whole numbers do not round,
        // so an exact comparison holds.
        Assert.Equal(new Vector3(2f, 6f, 2f), child.LossyScale);
        // The matrix and the separate world values must agree, both for the origin and for a point
        // off it.
        Near(child.Position, Vector3.Transform(Vector3.Zero, child.WorldMatrix));
        Near(child.TransformPoint(new Vector3(1f, 1f, 0f)), Vector3.Transform(new Vector3(1f, 1f, 0f), child.WorldMatrix));
    }

    [Fact]
    public void Child_SettingWorldValues_RoundTripsThroughTheParent()
    {
        var parent = new SceneObject("Parent")
        {
            LocalPosition = new Vector3(-4f, 1f, 7f),
            LocalRotation = VectorMath.Euler(10f, 35f, -20f),
            LocalScale = new Vector3(2f, 0.5f, 3f),
        };
        SceneObject child = parent.AddChild("Child");
        Quaternion worldTurn = VectorMath.Euler(5f, -70f, 12f);

        child.Position = new Vector3(3f, -2f, 9f);
        child.Rotation = worldTurn;

        // Read after both values are set, so a rotation setter that shifted the position would be
        // caught.
        Near(new Vector3(3f, -2f, 9f), child.Position);
        SameRotation(worldTurn, child.Rotation);
        Near(new Vector3(3f, -2f, 9f), parent.TransformPoint(parent.InverseTransformPoint(new Vector3(3f, -2f, 9f))));
    }

    [Fact]
    public void Translate_InOwnAxes_MovesByRotationIgnoringScale()
    {
        // The turn points the object's own +z to world +x. If the scale counted, the ball would
        // land at x = 3 instead of 1.
        var obj = new SceneObject("Ball") { LocalScale = new Vector3(3f), LocalRotation = VectorMath.Euler(0f, 90f, 0f) };

        obj.Translate(new Vector3(0f, 0f, 1f));

        Near(new Vector3(1f, 0f, 0f), obj.Position);
    }

    [Fact]
    public void Translate_ChildOfScaledTurnedParent_MovesOneUnitInTheWorld()
    {
        // The child's +z points to world -x. To move one unit in the world under a scale of 4, its
        // local z must change by 0.25, and the 2 units up become 0.5.
        var parent = new SceneObject("Parent") { LocalScale = new Vector3(4f), LocalRotation = VectorMath.Euler(0f, -90f, 0f) };
        SceneObject child = parent.AddChild("Child");

        child.Translate(new Vector3(0f, 0f, 1f));
        child.TranslateWorld(new Vector3(0f, 2f, 0f));

        Near(new Vector3(-1f, 2f, 0f), child.Position);
    }

    [Fact]
    public void Rotate_OwnAxesAndWorldAxes_DifferForATiltedObject()
    {
        var own = new SceneObject("Own") { LocalRotation = VectorMath.Euler(90f, 0f, 0f) };
        var world = new SceneObject("World") { LocalRotation = VectorMath.Euler(90f, 0f, 0f) };

        own.Rotate(new Vector3(0f, 90f, 0f));
        world.RotateWorld(new Vector3(0f, 90f, 0f));

        // Tilted to face down, its own y lies along world +z: a turn about it swings forward to +x,
        // while a turn about world y leaves a downward forward where it is.
        Near(new Vector3(1f, 0f, 0f), own.Forward);
        Near(new Vector3(0f, -1f, 0f), world.Forward);
    }

    /// <summary>
    /// Neither a descendant nor the object itself may become its parent; with such a loop, a walk
    /// up the parents would never end.
    /// </summary>
    [Fact]
    public void SetParent_RefusesACycle()
    {
        var a = new SceneObject("A");
        SceneObject b = a.AddChild("B");

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    /// <summary>
    /// "reparent" is handled by the default case of the switch, so a new name needs a case of its
    /// own.
    /// </summary>
    public static TheoryData<string> Moves => new() { "position", "rotation", "scale", "reparent" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void CachedWorldValues_FollowAnAncestorsChange_AndMatchAFreshTree(string move)
    {
        var root = new SceneObject("Root") { LocalPosition = new Vector3(1f, 0f, 2f) };
        SceneObject mid = root.AddChild("Mid");
        mid.LocalPosition = new Vector3(0f, 1f, 3f);
        mid.LocalRotation = VectorMath.Euler(0f, 30f, 0f);
        SceneObject leaf = mid.AddChild("Leaf");
        leaf.LocalPosition = new Vector3(2f, 0f, 0f);
        var other = new SceneObject("Other") { LocalPosition = new Vector3(-5f, 0f, 0f), LocalRotation = VectorMath.Euler(0f, 0f, 45f) };
        // Fills the cache first; otherwise the leaf could be stale from its construction and the
        // check after the move would prove nothing.
        _ = leaf.Position;
        Assert.False(leaf.WorldStale);

        switch (move)
        {
            case "position":
                root.LocalPosition = new Vector3(4f, -1f, 9f);
                break;
            case "rotation":
                root.LocalRotation = VectorMath.Euler(20f, -60f, 10f);
                break;
            case "scale":
                root.LocalScale = new Vector3(2f, 0.5f, 3f);
                break;
            default:
                mid.SetParent(other);
                break;
        }

        // The move marks everything below the moved object; the next read works it out again.
        Assert.True(leaf.WorldStale);
        // After a reparent the chain runs through "other", and root no longer plays a part.
        SceneObject top = move == "reparent" ? other : root;
        // Works the position out from local values, without the caches of mid and leaf: the leaf's
        // offset is scaled and turned by mid, moved by mid's position, then taken through the top
        // object.
        Vector3 expected = top.TransformPoint(mid.LocalPosition + Vector3.Transform(leaf.LocalPosition * mid.LocalScale, mid.LocalRotation));
        Near(expected, leaf.Position);
        // Concatenate applies its first argument first, so the order runs from the leaf upwards.
        // The top has no parent, so its local rotation is its world rotation.
        SameRotation(Quaternion.Concatenate(Quaternion.Concatenate(leaf.LocalRotation, mid.LocalRotation), top.LocalRotation), leaf.Rotation);
        Near(leaf.LocalScale * mid.LocalScale * top.LocalScale, leaf.LossyScale);
        Assert.False(leaf.WorldStale);
    }

    [Fact]
    public void MovingAChild_LeavesItsParentsCachedValuesAlone()
    {
        var root = new SceneObject("Root") { LocalPosition = new Vector3(1f, 2f, 3f) };
        SceneObject child = root.AddChild("Child");
        // Reading the child must leave the root fresh too, since the check below expects the root
        // not to be stale.
        _ = child.Position;

        child.LocalPosition = new Vector3(0f, 0f, 5f);

        Assert.False(root.WorldStale);
        Assert.True(child.WorldStale);
        Near(new Vector3(1f, 2f, 8f), child.Position);
    }

    [Fact]
    public void ActiveInHierarchy_FollowsAnAncestorsFlagAndAMoveUnderAHiddenParent()
    {
        var root = new SceneObject("Root");
        SceneObject mid = root.AddChild("Mid");
        SceneObject leaf = mid.AddChild("Leaf");
        var hidden = new SceneObject("Hidden") { Active = false };
        Assert.True(leaf.ActiveInHierarchy);

        root.Active = false;
        Assert.False(leaf.ActiveInHierarchy);
        root.Active = true;
        Assert.True(leaf.ActiveInHierarchy);

        // Root drops out of the leaf's chain here, so it stays active while the leaf is hidden.
        // The leaf's own flag is never touched; its answer changes only through its ancestors.
        mid.SetParent(hidden);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
        hidden.Active = true;
        Assert.True(leaf.ActiveInHierarchy);
    }
}
