/*
 * Pins down how a scene copies templates, finds and removes objects, and gives way to another
 * scene, and in which order hooks run within a frame. xUnit builds the class anew for each test,
 * so the constructor gives every test its own game with a Main scene, and Dispose ends that game.
 * Tests attach Recorders that write to the shared log, advance the game with Step, then compare
 * the log or the scene's lists. Removals and loads asked for here take effect when a frame ends,
 * so the place of each Step matters to the asserts after it.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    /// <summary>
    /// At 50 frames a second a frame lasts 0.02 s, and the expected logs hold one Fixed entry per
    /// frame at this rate. Another rate could change that number and break those exact lists.
    /// </summary>
    private readonly TestGame _game = new(fps: 50f);
    private readonly List<string> _log = new();
    /// <summary>
    /// Filled by the callback handed to Load in the constructor, before a test body runs. It goes
    /// on pointing at Main after another scene is loaded; _game.Scene gives the current one.
    /// </summary>
    private Scene _scene = null!;

    public SceneTests()
    {
        _game.Load("Main", s => _scene = s);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The builder makes new objects on each call, as Copy demands, while all recorders write to
    /// the one log. A coin logs Coin.Create and its child CoinShine.Create, so a filter on "Coin."
    /// with the dot leaves the child out.
    /// </summary>
    private Template CoinTemplate(string name = "Coin") => new(name, () =>
    {
        var coin = new SceneObject(name, "Coin");
        coin.Add(new SphereVolume());
        coin.Add(new Recorder(name, _log));
        SceneObject shine = coin.AddChild("Shine");
        shine.LocalPosition = new Vector3(0f, 1f, 0f);
        shine.Add(new Recorder(name + "Shine", _log));
        return coin;
    });

    [Fact]
    public void Copy_BuildsAFreshTreeEachTime_PlacedWhereAsked()
    {
        Template template = CoinTemplate();
        Quaternion turn = VectorMath.Euler(0f, 90f, 0f);

        SceneObject first = _scene.Copy(template, new Vector3(1f, 2f, 3f), turn);
        SceneObject second = _scene.Copy(template, new Vector3(-1f, 0f, 0f), Quaternion.Identity);

        Assert.NotSame(first, second);
        Assert.NotSame(first.Children[0], second.Children[0]);
        Assert.NotSame(first.Get<Recorder>(), second.Get<Recorder>());
        Assert.NotSame(first.Get<SphereVolume>(), second.Get<SphereVolume>());
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Position);
        // The child sits on the axis of the 90 degree turn, so the turn leaves it in place: (1, 2,
        // 3) plus (0, 1, 0) is (1, 3, 3).
        Assert.True(VectorMath.SamePosition(new Vector3(1f, 3f, 3f), first.Children[0].Position));
        Assert.True(VectorMath.SamePosition(new Vector3(-1f, 1f, 0f), second.Children[0].Position));
        Assert.Equal(2, _scene.Volumes.Count);
        Assert.Equal(1, first.Get<Recorder>()!.Creates);
        Assert.Equal(1, second.Get<Recorder>()!.Creates);

        first.Children[0].LocalPosition = Vector3.Zero;
        Assert.True(VectorMath.SamePosition(new Vector3(-1f, 1f, 0f), second.Children[0].Position));
    }

    [Fact]
    public void Copy_TemplateHandingBackTheSameObject_IsRefused()
    {
        var shared = new SceneObject("Shared");
        var template = new Template("Shared", () => shared);
        _scene.Copy(template, Vector3.Zero, Quaternion.Identity);

        Assert.Throws<InvalidOperationException>(() => _scene.Copy(template, Vector3.One, Quaternion.Identity));
        // Still at the origin, so the second Copy was refused before it could move the object to
        // (1, 1, 1).
        Assert.Equal(Vector3.Zero, shared.Position);
    }

    [Fact]
    public void Copy_CreateHooksRunOnceEach_EvenWhenACreateHookCopiesMore()
    {
        Template inner = CoinTemplate("Inner");
        var outer = new Template("Outer", () =>
        {
            var o = new SceneObject("Outer");
            o.Add(new Recorder("Outer", _log));
            o.Add(new Spawner(inner));
            o.AddChild("Tail").Add(new Recorder("Tail", _log));
            return o;
        });

        _scene.Copy(outer, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(new[] { "Outer.Create", "Inner.Create", "InnerShine.Create", "Tail.Create" }, _log);
        // The inner copy gets its create hooks while the outer copy is between Outer and Tail. The
        // outer pass must not run them a second time when it goes on.
        Assert.All(_scene.Objects.SelectMany(o => o.Components).OfType<Recorder>(), r => Assert.Equal(1, r.Creates));
    }

    private sealed class Spawner : Behaviour
    {
        private readonly Template _template;

        public Spawner(Template template)
        {
            _template = template;
        }

        public override void OnCreate() => Copy(_template, Vector3.One, Quaternion.Identity);
    }

    [Fact]
    public void Copy_MadeDuringAFrame_EntersBeforeItsFirstStepAndFrame()
    {
        Recorder spawner = _scene.Create("Spawner").Add(new Recorder("S", _log));
        Template template = CoinTemplate();
        spawner.OnFrameDo = r =>
        {
            // Frames already counts the running frame when OnFrameDo is called, so 1 means the
            // first one. The coin gets only Create in that frame; Enter, Fixed, Frame and Late
            // come from the second.
            if (r.Frames == 1)
            {
                _scene.Copy(template, Vector3.Zero, Quaternion.Identity);
            }
        };

        _game.Step(2);

        List<string> coin = _log.Where(l => l.StartsWith("Coin.", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Coin.Create", "Coin.Enter", "Coin.Fixed", "Coin.Frame", "Coin.Late" }, coin);
    }

    [Fact]
    public void Remove_TakesEffectAtTheEndOfTheFrame_AfterTheLateFrame()
    {
        Recorder victim = _scene.Create("Victim", "Coin").Add(new Recorder("V", _log));
        victim.Owner.Add(new BoxVolume());
        Recorder remover = _scene.Create("Remover").Add(new Recorder("R", _log));
        remover.OnFrameDo = r =>
        {
            if (r.Frames == 2)
            {
                _scene.Remove(victim.Owner);
                Assert.False(victim.Owner.Removed);
            }
        };
        _game.Step();
        _log.Clear();

        _game.Step();
        // Take also empties the log, so the assert after the next step sees that step alone. V
        // still gets its Late call although its removal was asked for earlier in the same frame.
        Assert.Equal(new[] { "V.Fixed", "R.Fixed", "V.Frame", "R.Frame", "V.Late", "R.Late" }, Recorder.Take(_log));
        Assert.True(victim.Owner.Removed);
        Assert.DoesNotContain(victim.Owner, _scene.Objects);
        Assert.Empty(_scene.Volumes);

        _game.Step();
        Assert.Equal(new[] { "R.Fixed", "R.Frame", "R.Late" }, _log);
    }

    [Theory]
    [InlineData(50f, 1.5f, 75)]
    [InlineData(60f, 1.5f, 90)]
    [InlineData(50f, 0.5f, 25)]
    [InlineData(30f, 1f, 30)]
    public void Remove_WithDelay_TakesEffectAfterThatMuchGameTime(float fps, float delay, int frames)
    {
        // Needs its own game because the rate differs by case, while the shared one runs at 50.
        using var game = new TestGame(fps);
        Scene scene = game.Load("Main", _ => { });
        SceneObject obj = scene.Create("Effect");
        game.Step();

        scene.Remove(obj, delay);
        // The delay counts game time, so frames is fps times delay, as in 60 * 1.5 = 90. The
        // object must outlast 89 frames and go in the 90th, which catches a removal that is one
        // frame early or late.
        game.Step(frames - 1);
        Assert.False(obj.Removed);
        game.Step();
        Assert.True(obj.Removed);
    }

    [Fact]
    public void Remove_WithDelay_WaitsOutAPauseAtTimeScaleZero()
    {
        SceneObject obj = _scene.Create("Effect");
        _scene.Remove(obj, 1.5f);
        // These 50 frames use up 1 s of the 1.5 s. The 500 at time scale zero add nothing, 24 more
        // bring it to 1.48 s, and the one after that reaches 1.5 s.
        _game.Step(50);

        _game.Game.Clock.TimeScale = 0f;
        _game.Step(500);
        Assert.False(obj.Removed);

        _game.Game.Clock.TimeScale = 1f;
        _game.Step(24);
        Assert.False(obj.Removed);
        _game.Step();
        Assert.True(obj.Removed);
    }

    [Fact]
    public void Remove_Parent_RemovesChildrenAndTheirParts()
    {
        SceneObject coin = _scene.Copy(CoinTemplate(), Vector3.Zero, Quaternion.Identity);
        SceneObject shine = coin.Children[0];
        shine.Add(new MeshRenderer(MeshBuilder.Box("b", Vector3.One), new Material("m", Color.White)));
        _game.Step();

        _scene.Remove(coin);
        _game.Step();
        _log.Clear();
        _game.Step(3);

        Assert.True(shine.Removed);
        Assert.Empty(_scene.Objects);
        Assert.Empty(_scene.Renderers);
        Assert.Empty(_scene.Volumes);
        Assert.Empty(_log);
    }

    [Fact]
    public void Find_IgnoresHiddenAndRemovedObjects()
    {
        SceneObject hiddenParent = _scene.Create("Parent");
        hiddenParent.Active = false;
        // Active itself but hidden through its parent, so a lookup that asked only for the
        // object's own flag would wrongly find it.
        SceneObject hiddenCoin = hiddenParent.AddChild("Hidden", "Coin");
        hiddenCoin.Add(new SphereVolume());
        SceneObject removedCoin = _scene.Create("Removed", "Coin");
        removedCoin.Add(new SphereVolume());
        SceneObject shownCoin = _scene.Create("Shown", "Coin");
        SphereVolume shownVolume = shownCoin.Add(new SphereVolume());
        _scene.Remove(removedCoin);
        _game.Step();

        Assert.Same(shownVolume, _scene.Find<SphereVolume>());
        Assert.Same(shownCoin, _scene.FindTagged("Coin"));
        Assert.Equal(1, _scene.CountTagged("Coin"));

        shownCoin.Active = false;
        Assert.Null(_scene.Find<SphereVolume>());
        Assert.Null(_scene.FindTagged("Coin"));
        Assert.Equal(0, _scene.CountTagged("Coin"));
        Assert.Equal(0, _scene.CountTagged("coin"));

        hiddenParent.Active = true;
        Assert.Same(hiddenCoin, _scene.FindTagged("Coin"));
    }

    [Fact]
    public void Load_AskedDuringAFrame_HappensAtItsEnd_KeepingOnlyObjectsMarkedToSurvive()
    {
        Recorder keeper = _scene.Create("Keeper").Add(new Recorder("K", _log));
        SceneObject keptChild = keeper.Owner.AddChild("KeptChild");
        keptChild.Add(new BoxVolume());
        keeper.Owner.KeepAcrossLoads();
        Recorder loader = _scene.Create("Loader").Add(new Recorder("L", _log));
        Recorder after = _scene.Create("After").Add(new Recorder("A", _log));
        SceneObject markedChild = after.Owner.AddChild("MarkedChild");
        // The mark does not help a child whose parent is unmarked: it is removed along with After.
        // KeptChild is the opposite case, unmarked but carried over by its marked parent.
        markedChild.KeepAcrossLoads();
        // Stays null until the builder of Next runs, at the end of the second frame.
        Recorder newcomer = null!;
        _game.Game.Scenes.Register("Next", s => newcomer = s.Create("Newcomer").Add(new Recorder("N", _log)));
        _game.Step();
        // Read again after the load, to show that the component itself moved over with its state.
        keeper.Payload = 42;
        loader.OnFrameDo = r =>
        {
            if (r.Frames == 2)
            {
                _game.Game.Scenes.Load("Next");
                Assert.Equal("Main", _game.Scene.Name);
            }
        };
        _log.Clear();

        _game.Step();

        // The rest of the frame ran on the old scene, then the new one was built.
        Assert.Equal(new[] { "K.Fixed", "L.Fixed", "A.Fixed", "K.Frame", "L.Frame", "A.Frame", "K.Late", "L.Late", "A.Late", "N.Create" }, Recorder.Take(_log));
        Scene next = _game.Scene;
        Assert.Equal("Next", next.Name);
        Assert.True(loader.Owner.Removed && after.Owner.Removed && markedChild.Removed);
        // Kept objects come first, in their old order, followed by what the new scene's builder
        // made.
        Assert.Equal(new[] { keeper.Owner, keptChild, newcomer.Owner }, next.Objects);
        Assert.Same(next, keeper.Scene);
        Assert.Same(next, keptChild.Scene);
        Assert.Single(next.Volumes);
        Assert.Equal(42, keeper.Payload);

        _game.Step();
        // N was created at the end of the last frame and enters at the start of this one. K does
        // not enter again, since it has only changed scenes.
        Assert.Equal(new[] { "N.Enter", "K.Fixed", "N.Fixed", "K.Frame", "N.Frame", "K.Late", "N.Late" }, _log);
        Assert.Equal(1, keeper.Enters);
        Assert.Equal(1, keeper.Creates);
    }

    [Fact]
    public void Load_UnknownScene_IsLoggedAndIgnored()
    {
        Recorder r = _scene.Create("Stay").Add(new Recorder("S", _log));
        r.OnFrameDo = self => _game.Game.Scenes.Load("Nowhere");

        _game.Step(2);

        Assert.Same(_scene, _game.Scene);
        Assert.Contains(_game.LogLines, l => l.Contains("Nowhere", StringComparison.Ordinal));
        // Load fails in both frames, and the count shows that the game kept stepping the old
        // scene.
        Assert.Equal(2, r.Frames);
    }

    [Fact]
    public void TagLookups_KeepCreationOrder_ThroughRetaggingHidingAndRemoval()
    {
        SceneObject a = _scene.Create("A", "Pickup");
        SceneObject b = _scene.Create("B");
        SceneObject c = _scene.Create("C", "Pickup");

        b.Tag = "Pickup";
        Assert.Same(a, _scene.FindTagged("Pickup"));
        a.Tag = "Other";
        Assert.Same(b, _scene.FindTagged("Pickup"));
        a.Tag = "Pickup";
        // a was tagged last but is found first again, so the order follows creation and not the
        // time of tagging.
        Assert.Same(a, _scene.FindTagged("Pickup"));
        a.Active = false;
        Assert.Same(b, _scene.FindTagged("Pickup"));
        var found = new List<SceneObject>();
        _scene.FindAllTagged("Pickup", found);
        Assert.Equal(new[] { b, c }, found);

        _scene.Remove(b);
        _game.Step();
        Assert.Same(c, _scene.FindTagged("Pickup"));
        // a still carries the tag but is hidden, so c alone counts.
        Assert.Equal(1, _scene.CountTagged("Pickup"));
        Assert.Null(_scene.FindTagged("Nobody"));
        Assert.Null(_scene.FindTagged("Other"));
    }
}
