/*
 * Checks which meetings of volumes are reported through OnContact, to whom and how often. Most
 * tests build a few objects with Add, step the game and read each Recorder's Contacts; the last
 * calls ContactSystem.Detect itself to measure allocation. A contact needs a body on one side,
 * goes to both objects and is told once when it begins. Movement between two checks is tested
 * along its path, so the path tests step once at the starting place before they move anything.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Physics;

public sealed class ContactSystemTests : IDisposable
{
    private readonly TestGame _game = new(fps: 50f);
    /// <summary>
    /// Recorder needs a list to write to; the tests here read Contacts instead.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Set by the scene builder, which Load runs at once, so it is filled before any test starts.
    /// </summary>
    private Scene _scene = null!;

    public ContactSystemTests()
    {
        _game.Load("Contacts", s => _scene = s);
    }

    public void Dispose() => _game.Dispose();

    public enum Shape
    {
        Box,
        Sphere,
    }

    /// <summary>
    /// Builds one object and returns its Recorder, whose Owner leads back to the object. Size is a
    /// box's edge and a sphere's diameter, so both reach 0.5 from the centre by default. There is
    /// no body unless asked for, and a pair without one reports nothing.
    /// </summary>
    private Recorder Add(string name, Shape shape, Vector3 position, float yaw = 0f, bool body = false, float size = 1f)
    {
        SceneObject o = _scene.Create(name);
        o.LocalPosition = position;
        o.LocalEuler = new Vector3(0f, yaw, 0f);
        if (body)
        {
            o.Add(new Body());
        }

        o.Add<Volume>(shape == Shape.Box ? new BoxVolume { Size = new Vector3(size) } : new SphereVolume { Radius = size * 0.5f });
        return o.Add(new Recorder(name, _log));
    }

    /// <summary>
    /// A row holds A's shape and yaw at the origin, B's shape, place and size, and whether they
    /// touch. Touching faces count. For the turned box with its corner inside, the corner reaches
    /// 0.707 and B's face lies at 1.15 - 0.5 = 0.65. For the box corner and sphere, the corner at
    /// (0.5, 0.5) is 0.566 from the centre at (0.9, 0.9), more than the radius of 0.5.
    /// </summary>
    public static TheoryData<string, Shape, float, Shape, Vector3, float, bool> Pairs() => new()
    {
        { "boxes overlapping", Shape.Box, 0f, Shape.Box, new Vector3(0.9f, 0f, 0f), 1f, true },
        { "boxes apart", Shape.Box, 0f, Shape.Box, new Vector3(1.1f, 0f, 0f), 1f, false },
        { "boxes touching faces", Shape.Box, 0f, Shape.Box, new Vector3(1f, 0f, 0f), 1f, true },
        // The turned box's bounds reach 0.707 and overlap the other's, but its slanted face stays clear.
        { "turned box, bounds only", Shape.Box, 45f, Shape.Box, new Vector3(1.1f, 0f, 1.1f), 1f, false },
        { "turned box, corner inside", Shape.Box, 45f, Shape.Box, new Vector3(1.15f, 0f, 0f), 1f, true },
        { "box and sphere", Shape.Box, 0f, Shape.Sphere, new Vector3(0.9f, 0f, 0f), 1f, true },
        { "box corner and sphere, bounds only", Shape.Box, 0f, Shape.Sphere, new Vector3(0.9f, 0f, 0.9f), 1f, false },
        { "turned box and sphere, bounds only", Shape.Box, 45f, Shape.Sphere, new Vector3(0.6f, 0f, 0.6f), 0.4f, false },
        { "turned box corner in sphere", Shape.Box, 45f, Shape.Sphere, new Vector3(0.9f, 0f, 0f), 0.5f, true },
        { "sphere and box", Shape.Sphere, 0f, Shape.Box, new Vector3(0f, 0f, 0.95f), 1f, true },
        { "spheres overlapping", Shape.Sphere, 0f, Shape.Sphere, new Vector3(0f, 0.99f, 0f), 1f, true },
        { "spheres, bounds only", Shape.Sphere, 0f, Shape.Sphere, new Vector3(0.75f, 0f, 0.75f), 1f, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Contact_BetweenShapes_IsReportedOnlyForRealOverlaps(string name, Shape a, float yawA, Shape b, Vector3 positionB, float sizeB, bool touches)
    {
        Recorder first = Add("A", a, Vector3.Zero, yawA, body: true);
        Recorder second = Add("B", b, positionB, size: sizeB);

        _game.Step();

        // The row's name goes along as the message, to tell which case failed.
        Assert.True(touches == (first.Contacts.Count == 1), name);
        Assert.True(touches == (second.Contacts.Count == 1), name);
    }

    [Fact]
    public void Contact_ScaledBox_ReachesAsFarAsItsScale()
    {
        Recorder wide = Add("Wide", Shape.Box, Vector3.Zero, body: true);
        // The half width grows from 0.5 to 1.5. Near begins at 1.4 and is reached; Far begins at
        // 1.6 and is not.
        wide.Owner.LocalScale = new Vector3(3f, 1f, 1f);
        Recorder near = Add("Near", Shape.Box, new Vector3(1.9f, 0f, 0f));
        Recorder far = Add("Far", Shape.Box, new Vector3(2.1f, 0f, 0f));

        _game.Step();

        Assert.Equal(new[] { near.Owner }, wide.Contacts);
        Assert.Empty(far.Contacts);
    }

    [Fact]
    public void Contact_IsReportedOnceWhenOverlapBegins_ToBothObjects()
    {
        Recorder ball = Add("Ball", Shape.Sphere, Vector3.Zero, body: true);
        Recorder coin = Add("Coin", Shape.Box, new Vector3(0.5f, 0f, 0f));

        // They overlap during all twenty steps, but only the beginning is told.
        _game.Step(20);

        Assert.Equal(new[] { coin.Owner }, ball.Contacts);
        Assert.Equal(new[] { ball.Owner }, coin.Contacts);
    }

    /// <summary>
    /// The rows are no body, a body on A, on B, on both, and on B's parent. The last shows that a
    /// body also counts for volumes on the objects below it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, true, true)]
    public void Contact_NeedsABodyOnOneSide(bool bodyOnA, bool bodyOnB, bool bodyAboveB, bool reported)
    {
        Recorder a = Add("A", Shape.Box, Vector3.Zero, body: bodyOnA);
        SceneObject parent = _scene.Create("Parent");
        if (bodyAboveB)
        {
            parent.Add(new Body());
        }

        SceneObject childB = parent.AddChild("B");
        childB.LocalPosition = new Vector3(0.5f, 0f, 0f);
        if (bodyOnB)
        {
            childB.Add(new Body());
        }

        childB.Add(new BoxVolume());
        Recorder b = childB.Add(new Recorder("B", _log));

        _game.Step(3);

        Assert.Equal(reported ? 1 : 0, a.Contacts.Count);
        Assert.Equal(reported ? 1 : 0, b.Contacts.Count);
    }

    [Fact]
    public void Contact_AfterVolumeSwitchedOffAndOnWhileOverlapping_IsReportedAgain()
    {
        Recorder ball = Add("Ball", Shape.Sphere, Vector3.Zero, body: true);
        Recorder coin = Add("Coin", Shape.Box, new Vector3(0.5f, 0f, 0f));
        _game.Step(3);
        Volume volume = coin.Owner.Get<Volume>()!;

        // Switching the volume off ends the contact without any movement and reports nothing by
        // itself.
        volume.Enabled = false;
        _game.Step(3);
        Assert.Single(ball.Contacts);

        // Neither object has moved, yet this counts as a new beginning, so both sides reach 2.
        volume.Enabled = true;
        _game.Step(3);
        Assert.Equal(2, ball.Contacts.Count);
        Assert.Equal(2, coin.Contacts.Count);
    }

    [Fact]
    public void Contact_AfterSeparatingAndOverlappingAnew_IsReportedAgain()
    {
        Recorder ball = Add("Ball", Shape.Sphere, Vector3.Zero, body: true);
        Recorder coin = Add("Coin", Shape.Box, new Vector3(0.5f, 0f, 0f));
        _game.Step(3);

        // Five units away is well clear, which ends the first contact.
        coin.Owner.Position = new Vector3(0f, 0f, 5f);
        _game.Step(3);
        Assert.Single(ball.Contacts);

        // Both the path back and its end meet the ball, and together they may add only one
        // contact.
        coin.Owner.Position = new Vector3(0f, 0f, 0.5f);
        _game.Step(3);
        Assert.Equal(2, ball.Contacts.Count);
    }

    [Fact]
    public void Contact_WithHiddenObject_IsNotReportedUntilShown()
    {
        Recorder ball = Add("Ball", Shape.Sphere, Vector3.Zero, body: true);
        SceneObject group = _scene.Create("Group");
        Recorder hiddenSelf = Add("HiddenSelf", Shape.Box, new Vector3(0.5f, 0f, 0f));
        Recorder hiddenByParent = Add("HiddenByParent", Shape.Box, new Vector3(-0.5f, 0f, 0f));
        hiddenSelf.Owner.Active = false;
        // The coin's own Active stays true, so only the parent hides it. Group stands at the
        // origin, which leaves the coin in place under its new parent.
        hiddenByParent.Owner.SetParent(group);
        group.Active = false;

        _game.Step(3);
        Assert.Empty(ball.Contacts);

        hiddenSelf.Owner.Active = true;
        group.Active = true;
        _game.Step();
        // The comparison covers order as well: the contacts come in the order the two were
        // created.
        Assert.Equal(new[] { hiddenSelf.Owner, hiddenByParent.Owner }, ball.Contacts);
        Assert.Single(hiddenSelf.Contacts);
        Assert.Single(hiddenByParent.Contacts);
    }

    [Fact]
    public void Contact_WithObjectRemovedByAnEarlierCallback_IsNotReportedToIt()
    {
        Recorder ball = Add("Ball", Shape.Sphere, Vector3.Zero, body: true);
        Recorder coin1 = Add("Coin1", Shape.Box, new Vector3(0.5f, 0f, 0f));
        Recorder coin2 = Add("Coin2", Shape.Box, new Vector3(-0.5f, 0f, 0f));
        // The ball is told first and removes the coin, so the coin's own callback must be dropped.
        // The ball still hears of both coins.
        ball.OnContactDo = (_, other) => _scene.Remove(other);

        _game.Step();

        Assert.Equal(new[] { coin1.Owner, coin2.Owner }, ball.Contacts);
        Assert.Empty(coin1.Contacts);
        Assert.Empty(coin2.Contacts);
        Assert.True(coin1.Owner.Removed && coin2.Owner.Removed);
    }

    [Fact]
    public void Contact_ObjectRemovingItselfInACallback_GetsNoFurtherCallbacksThatStep()
    {
        Recorder ball = Add("Ball", Shape.Sphere, Vector3.Zero, body: true);
        Recorder coin1 = Add("Coin1", Shape.Box, new Vector3(0.5f, 0f, 0f));
        Recorder coin2 = Add("Coin2", Shape.Box, new Vector3(-0.5f, 0f, 0f));
        // Once the ball is gone, the rest of its pairs are dropped: the first coin is not told,
        // and the second pair reaches neither side.
        ball.OnContactDo = (self, _) => _scene.Remove(self.Owner);

        _game.Step();

        Assert.Equal(new[] { coin1.Owner }, ball.Contacts);
        Assert.Empty(coin1.Contacts);
        Assert.Empty(coin2.Contacts);
        Assert.True(ball.Owner.Removed);
    }

    [Fact]
    public void Contact_WithObjectHiddenByAnEarlierCallback_IsNotReportedToIt()
    {
        Recorder ball = Add("Ball", Shape.Sphere, Vector3.Zero, body: true);
        Recorder coin = Add("Coin", Shape.Box, new Vector3(0.5f, 0f, 0f));
        // Hiding works like removal here: it takes effect before the other side is told.
        ball.OnContactDo = (_, other) => other.Active = false;

        _game.Step();

        Assert.Single(ball.Contacts);
        Assert.Empty(coin.Contacts);
    }

    [Fact]
    public void Contact_VolumeSwitchedOffByAnEarlierCallback_StillGetsTheStepsOtherOverlaps()
    {
        // Two hazards met in one step both count, even though the first switches the ball's box off.
        Recorder ball = Add("Ball", Shape.Box, Vector3.Zero, body: true);
        Recorder hole = Add("Hole", Shape.Box, new Vector3(0.5f, 0f, 0f));
        Recorder hurdle = Add("Hurdle", Shape.Box, new Vector3(-0.5f, 0f, 0f));
        // Unlike hiding or removing the object, switching off the volume leaves the overlaps
        // already found in this step standing.
        ball.OnContactDo = (self, _) => self.Owner.Get<Volume>()!.Enabled = false;

        _game.Step();

        Assert.Equal(new[] { hole.Owner, hurdle.Owner }, ball.Contacts);
        Assert.Single(hole.Contacts);
        Assert.Single(hurdle.Contacts);

        // From the next check on the box is out, so the count stays at 2.
        _game.Step(5);
        Assert.Equal(2, ball.Contacts.Count);
    }

    [Theory]
    [InlineData("box grown", Shape.Box)]
    [InlineData("box centre moved", Shape.Box)]
    [InlineData("sphere grown", Shape.Sphere)]
    [InlineData("parent moved", Shape.Box)]
    [InlineData("parent scaled", Shape.Sphere)]
    [InlineData("parent turned", Shape.Box)]
    [InlineData("grandparent moved", Shape.Sphere)]
    public void Contact_AfterChecksWhileStandingStill_AChangeOfShapeOrOfAParentIsSeen(string change, Shape shape)
    {
        // The world shape of a volume that stood still is kept between checks; each change must bring it up to date.
        Recorder ball = Add("Ball", Shape.Box, Vector3.Zero, body: true);
        // The target's centre lies at z 3 - 1 = 2 and the volume reaches down to 1.5, while the
        // ball ends at 0.5. The gap of 1 must be closed by the change alone.
        SceneObject grandparent = _scene.Create("Grandparent");
        SceneObject parent = grandparent.AddChild("Parent");
        parent.LocalPosition = new Vector3(0f, 0f, 3f);
        SceneObject target = parent.AddChild("Target");
        target.LocalPosition = new Vector3(0f, 0f, -1f);
        Volume volume = target.Add<Volume>(shape == Shape.Box ? new BoxVolume() : new SphereVolume());
        Recorder seen = target.Add(new Recorder("Target", _log));
        _game.Step(3);
        Assert.Empty(ball.Contacts);

        // The grown shapes have a half depth or radius of 1.6 and reach z 0.4. The moved centre
        // and the moved parent or grandparent put the volume's middle at 0.5. Scaling the parent
        // doubles the offset, giving 3 - 2 = 1. Turning it flips the offset to +1, and with the
        // parent at -0.5 that is 0.5 again.
        switch (change)
        {
            case "box grown": ((BoxVolume)volume).Size = new Vector3(1f, 1f, 3.2f); break;
            case "box centre moved": volume.Center = new Vector3(0f, 0f, -1.5f); break;
            case "sphere grown": ((SphereVolume)volume).Radius = 1.6f; break;
            case "parent moved": parent.LocalPosition = new Vector3(0f, 0f, 1.5f); break;
            case "parent scaled": parent.LocalScale = new Vector3(1f, 1f, 2f); break;
            case "parent turned": parent.LocalEuler = new Vector3(0f, 180f, 0f); parent.LocalPosition = new Vector3(0f, 0f, -0.5f); break;
            case "grandparent moved": grandparent.LocalPosition = new Vector3(0f, 0f, -1.5f); break;
        }

        // Something reading the place before the check works the world values out again first.
        _ = target.Position;
        _game.Step();

        Assert.Equal(new[] { seen.Owner }, ball.Contacts);
    }

    [Fact]
    public void Contact_ManyVolumesAlongTheTrack_FindsEveryOverlapOnce()
    {
        // A long row checks the sorted broad phase does not skip pairs further along.
        Recorder ball = Add("Ball", Shape.Box, new Vector3(0f, 0f, 50f), body: true, size: 101f);
        var coins = new List<Recorder>();
        for (int i = 0; i < 100; i++)
        {
            coins.Add(Add("Coin" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Shape.Sphere, new Vector3(0f, 0f, 99f - i)));
        }

        _game.Step(2);

        Assert.Equal(100, ball.Contacts.Count);
        // With the count above, this rules out one coin missed and another told twice.
        Assert.Equal(100, ball.Contacts.Distinct().Count());
        // Neighbouring coins touch as well, but neither has a body, so the ball stays their only
        // contact.
        Assert.All(coins, c => Assert.Single(c.Contacts));
    }

    /// <summary>
    /// A row holds the shape at the origin, the moving shape, where it starts and ends, and whether
    /// they meet. Two unit boxes meet when x and z are both within 1, so the near corner of that
    /// square has x - z = 2. The path across a corner keeps x - z at 1.8 and cuts it; the path past
    /// a corner keeps 2.2 and stays clear.
    /// </summary>
    public static TheoryData<string, Shape, Shape, Vector3, Vector3, bool> Paths() => new()
    {
        { "box through box", Shape.Box, Shape.Box, new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), true },
        { "box through box, sideways", Shape.Box, Shape.Box, new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), true },
        { "box past box", Shape.Box, Shape.Box, new Vector3(1.2f, 0f, -3f), new Vector3(1.2f, 0f, 3f), false },
        { "box across a corner", Shape.Box, Shape.Box, new Vector3(-1.2f, 0f, -3f), new Vector3(3.2f, 0f, 1.4f), true },
        { "box past a corner", Shape.Box, Shape.Box, new Vector3(-0.8f, 0f, -3f), new Vector3(3.2f, 0f, 1f), false },
        { "sphere through box", Shape.Box, Shape.Sphere, new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), true },
        { "sphere past box", Shape.Box, Shape.Sphere, new Vector3(1.1f, 0f, -3f), new Vector3(1.1f, 0f, 3f), false },
        // Bounds of the path cross the box's corner, the rounded sphere does not.
        { "sphere past a corner", Shape.Box, Shape.Sphere, new Vector3(-1.15f, 0f, -3f), new Vector3(2.85f, 0f, 1f), false },
        { "sphere across a corner", Shape.Box, Shape.Sphere, new Vector3(-1.45f, 0f, -3f), new Vector3(2.55f, 0f, 1f), true },
        { "box through sphere", Shape.Sphere, Shape.Box, new Vector3(0f, -3f, 0f), new Vector3(0f, 3f, 0f), true },
        { "sphere through sphere", Shape.Sphere, Shape.Sphere, new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), true },
        { "sphere past sphere", Shape.Sphere, Shape.Sphere, new Vector3(1.05f, 0f, -3f), new Vector3(1.05f, 0f, 3f), false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Contact_AlongThePathBetweenTwoChecks_IsReportedOnce(string name, Shape still, Shape moving, Vector3 from, Vector3 to, bool touches)
    {
        Recorder a = Add("Still", still, Vector3.Zero, body: true);
        Recorder b = Add("Moving", moving, from);
        // Gives the check a starting place for the path; without it there would be only an end.
        _game.Step();
        Assert.Empty(a.Contacts);

        // One frame carries it from one side to the other: neither check sees the two overlap.
        b.Owner.LocalPosition = to;
        _game.Step();
        // Moves on by the same distance, away from the still shape, so a second report would mean
        // the old path was counted again.
        b.Owner.LocalPosition = to + (to - from);
        _game.Step(3);

        Assert.True(touches == (a.Contacts.Count == 1), name + ": " + a.Contacts.Count);
        Assert.True(touches == (b.Contacts.Count == 1), name);
    }

    [Fact]
    public void Contact_BothMovingTowardsEachOther_PassingBetweenChecks_IsReportedOnce()
    {
        Recorder ball = Add("Ball", Shape.Box, new Vector3(0f, 0f, 0f), body: true);
        Recorder coin = Add("Coin", Shape.Sphere, new Vector3(0f, 0f, 2.5f), size: 0.6f);
        _game.Step();

        // 50 units a second of closing speed at 10 frames a second: 2.5 each way in one frame.
        ball.Owner.LocalPosition = new Vector3(0f, 0f, 2.5f);
        // The two swap places, so the gap is 2.5 - 0.5 - 0.3 = 1.7 both before and after. Only
        // their movement against each other shows the meeting.
        coin.Owner.LocalPosition = new Vector3(0f, 0f, 0f);
        _game.Step(4);

        Assert.Single(ball.Contacts);
        Assert.Single(coin.Contacts);
    }

    [Fact]
    public void Contact_PathEndingInTheOverlap_IsReportedOnceNotAgainNextCheck()
    {
        Recorder a = Add("A", Shape.Box, Vector3.Zero, body: true);
        Recorder b = Add("B", Shape.Box, new Vector3(0f, 0f, -5f));
        _game.Step();
        // The path from -5 runs into A and stops in the overlap, which is both a crossing and an
        // overlap at the end.
        b.Owner.LocalPosition = new Vector3(0f, 0f, -0.5f);
        _game.Step();
        // From -0.5 to 0.5 the boxes never part, so this is still the same contact.
        b.Owner.LocalPosition = new Vector3(0f, 0f, 0.5f);
        _game.Step(3);

        Assert.Single(a.Contacts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Contact_JumpFartherThanTheSweep_CountsAsPlaced_NotAsPassingThrough(bool endsInside)
    {
        Recorder a = Add("A", Shape.Box, Vector3.Zero, body: true);
        Recorder b = Add("B", Shape.Box, new Vector3(0f, 0f, -100f));
        _game.Step();

        // A recycled track piece is moved far ahead: it touches what lies where it lands, not what it jumped over.
        b.Owner.LocalPosition = new Vector3(0f, 0f, endsInside ? 0.5f : 100f);
        _game.Step(3);

        Assert.Equal(endsInside ? 1 : 0, a.Contacts.Count);
    }

    [Fact]
    public void Contact_VolumeLiveAgain_IsTestedWhereItIs_NotAlongThePathWhileOff()
    {
        Recorder a = Add("A", Shape.Box, Vector3.Zero, body: true);
        Recorder b = Add("B", Shape.Box, new Vector3(0f, 0f, -3f));
        _game.Step();
        Volume box = b.Owner.Get<Volume>()!;
        box.Enabled = false;
        // A check has to pass while the box is off, so that its earlier place no longer counts as
        // the start of a path.
        _game.Step();
        // The straight line from -3 to 3 runs through A, and sweeping it would report a contact
        // that never took place.
        b.Owner.LocalPosition = new Vector3(0f, 0f, 3f);
        box.Enabled = true;
        _game.Step(3);

        Assert.Empty(a.Contacts);
    }

    [Fact]
    public void Contact_BallRunningDownARowAtLowFrameRate_MeetsEachOnItsLineOnce()
    {
        // Volumes overtake each other in z order every check, which the kept order must follow.
        Recorder ball = Add("Ball", Shape.Box, new Vector3(0f, 0.5f, 0f), body: true);
        var onLine = new List<Recorder>();
        var offLine = new List<Recorder>();
        for (int i = 0; i < 40; i++)
        {
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The row runs from z 5 to 71.3 at steps of 1.7, while the ball is 1 deep and moves
            // 2.5 a frame. Some are therefore met only between two of its places.
            onLine.Add(Add("On" + n, i % 2 == 0 ? Shape.Sphere : Shape.Box, new Vector3(0f, 0.5f, 5f + i * 1.7f), size: 0.5f));
            // At x 2 these boxes begin at 1.75, well beyond the ball's side at 0.5, but they mix
            // with the others in z order.
            offLine.Add(Add("Off" + n, Shape.Box, new Vector3(2f, 0.5f, 5.5f + i * 1.3f), size: 0.5f));
        }

        _game.Step();
        for (int frame = 1; frame <= 40; frame++)
        {
            ball.Owner.LocalPosition = new Vector3(0f, 0.5f, frame * 2.5f);
            _game.Step();
        }

        Assert.All(onLine, r => Assert.Single(r.Contacts));
        Assert.All(offLine, r => Assert.Empty(r.Contacts));
        // Distinct and total count must agree: nothing missed, nothing repeated.
        Assert.Equal(40, ball.Contacts.Distinct().Count());
        Assert.Equal(40, ball.Contacts.Count);
    }

    [Fact]
    public void Contact_AStillVolumeKeepsItsWorldShape_AndHitsOnceItIsMoved()
    {
        Recorder ball = Add("Ball", Shape.Sphere, Vector3.Zero, body: true);
        Recorder post = Add("Post", Shape.Box, new Vector3(5f, 0f, 0f));
        Volume volume = post.Owner.Get<Volume>()!;
        _game.Step(3);
        int stamp = volume.ShapeStamp;

        _game.Step(10);
        // An unchanged stamp over ten still steps shows that the world shape was kept and not
        // worked out again.
        Assert.Equal(stamp, volume.ShapeStamp);
        Assert.Empty(ball.Contacts);

        // The kept shape must give way as soon as the object moves, or the ball would be tested
        // against the old place.
        post.Owner.LocalPosition = new Vector3(0.5f, 0f, 0f);
        _game.Step(3);
        Assert.Equal(new[] { post.Owner }, ball.Contacts);
    }

    /// <summary>
    /// Ways for a volume to become live. They go through different calls: creating the object,
    /// Active on it or on its parent, Enabled on the volume, and SetParent. The check has to notice
    /// each of them.
    /// </summary>
    public enum Arrival
    {
        Added,
        Shown,
        ParentShown,
        SwitchedOn,
        HungUnderAShownParent,
    }

    [Theory]
    [InlineData(Arrival.Added)]
    [InlineData(Arrival.Shown)]
    [InlineData(Arrival.ParentShown)]
    [InlineData(Arrival.SwitchedOn)]
    [InlineData(Arrival.HungUnderAShownParent)]
    public void Contact_AVolumeThatComesToLifeAfterQuietSteps_IsReportedOnce(Arrival arrival)
    {
        Recorder ball = Add("Ball", Shape.Sphere, Vector3.Zero, body: true);
        SceneObject parent = _scene.Create("Parent");
        SceneObject shownParent = _scene.Create("ShownParent");
        if (arrival == Arrival.ParentShown)
        {
            parent.Active = false;
        }

        Recorder? coin = null;
        if (arrival != Arrival.Added)
        {
            coin = Add("Coin", Shape.Box, new Vector3(0.5f, 0f, 0f));
            // The next settings differ only in the case they belong to, so exactly one thing keeps
            // the coin out of the check. The case that changes parents starts with none and gets
            // its hidden parent below.
            coin.Owner.SetParent(arrival == Arrival.HungUnderAShownParent ? null : parent);
            coin.Owner.Active = arrival != Arrival.Shown;
            coin.Owner.Get<Volume>()!.Enabled = arrival != Arrival.SwitchedOn;
            if (arrival == Arrival.HungUnderAShownParent)
            {
                // The coin itself stays active and switched on; only hanging under this hidden
                // parent keeps it out.
                parent.Active = false;
                coin.Owner.SetParent(parent);
            }
        }

        // Quiet steps: nothing joins, shows or switches on, so the check looks at the live volumes only.
        _game.Step(10);
        // Makes sure the coin, where there is one, was really out of the check before it comes to
        // life.
        Assert.Empty(ball.Contacts);

        switch (arrival)
        {
            case Arrival.Added:
                coin = Add("Coin", Shape.Box, new Vector3(0.5f, 0f, 0f));
                break;
            case Arrival.Shown:
                coin!.Owner.Active = true;
                break;
            case Arrival.ParentShown:
                parent.Active = true;
                break;
            case Arrival.SwitchedOn:
                coin!.Owner.Get<Volume>()!.Enabled = true;
                break;
            case Arrival.HungUnderAShownParent:
                // No Active or Enabled changes here, so the new parent alone brings the coin to
                // life. Both parents stand at the origin, which keeps its place the same.
                coin!.Owner.SetParent(shownParent);
                break;
        }

        _game.Step(5);
        // Five steps have passed since the change, so one entry shows that it was found and also
        // not repeated.
        Assert.Equal(new[] { coin!.Owner }, ball.Contacts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Contact_AVolumeHiddenOrRemovedAfterQuietSteps_LeavesTheCheck(bool removed)
    {
        Recorder ball = Add("Ball", Shape.Sphere, Vector3.Zero, body: true);
        Recorder gate = Add("Gate", Shape.Box, new Vector3(0f, 0f, 3f));
        // Lets the gate settle among the live volumes before it is taken away.
        _game.Step(10);

        if (removed)
        {
            _scene.Remove(gate.Owner);
        }
        else
        {
            gate.Owner.Active = false;
        }

        _game.Step();
        // Moves the ball onto the gate's old place. A volume still held by the check would be met
        // on the way or at the end.
        ball.Owner.LocalPosition = new Vector3(0f, 0f, 3f);
        _game.Step(3);

        Assert.Empty(ball.Contacts);
    }

    [Fact]
    public void Detect_OverManyMovingVolumes_AllocatesNothingOnceWarm()
    {
        Recorder ball = Add("Ball", Shape.Box, Vector3.Zero, body: true);
        for (int i = 0; i < 200; i++)
        {
            Add("V" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), i % 3 == 0 ? Shape.Sphere : Shape.Box, new Vector3((i % 7) - 3f, 0f, i * 0.5f), yaw: i * 7f);
        }

        // A system of its own, called without stepping the game, so that only Detect is measured.
        var contacts = new ContactSystem();
        List<Volume> volumes = _scene.Volumes;
        for (int i = 0; i < 20; i++)
        {
            // At x 50 the ball is far from the row, which lies between -3 and 3. No contact comes
            // up, so no callback and no Recorder list adds to the figure. These first rounds let
            // the working storage reach its size.
            ball.Owner.LocalPosition = new Vector3(50f, 0f, i);
            contacts.Detect(volumes);
        }

        long before = ThreadAllocations.Start();
        for (int i = 0; i < 200; i++)
        {
            // The small move gives the ball a new place each round, so its shape has to be worked
            // out anew.
            ball.Owner.LocalPosition = new Vector3(50f, 0f, i * 0.01f);
            contacts.Detect(volumes);
        }

        // The counter belongs to the current thread, so tests running on other threads do not
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
