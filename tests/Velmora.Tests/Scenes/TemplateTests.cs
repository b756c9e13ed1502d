/*
 * Checks that a template with Recycles set hands removed copies out again in a state no different
 * from a newly built copy. The tests give a copy a first life that changes its values, remove it,
 * step the game so that the removal takes effect, and copy again. AssertSameState then walks the
 * recycled tree beside one from a template that does not recycle, and AssertSameFields compares
 * their components field by field through reflection. Probe is the behaviour that alters its own
 * fields while it lives and notes its hooks in a list, so leftovers from the first life show up.
 */
using System.Numerics;
using System.Reflection;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Sound;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Scenes;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Mesh, clip and material are made once and shared by the builds, because AssertSameFields
    /// wants reference fields to hold the very same object in both trees. Making them inside
    /// BuildGem would fail that check.
    /// </summary>
    private static readonly Mesh GemMesh = MeshBuilder.Box("Gem", Vector3.One);
    private static readonly SoundClip Chime = new("Chime", new float[64]);

    private readonly TestGame _game = new(fps: 50f);
    /// <summary>
    /// All probes made by BuildGem write here, so the entries of a recycled and a fresh copy appear
    /// in the order the copies were made.
    /// </summary>
    private readonly List<string> _hooks = new();
    private readonly Material _shared = new("Gem", Color.White);
    private Scene _scene = null!;

    public TemplateTests()
    {
        _game.Load("Main", s => _scene = s);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>A copy that touches everything a copy can carry: fields of every kind, a child, a volume, a clip, a burst, a sound.</summary>
    private SceneObject BuildGem()
    {
        var gem = new SceneObject("Gem", "Pickup") { LocalScale = new Vector3(1f, 2f, 1f) };
        gem.Add(new BoxVolume { Center = new Vector3(0f, 0.5f, 0f), Size = new Vector3(1f, 1f, 2f) });
        gem.Add(new MeshRenderer(GemMesh, _shared) { CastsShadow = true });
        gem.Add(new ParticleEmitter { Count = 8, Speed = 3f });
        gem.Add(new SoundPlayer { Clip = Chime, Volume = 0.5f });
        gem.Add(new AnimationPlayer()).AddClip(new Clip("Bob", true, new AnimationTrack("Spark", TrackProperty.Position, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, Vector3.UnitY))));
        gem.Add(new Probe { Hooks = _hooks, Shared = _shared });
        SceneObject spark = gem.AddChild("Spark");
        spark.LocalPosition = new Vector3(0f, 1f, 0f);
        spark.Add(new Sprite { Color = Color.Black, Size = new Vector2(0.5f, 0.5f) });
        spark.Add(new Probe { Hooks = _hooks, Label = "spark" });
        return gem;
    }

    [Fact]
    public void RecycledCopy_TakesEveryValueOfAFreshCopy_AndGetsItsHooksAgain()
    {
        var recycling = new Template("Gem", BuildGem) { Recycles = true };
        var fresh = new Template("Gem", BuildGem);
        var at = new Vector3(2f, 0f, 5f);

        // A first life that changes everything it can.
        SceneObject first = _scene.Copy(recycling, new Vector3(-3f, 1f, 9f), VectorMath.Euler(0f, 45f, 0f));
        int firstId = first.Id;
        int firstVolume = first.Get<BoxVolume>()!.Id;
        // Ten frames of 0.02 s take the probe's timer past 0.1 s, so by now it has changed its
        // label and dropped its hook list as well as counting up.
        _game.Step(10);
        // From here the test alters state by hand that the probe does not touch: the load mark,
        // activity, a child's rotation, a volume, a renderer and the animation.
        first.KeepAcrossLoads();
        first.Active = false;
        first.Children[0].LocalEuler = new Vector3(0f, 0f, 30f);
        first.Get<BoxVolume>()!.Enabled = false;
        first.Get<MeshRenderer>()!.VisualRotation = VectorMath.Euler(10f, 0f, 0f);
        first.Get<AnimationPlayer>()!.Play("Bob");
        Assert.True(first.Get<Probe>()!.Counter > 3);
        _scene.Remove(first);
        // The copy goes back to its template only when the removal takes effect at the end of this
        // frame.
        _game.Step();
        Assert.True(first.Removed);
        Assert.Equal(1, recycling.KeptCount);
        _hooks.Clear();

        SceneObject again = _scene.Copy(recycling, at, Quaternion.Identity);
        SceneObject reference = _scene.Copy(fresh, at, Quaternion.Identity);

        // The same objects, as a new copy: new numbers, in the scene, created once more.
        Assert.Same(first, again);
        Assert.True(again.Id > firstId && again.Id != reference.Id);
        Assert.True(again.Get<BoxVolume>()!.Id > firstVolume);
        Assert.False(again.Removed);
        Assert.Same(_scene, again.Scene);
        // The first pair comes from the recycled copy. It can log "create gem" only if both Label
        // and Hooks were put back, since its first life ended with a changed label and no list.
        Assert.Equal(new[] { "create gem", "create spark", "create gem", "create spark" }, _hooks);
        AssertSameState(reference, again);

        _game.Step();
        // Skips the four create entries checked above.
        Assert.Equal(new[] { "enter gem", "enter spark", "enter gem", "enter spark" }, _hooks.Skip(4));
        // One and not two: the counters of the first life were reset before the hooks ran again.
        Assert.Equal(1, again.Get<Probe>()!.Enters);
        // Compared again after a frame, because a leftover in a timer or an animation may show
        // only once the components have run.
        AssertSameState(reference, again);
        Assert.Equal(new[] { "Chime", "Chime" }, _game.Host.SoundDevice.Played.TakeLast(2));
    }

    [Fact]
    public void OnlyCopiesAlreadyRemoved_AreHandedOutAgain()
    {
        var template = new Template("Gem", BuildGem) { Recycles = true };
        SceneObject a = _scene.Copy(template, Vector3.Zero, Quaternion.Identity);
        SceneObject b = _scene.Copy(template, Vector3.Zero, Quaternion.Identity);
        // Half a second is 25 frames, so after the single step below only b has been removed.
        _scene.Remove(a, 0.5f);
        _scene.Remove(b);
        _game.Step();

        // a is still in the scene, waiting for its delayed removal.
        Assert.Same(b, _scene.Copy(template, Vector3.Zero, Quaternion.Identity));
        // b is in use again by now and a is not yet free, so this copy has to be a new one.
        Assert.NotSame(a, _scene.Copy(template, Vector3.Zero, Quaternion.Identity));
        Assert.False(a.Removed);
    }

    [Fact]
    public void TemplateWhoseBuildsEachGetTheirOwnList_IsNotRecycled()
    {
        var template = new Template("Bag", static () =>
        {
            var o = new SceneObject("Bag");
            // Each build makes its own list, so two builds differ in a reference. Probe also adds
            // to the list in every frame, and a copy handed out again with it would carry the
            // numbers of its first life.
            o.Add(new Probe { Bag = new List<int>() });
            return o;
        })
        {
            Recycles = true,
        };

        SceneObject first = _scene.Copy(template, Vector3.Zero, Quaternion.Identity);
        _scene.Remove(first);
        _game.Step();

        // Recycles is only a request: the template turns it down and gives its reason here, and
        // later copies are built anew.
        Assert.Contains("Bag", template.RecycleRefusal);
        Assert.NotSame(first, _scene.Copy(template, Vector3.Zero, Quaternion.Identity));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TreeThatLostACopyInIt_IsKeptAsWhatIsLeft_AndGrowsBackAsAFreshCopy_ItsWholeCopiesKeptToo(bool builderChangesACopysComponent)
    {
        var gem = new Template("Gem", BuildGem) { Recycles = true };
        // The pair holds two copies from the gem template, so its tree is made of parts that
        // belong to another recycling template. The second one is moved and renamed, which a kept
        // pair must be able to give back.
        SceneObject BuildPair()
        {
            var o = new SceneObject("Pair");
            o.AddChild(gem.Build());
            SceneObject second = o.AddChild(gem.Build());
            second.LocalPosition = new Vector3(2f, 0f, 0f);
            second.Name = "Second";
            if (builderChangesACopysComponent)
            {
                // Not a place: a trunk could not give this back without building the whole tree.
                second.Get<Probe>()!.Label = "second";
            }

            o.Add(new Probe { Hooks = _hooks, Label = "pair" });
            return o;
        }

        var pair = new Template("Pair", BuildPair) { Recycles = true };
        var fresh = new Template("Pair", BuildPair);

        // A first copy removed whole has the pair checked and kept.
        _scene.Remove(_scene.Copy(pair, Vector3.Zero, Quaternion.Identity));
        _game.Step();
        SceneObject first = _scene.Copy(pair, Vector3.Zero, Quaternion.Identity);
        // This copy is removed by itself, as a picked up gem would be, so that the pair later goes
        // with only one of its two copies.
        SceneObject taken = first.Children[0];
        SceneObject left = first.Children[1];
        _game.Step(3);
        _scene.Remove(taken);
        _game.Step();
        _scene.Remove(first);
        _game.Step();

        // With only the place and name changed, what is left of the pair can be kept. With a
        // changed label it is not kept at all, and the next copy is a new tree.
        Assert.Equal(builderChangesACopysComponent ? 0 : 1, pair.KeptCount);
        // Both gems return to their own template in either case, taken by its own removal and left
        // through the removal of the pair.
        Assert.Equal(2, gem.KeptCount);
        // The two kept gems come out in the order they went in. This empties the gem template, so
        // the pair copied below cannot get these two back.
        Assert.Same(taken, _scene.Copy(gem, Vector3.Zero, Quaternion.Identity));
        Assert.Same(left, _scene.Copy(gem, Vector3.Zero, Quaternion.Identity));
        // left stood at (2, 0, 0) in the pair. As a plain gem it must lose that offset.
        Assert.True(VectorMath.SamePosition(Vector3.Zero, left.Position));

        var at = new Vector3(1f, 0f, 4f);
        SceneObject again = _scene.Copy(pair, at, Quaternion.Identity);
        SceneObject reference = _scene.Copy(fresh, at, Quaternion.Identity);
        Assert.Equal(!builderChangesACopysComponent, ReferenceEquals(first, again));
        AssertSameState(reference, again);
        _game.Step();
        AssertSameState(reference, again);
        // The second gem enters once, whichever way the pair got it.
        Assert.Equal(1, again.Children[1].Get<Probe>()!.Enters);
    }

    [Fact]
    public void CopiesOfADiscardedScene_ComeBackInTheNextScene_WithThatScenesValues()
    {
        // Replaced at each load of Next. Build reads the variable when it runs, so its result
        // depends on which scene was loaded last.
        Material? material = null;
        SceneObject Build()
        {
            var o = new SceneObject("Gem");
            o.Add(new MeshRenderer(GemMesh, material!));
            o.Add(new Probe { Hooks = _hooks, Shared = material });
            return o;
        }

        Template? template = null;
        _game.Game.Scenes.Register("Next", s =>
        {
            material = new Material("Gem " + s.Game.Scenes.LoadCount, Color.White);
            // A new Template object for each load, with the same name and builder. The assert that
            // old comes back shows that kept copies outlive the template that made them.
            template = new Template("Gem", Build) { Recycles = true };
        });
        _game.Game.Scenes.LoadNow("Next");
        SceneObject old = _game.Scene.Copy(template!, Vector3.Zero, Quaternion.Identity);
        _game.Step(3);
        Material oldMaterial = material!;

        // Nothing removes old by hand; discarding its scene is what makes it free for use again.
        _game.Game.Scenes.LoadNow("Next");
        SceneObject copy = _game.Scene.Copy(template!, Vector3.Zero, Quaternion.Identity);

        Assert.Same(old, copy);
        Assert.NotSame(oldMaterial, material);
        Assert.Same(material, copy.Get<MeshRenderer>()!.Material);
        Assert.Same(material, copy.Get<Probe>()!.Shared);
        // The three frames had raised the counter from 3 to 6, so 3 means the starting value was
        // restored.
        Assert.Equal(3, copy.Get<Probe>()!.Counter);
        Assert.Same(_game.Scene, copy.Scene);
    }

    /// <summary>Every value of both trees alike, but for the numbers a new copy gets and the buffers a recycled one keeps.</summary>
    private static void AssertSameState(SceneObject expected, SceneObject actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Tag, actual.Tag);
        Assert.Equal(expected.Active, actual.Active);
        Assert.Equal(expected.ActiveInHierarchy, actual.ActiveInHierarchy);
        Assert.Equal(expected.LocalPosition, actual.LocalPosition);
        Assert.Equal(expected.LocalRotation, actual.LocalRotation);
        Assert.Equal(expected.LocalScale, actual.LocalScale);
        Assert.Equal(expected.Position, actual.Position);
        Assert.Equal(expected.WorldMatrix, actual.WorldMatrix);
        Assert.Equal(expected.SurvivesLoads, actual.SurvivesLoads);
        Assert.Equal(expected.Removed, actual.Removed);
        Assert.Same(expected.Scene, actual.Scene);
        // Parents are different objects in the two trees, so the test only asks whether there is
        // one.
        Assert.Equal(expected.Parent == null, actual.Parent == null);
        // The counts must match first, since the loop pairs components by index.
        Assert.Equal(expected.Components.Count, actual.Components.Count);
        for (int i = 0; i < expected.Components.Count; i++)
        {
            AssertSameFields(expected.Components[i], actual.Components[i]);
        }

        Assert.Equal(expected.Children.Count, actual.Children.Count);
        for (int i = 0; i < expected.Children.Count; i++)
        {
            AssertSameState(expected.Children[i], actual.Children[i]);
        }
    }

    /// <summary>
    /// Goes from the component's own type up to, but not including, Component. Each level is asked
    /// for its declared fields alone, because private fields of a base class are not returned when
    /// asking the derived type.
    /// </summary>
    private static void AssertSameFields(Component expected, Component actual)
    {
        Type type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Numbers every new object gets afresh, and buffers whose contents show only after they are filled.
                // A sound's voice is the device's handle for one playing, different for every playing.
                if (f.Name.Contains("<Order>", StringComparison.Ordinal) || f.Name.Contains("<Id>", StringComparison.Ordinal) || f.Name == "_voice"
                    || f.GetCustomAttribute<KeptOnRecycleAttribute>() != null)
                {
                    continue;
                }

                object? x = f.GetValue(expected);
                object? y = f.GetValue(actual);
                string what = type.Name + "." + f.Name;
                // Value types and strings are compared by value. A null string in expected goes to
                // the other branch, where only null matches it.
                if (f.FieldType.IsValueType || x is string)
                {
                    Assert.True(Equals(x, y), what + ": " + x + " vs " + y);
                }
                else
                {
                    Assert.True(ReferenceEquals(x, y), what + " is not the same object");
                }
            }
        }

        // BuildGem makes a new Clip in each build, so a recycled and a fresh player cannot hold
        // the same one. The length stands in for comparing the clips, and any player that comes
        // through here needs a clip named Bob.
        if (expected is AnimationPlayer ea)
        {
            var aa = (AnimationPlayer)actual;
            Assert.True(aa.HasClip("Bob") && ea.HasClip("Bob"));
            Assert.Equal(ea.GetClip("Bob")!.Length, aa.GetClip("Bob")!.Length);
        }

        if (expected is ParticleEmitter ep)
        {
            // Only the size of the buffer has to agree, not the positions in it.
            Assert.Equal(ep.Positions.Length, ((ParticleEmitter)actual).Positions.Length);
        }
    }

    /// <summary>A behaviour with fields of every kind, changed while it lives, that notes its hooks.</summary>
    private sealed class Probe : Behaviour
    {
        public List<string>? Hooks;
        public Material? Shared;
        public List<int>? Bag;
        /// <summary>
        /// Starts at 3 and not 0, so that a recycler which merely zeroes fields is caught.
        /// </summary>
        public int Counter = 3;
        public string Label = "gem";
        public Vector3 Drift;
        /// <summary>
        /// Private and never read by a test directly; only the reflection in AssertSameFields sees
        /// whether it was reset.
        /// </summary>
        private float _timer;

        public int Creates { get; private set; }

        public int Enters { get; private set; }

        public bool Flag { get; set; }

        public override void OnCreate()
        {
            Creates++;
            Hooks?.Add("create " + Label);
        }

        public override void OnEnter()
        {
            Enters++;
            Hooks?.Add("enter " + Label);
        }

        public override void OnFrame()
        {
            Counter++;
            _timer += Clock.DeltaTime;
            Drift += Vector3.UnitX;
            Flag = true;
            Bag?.Add(Counter);
            // At 0.02 s a frame this holds from about the sixth frame on, so lives of three frames
            // keep their label and list. After that the label grows by one mark each frame.
            if (_timer > 0.1f)
            {
                Label = Label + "!";
                Hooks = null;
            }
        }
    }
}
