/*
 * Drives a whole game frame by frame on a test host and checks the engine's frame contract: the
 * order of hooks, when behaviours enter, how cover and background pause things, and where taps go.
 * Most tests load a small scene of Recorder behaviours, which write lines such as "A.Frame" to one
 * shared log and count their calls. The test then steps the game and compares log or counters.
 * Recorder.Take hands over the lines so far and empties the log, so each comparison sees what came
 * after the last one. The last test measures allocations in a busy scene instead.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Sequences;
using Velmora.Engine.Ui;
using AnimTrack = Velmora.Engine.Animation.AnimationTrack;

namespace Velmora.Tests.Hosting;

public sealed class GameTests : IDisposable
{
    /// <summary>
    /// Half of the 1080 by 1920 canvas. The camera from AddCamera stands at x = 0, y = 0, so a tap
    /// here goes straight along its axis through the world origin.
    /// </summary>
    private static readonly Vector2 CanvasCentre = new(540f, 960f);
    /// <summary>
    /// At 50 frames a second one step is 0.02 s of game time, the unit behind the times and
    /// positions expected below. The logs also rely on one fixed step per frame.
    /// </summary>
    private readonly TestGame _game = new(fps: 50f);
    /// <summary>
    /// Shared by the recorders of a test, so the order of calls between different objects can be
    /// checked, not just within one.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _game.Dispose();

    private static SceneObject AddCamera(Scene scene)
    {
        SceneObject cam = scene.Create("Camera", "MainCamera");
        cam.LocalPosition = new Vector3(0f, 0f, -10f);
        cam.Add(new Camera());
        return cam;
    }

    /// <summary>
    /// The box is needed both for contacts and for being hit by a tap. A body is optional: in the
    /// contact test A alone has one, and both sides are still told of the contact.
    /// </summary>
    private Recorder AddBox(Scene scene, string name, Vector3 position, bool body = false, float size = 2f)
    {
        SceneObject o = scene.Create(name);
        o.LocalPosition = position;
        if (body)
        {
            o.Add(new Body());
        }

        o.Add(new BoxVolume { Size = new Vector3(size) });
        return o.Add(new Recorder(name, _log));
    }

    /// <summary>
    /// Notes before it waits, so Seq0 is written inside OnEnter, while a wait of zero seconds still
    /// holds Seq1 back until the next frame.
    /// </summary>
    private static IEnumerator<Wait> EveryFrame(Recorder r)
    {
        for (int i = 0; ; i++)
        {
            r.Note("Seq" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return Wait.Seconds(0f);
        }
    }

    [Fact]
    public void Frame_RunsHooksInEngineOrder_FromEnterToSceneLoad()
    {
        // The builder runs when the template is copied, not here, which is why C.Create shows up
        // in the middle of frame 2, straight after A.Frame.
        var templateC = new Template("C", () =>
        {
            var c = new SceneObject("C");
            c.Add(new Recorder("C", _log));
            return c;
        });
        _game.Game.Scenes.Register("Next", s => s.Create("N").Add(new Recorder("N", _log)));
        Recorder a = null!;
        _game.Load("First", s =>
        {
            AddCamera(s);
            a = AddBox(s, "A", Vector3.Zero, body: true);
            // With boxes of size 2, A spans x from -1 to 1 and B from 0.5 to 2.5, so they overlap
            // from the start and the contact begins in the first step. It is reported once: frame
            // 2 has no contact lines although the boxes still touch.
            AddBox(s, "B", new Vector3(1.5f, 0f, 0f));
        });
        Recorder b = _game.Scene.FindNamed("B")!.Get<Recorder>()!;
        // The hooks can still be set after the load because OnEnter waits for the first step.
        a.OnEnterDo = r => r.Run(EveryFrame(r));
        a.OnFrameDo = r =>
        {
            // Frames already includes the frame being run, so 2 means the second step.
            if (r.Frames == 2)
            {
                _game.Scene.Copy(templateC, Vector3.Zero, Quaternion.Identity);
            }
            else if (r.Frames == 3)
            {
                _game.Scene.Remove(b.Owner);
                _game.Game.Scenes.Load("Next");
            }
        };
        // Loading creates the behaviours but enters none of them.
        Assert.Equal(new[] { "A.Create", "B.Create" }, Recorder.Take(_log));

        // Frame 1: enter, the first step with the contact, then the frame hooks.
        _game.Step();
        Assert.Equal(
            new[] { "A.Enter", "A.Seq0", "B.Enter", "A.Fixed", "B.Fixed", "A.Contact:B", "B.Contact:A", "A.Frame", "B.Frame", "A.Late", "B.Late" },
            Recorder.Take(_log));

        // Frame 2: a tap on A lands after the step and before the frame; A copies C, which waits to enter.
        _game.Host.Touch.Tap(CanvasCentre);
        _game.Step();
        Assert.Equal(
            new[] { "A.Fixed", "B.Fixed", "A.Tap", "A.Frame", "C.Create", "B.Frame", "A.Seq1", "A.Late", "B.Late" },
            Recorder.Take(_log));

        // Frame 3: C enters before its first step; B, removed in A's frame, still gets its late frame; the load comes last.
        _game.Step();
        Assert.Equal(
            new[] { "C.Enter", "A.Fixed", "B.Fixed", "C.Fixed", "A.Frame", "B.Frame", "C.Frame", "A.Seq2", "A.Late", "B.Late", "C.Late", "N.Create" },
            Recorder.Take(_log));
        Assert.True(b.Owner.Removed);
        Assert.Equal("Next", _game.Scene.Name);

        // Frame 4: only the new scene runs.
        _game.Step();
        Assert.Equal(new[] { "N.Enter", "N.Fixed", "N.Frame", "N.Late" }, Recorder.Take(_log));
    }

    /// <summary>
    /// Behaviours run in the order they were created. Shower reveals both neighbours in the middle
    /// of the frame pass: Later is still ahead and runs, while Early's turn has gone. The late pass
    /// starts afterwards, so Early takes part in it at once.
    /// </summary>
    [Fact]
    public void Frame_ShownAgainMidPass_ALaterBehaviourRunsInThatPass_AnEarlierOneFromTheNext()
    {
        Recorder early = null!;
        Recorder shower = null!;
        Recorder later = null!;
        _game.Load("Live", s =>
        {
            early = s.Create("Early").Add(new Recorder("Early", _log));
            shower = s.Create("Shower").Add(new Recorder("Shower", _log));
            later = s.Create("Later").Add(new Recorder("Later", _log));
        });
        _game.Step();
        early.Owner.Active = false;
        later.Owner.Active = false;
        // Several frames with both hidden, so the passes have long since sorted them out.
        _game.Step(5);
        shower.OnFrameDo = r =>
        {
            if (!early.Owner.Active)
            {
                early.Owner.Active = true;
                later.Owner.Active = true;
            }
        };
        // Throws away the lines of the frames before, so the next comparison holds a single frame.
        Recorder.Take(_log);

        _game.Step();

        List<string> frame = Recorder.Take(_log).FindAll(l => l.EndsWith(".Frame", StringComparison.Ordinal) || l.EndsWith(".Late", StringComparison.Ordinal));
        Assert.Equal(new[] { "Shower.Frame", "Later.Frame", "Early.Late", "Shower.Late", "Later.Late" }, frame);
        _game.Step();
        Assert.Equal(3, Recorder.Take(_log).Count(l => l.EndsWith(".Frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void Enter_AHiddenBehaviourEntersInTheFirstFrameAfterItIsShown_HoweverLongItWaited()
    {
        Recorder waiting = null!;
        Recorder shower = null!;
        _game.Load("Waiting", s =>
        {
            SceneObject hidden = s.Create("Hidden");
            hidden.Active = false;
            waiting = hidden.Add(new Recorder("Waiting", _log));
            shower = s.Create("Shower").Add(new Recorder("Shower", _log));
        });
        _game.Step(30);
        Assert.Equal(0, waiting.Enters);

        // The object is shown during the frame hooks, after that frame's enter phase has passed.
        // Enters is therefore still 0 at the end of this step and becomes 1 in the next.
        shower.OnFrameDo = r => waiting.Owner.Active = true;
        _game.Step();
        Assert.Equal(0, waiting.Enters);
        _game.Step();

        Assert.Equal(1, waiting.Enters);
        Assert.Equal(1, waiting.Frames);
    }

    [Fact]
    public void Enter_ABehaviourSwitchedOnEntersOnce_AndOneAddedToAnEnteredObjectEntersTheNextFrame()
    {
        Recorder off = null!;
        SceneObject holder = null!;
        _game.Load("Switched", s =>
        {
            holder = s.Create("Holder");
            // Here the owner is active and the behaviour itself is off, which must hold back
            // OnEnter just as a hidden owner does.
            off = holder.Add(new Recorder("Off", _log) { Enabled = false });
        });
        _game.Step(10);
        Assert.Equal(0, off.Enters);

        off.Enabled = true;
        Recorder added = holder.Add(new Recorder("Added", _log));
        _game.Step(3);

        Assert.Equal(1, off.Enters);
        Assert.Equal(1, added.Enters);
        // Three frames in three steps show that the added behaviour entered at the start of the
        // first step and lost no frame.
        Assert.Equal(3, added.Frames);
    }

    [Fact]
    public void Frame_AnimationAdvancesAfterSequencesAndBeforeLateFrame()
    {
        var seen = new List<string>();
        AnimationPlayer player = null!;
        _game.Load("Anim", s =>
        {
            SceneObject o = s.Create("Mover");
            player = o.Add(new AnimationPlayer());
            // The clip moves one unit along X in one second, so X equals the seconds played: 0.02
            // after one frame and 0.04 after two.
            player.AddClip(new Clip("Slide", false, new AnimTrack("", TrackProperty.Position, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, Vector3.UnitX))));
            o.Add(new Probe(player, seen));
        });

        _game.Step(2);

        // Play shows the first key at once; each frame's late hook sees the pose advanced by that frame.
        Assert.Equal(new[] { "Frame 0.00", "Late 0.02", "Frame 0.02", "Seq 0.02", "Late 0.04" }, seen);
    }

    /// <summary>
    /// Writes down the animated X position from the frame hook, a sequence and the late hook, so
    /// the point in the frame at which the pose changes can be read from the values.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        private readonly AnimationPlayer _player;
        private readonly List<string> _seen;

        public Probe(AnimationPlayer player, List<string> seen)
        {
            _player = player;
            _seen = seen;
        }

        /// <summary>
        /// The invariant culture keeps the decimal point the same on machines with other regional
        /// settings, as the expected strings need.
        /// </summary>
        private string X => _player.Owner.LocalPosition.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

        public override void OnEnter()
        {
            _player.Play("Slide");
            StartSequence(Watch());
        }

        public override void OnFrame() => _seen.Add("Frame " + X);

        public override void OnLateFrame() => _seen.Add("Late " + X);

        private IEnumerator<Wait> Watch()
        {
            while (true)
            {
                // Waits before the first note, so frame 1 has no Seq line. In frame 2 the sequence
                // still sees 0.02, which proves that it runs before the animation advances.
                yield return Wait.NextFrame;
                _seen.Add("Seq " + X);
            }
        }
    }

    [Fact]
    public void Cover_StandsGameTimeStill_HoldsSound_AndPausesOnlyEnteredBehaviours()
    {
        Recorder shown = null!;
        _game.Load("Cover", s => shown = s.Create("Shown").Add(new Recorder("S", _log)));
        _game.Step(3);
        // Created after the last step, so it has not entered when the cover comes. It must get no
        // Paused call, and must not enter until the cover is gone.
        Recorder late = _game.Scene.Create("Late").Add(new Recorder("L", _log));
        double time = _game.Game.Clock.Time;
        double real = _game.Game.Clock.UnscaledTime;
        _log.Clear();

        _game.Game.SetCovered(true);
        _game.Step(25);
        Assert.Equal(["S.Paused"], _log);
        Assert.True(_game.Game.Sound.Suspended);
        Assert.True(_game.Host.SoundDevice.Paused);
        Assert.Equal(time, _game.Game.Clock.Time);
        // 25 covered frames of 0.02 s add 0.5 s to the unscaled clock, while game time stands
        // still.
        Assert.Equal(real + 0.5, _game.Game.Clock.UnscaledTime, 4);
        Assert.Equal(0, late.Enters);

        _log.Clear();
        _game.Game.SetCovered(false);
        Assert.Equal(["S.Resumed"], _log);
        Assert.False(_game.Host.SoundDevice.Paused);
        _game.Step();
        Assert.Equal(1, late.Enters);
        Assert.True(_game.Game.Clock.Time > time);
        // Three frames before the cover and one after it; the 25 covered ones do not count.
        Assert.Equal(4, shown.Frames);
    }

    [Fact]
    public void Cover_KeepsTheGamesOwnSoundPause_AndFocusAndCoverPauseOnce()
    {
        _game.Load("Cover", s => s.Create("Shown").Add(new Recorder("S", _log)));
        _game.Step();
        _game.Game.Sound.Paused = true;
        _log.Clear();

        // The two reasons to pause overlap: cover on, background on, cover off, background off.
        // Behaviours hear Paused at the first and Resumed when the last has gone, with nothing in
        // between.
        _game.Game.SetCovered(true);
        _game.Game.SetInBackground(true);
        _game.Game.SetCovered(false);
        Assert.Equal(["S.Paused"], _log);
        _game.Game.SetInBackground(false);
        Assert.Equal(["S.Paused", "S.Resumed"], _log);
        // The game paused its own sound before the cover came, and lifting cover and background
        // must not undo that.
        Assert.True(_game.Host.SoundDevice.Paused);
    }

    [Fact]
    public void WhileCovered_TouchesReachOnlyCoveringCanvases()
    {
        int game = 0;
        int ad = 0;
        _game.Load("Cover", s =>
        {
            SceneObject gameCanvas = s.Create("GameCanvas");
            gameCanvas.Add(new Canvas());
            gameCanvas.AddChild("GameButton").Add(new Button { Position = new Vector2(0f, 0f), Size = new Vector2(1080f, 1920f), OnClick = () => game++ });
            SceneObject adCanvas = s.Create("AdCanvas");
            // The negative sort order puts this canvas behind the game's, so it is CoversGame, not
            // the order, that gets it the touch.
            adCanvas.Add(new Canvas { SortOrder = -5, CoversGame = true });
            adCanvas.AddChild("AdButton").Add(new Button { Position = new Vector2(0f, 0f), Size = new Vector2(200f, 200f), OnClick = () => ad++ });
        });
        _game.Step();

        _game.Game.SetCovered(true);
        // The centre lies on the full-size game button but outside the 200 by 200 ad button, so
        // this tap reaches nothing. The next one, at 100, 100, lies on both and must click the ad
        // alone.
        _game.Host.TapAt(CanvasCentre);
        _game.Host.TapAt(new Vector2(100f, 100f));
        Assert.Equal(0, game);
        Assert.Equal(1, ad);

        // A press made under the cover never clicks the game once it is back.
        _game.Host.Touch.Press(CanvasCentre);
        _game.Step();
        _game.Game.SetCovered(false);
        _game.Host.Touch.Release();
        _game.Step();
        Assert.Equal(0, game);
    }

    [Fact]
    public void BetweenFramesWork_RunsBeforeEachFrame_OutsideIt()
    {
        _game.Load("Empty", static _ => { });
        var seen = new List<bool>();
        // Adds one entry per call, so two false values for two steps show both how often the work
        // runs and that the game is not inside a frame then.
        _game.Game.AddBetweenFrames(() => seen.Add(_game.Game.InFrame));
        _game.Step(2);
        Assert.Equal([false, false], seen);
    }

    [Fact]
    public void Background_LeftAndReturned_PausesHooksAndGameTime()
    {
        Recorder shown = null!;
        Recorder hidden = null!;
        _game.Load("Focus", s =>
        {
            shown = s.Create("Shown").Add(new Recorder("S", _log));
            hidden = s.Create("Hidden").Add(new Recorder("H", _log));
        });
        // Hidden before the first step, so it never enters and gets neither Paused nor Resumed.
        hidden.Owner.Active = false;
        _game.Step(5);
        double time = _game.Game.Clock.Time;
        _log.Clear();

        _game.Game.SetInBackground(true);
        // 50 frames are a full second on the host, none of which may reach the game clock.
        _game.Step(50);
        Assert.Equal(new[] { "S.Paused" }, Recorder.Take(_log));
        Assert.Equal(time, _game.Game.Clock.Time);

        _game.Game.SetInBackground(false);
        _game.Step();
        // A single S.Fixed shows that the time spent in the background is not made up with extra
        // steps on return.
        Assert.Equal(new[] { "S.Resumed", "S.Fixed", "S.Frame", "S.Late" }, _log);
        Assert.Equal(6, shown.Frames);
    }

    [Fact]
    public void Tap_PressAndReleaseOnSameObject_CallsOnTapReleasedOnce()
    {
        Recorder a = null!;
        _game.Load("Taps", s =>
        {
            AddCamera(s);
            a = AddBox(s, "A", Vector3.Zero);
        });

        _game.Host.TapAt(CanvasCentre);
        // The extra frames would reveal a tap that is reported again after the release.
        _game.Step(3);

        Assert.Equal(1, a.Taps);
    }

    [Fact]
    public void Tap_QuickTapWithinOneFrame_CallsOnTapReleased()
    {
        Recorder a = null!;
        _game.Load("Taps", s =>
        {
            AddCamera(s);
            a = AddBox(s, "A", Vector3.Zero);
        });

        // Press and release are both queued before the step, so the one frame has to handle the
        // two together and not just look at whether the finger is down at that moment.
        _game.Host.Touch.Tap(CanvasCentre);
        _game.Step();

        Assert.Equal(1, a.Taps);
    }

    [Fact]
    public void Tap_PressOnOneObjectReleaseOnAnother_TapsNeither()
    {
        Recorder left = null!;
        Recorder right = null!;
        SceneObject cam = null!;
        _game.Load("Taps", s =>
        {
            cam = AddCamera(s);
            left = AddBox(s, "Left", new Vector3(-3f, 0f, 0f));
            right = AddBox(s, "Right", new Vector3(3f, 0f, 0f));
        });
        Camera camera = cam.Get<Camera>()!;
        // Projecting the objects through the camera gives points that hit them without the test
        // knowing the field of view.
        Vector2 leftPoint = camera.WorldToCanvasPoint(left.Owner.Position, out _);
        Vector2 rightPoint = camera.WorldToCanvasPoint(right.Owner.Position, out _);

        _game.Host.Touch.Press(leftPoint);
        // A step after each touch change puts press, move and release in frames of their own, so
        // the game sees the finger travel from one box to the other.
        _game.Step();
        _game.Host.Touch.Move(rightPoint);
        _game.Step();
        _game.Host.Touch.Release();
        _game.Step();

        Assert.Equal(0, left.Taps);
        Assert.Equal(0, right.Taps);

        // The same points do tap each object on their own.
        _game.Host.TapAt(leftPoint);
        _game.Host.TapAt(rightPoint);
        Assert.Equal(1, left.Taps);
        Assert.Equal(1, right.Taps);
    }

    [Fact]
    public void Tap_NearerObjectAlongTheRayWins_HiddenObjectIsNotTapped()
    {
        Recorder near = null!;
        Recorder far = null!;
        _game.Load("Taps", s =>
        {
            AddCamera(s);
            // Far is created first, so creation order cannot be what lets Near win. From the
            // camera at z = -10 the front of Near is 9 units away and that of Far 14.
            far = AddBox(s, "Far", new Vector3(0f, 0f, 5f));
            near = AddBox(s, "Near", Vector3.Zero);
        });

        _game.Host.TapAt(CanvasCentre);
        Assert.Equal((1, 0), (near.Taps, far.Taps));

        // The counters add up over the test: the second tap passes through the hidden box to Far,
        // and the third finds nothing, so the pair stays at (1, 1).
        near.Owner.Active = false;
        _game.Host.TapAt(CanvasCentre);
        Assert.Equal((1, 1), (near.Taps, far.Taps));

        far.Owner.Active = false;
        _game.Host.TapAt(CanvasCentre);
        Assert.Equal((1, 1), (near.Taps, far.Taps));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tap_OnButtonInFrontOfObject_ClicksButtonOnly(bool interactable)
    {
        Recorder a = null!;
        Button button = null!;
        int clicks = 0;
        _game.Load("Taps", s =>
        {
            AddCamera(s);
            a = AddBox(s, "A", Vector3.Zero);
            SceneObject canvas = s.Create("Canvas");
            canvas.Add(new Canvas());
            // Covers 440 to 640 by 860 to 1060, centred on the canvas and so in front of the box.
            // A button that is not interactable must swallow the tap as well, without a click.
            button = canvas.AddChild("Button").Add(new Button { Position = new Vector2(440f, 860f), Size = new Vector2(200f, 200f), Interactable = interactable });
            button.OnClick = () => clicks++;
        });

        _game.Host.Click(button);

        Assert.Equal(interactable ? 1 : 0, clicks);
        Assert.Equal(0, a.Taps);

        // With the button hidden the same point reaches the box, which shows that the button was
        // what blocked it.
        button.Owner.Active = false;
        _game.Host.TapAt(CanvasCentre);
        Assert.Equal(1, a.Taps);
    }

    [Fact]
    public void Frame_SteadyStateWithTwoHundredObjects_AllocatesNothing()
    {
        var material = new Material("Plain", Color.White);
        // An array of one, so that the 200 behaviours add to the same counter.
        var contacts = new int[1];
        Mesh mesh = MeshBuilder.Box("Box", Vector3.One);
        _game.Load("Busy", s =>
        {
            AddCamera(s);
            SceneObject canvas = s.Create("Canvas");
            canvas.Add(new Canvas());
            canvas.AddChild("Button").Add(new Button { Position = new Vector2(0f, 0f), Size = new Vector2(200f, 200f) });
            for (int i = 0; i < 200; i++)
            {
                SceneObject o = s.Create("Obj", i % 10 == 0 ? "Player" : "Coin");
                o.LocalPosition = new Vector3(i % 5, 0f, i * 0.7f);
                o.LocalEuler = new Vector3(0f, i * 7f, 0f);
                // Every tenth object is a player with a body, 20 in all, and every twentieth also
                // gets an animated child, 10 in all. The mix keeps physics, sequences and
                // animation working while the measurement runs.
                if (i % 10 == 0)
                {
                    o.Add(new Body());
                }

                o.Add<Volume>(i % 2 == 0 ? new BoxVolume() : new SphereVolume());
                o.Add(new MeshRenderer(mesh, material));
                o.Add(new Busy(i, contacts));
                if (i % 20 == 0)
                {
                    AnimationPlayer p = o.AddChild("Spin").Add(new AnimationPlayer { PlayOnEnter = "Spin" });
                    p.AddClip(new Clip("Spin", true, new AnimTrack("", TrackProperty.Euler, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 360f, 0f)))));
                    p.AddClip(new Clip("Blink", false, new AnimTrack("", TrackProperty.Visible, new Keyframe(0f, Vector3.Zero), new Keyframe(0.1f, Vector3.One))));
                }
            }
        });

        // Hold a finger down over the track and let contacts begin and end as the objects move.
        _game.Host.Touch.Press(CanvasCentre);
        // Six seconds of warm-up let buffers grow and first-time work finish before the count
        // starts.
        _game.Step(300);
        int contactsBefore = contacts[0];
        long before = ThreadAllocations.Start();
        _game.Step(300);
        // Taken into a local before the asserts, since building the message below allocates too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without new contacts in the measured span, the figure would say nothing about the
        // contact path.
        Assert.True(contacts[0] > contactsBefore, "no contacts began while measuring");

        // Leaves room for a little stray allocation: even one byte-sized object per frame would go
        // past 1024 bytes in 300 frames.
        Assert.True(allocated < 1024, allocated + " bytes allocated in 300 frames");
        // Each of the 200 objects should still have its Pulse running, so the sequences were part
        // of what was measured.
        Assert.True(_game.Scene.SequenceCount >= 200);
    }

    /// <summary>Moves back and forth, counts contacts, waits in a sequence and looks things up, as game code does.</summary>
    private sealed class Busy : Behaviour
    {
        private readonly int _index;
        private readonly int[] _contacts;

        public Busy(int index, int[] contacts)
        {
            _index = index;
            _contacts = contacts;
        }

        public override void OnEnter() => StartSequence(Pulse());

        public override void OnFixedStep()
        {
            // The direction flips every 25 frames, and the parity of the index sends neighbours
            // opposite ways. At 0.05 a step that is a swing of 1.25 units, which makes contacts
            // begin and end.
            float dir = (Clock.FrameCount / 25 + _index) % 2 == 0 ? 1f : -1f;
            Owner.Translate(new Vector3(0f, 0f, dir * 0.05f));
        }

        public override void OnContact(SceneObject other) => _contacts[0]++;

        public override void OnFrame()
        {
            // The pull towards the origin is tiny, 0.3 units over 300 frames; it is there to read
            // and write the world position in each frame.
            Owner.Position = VectorMath.MoveTowards(Owner.Position, Vector3.Zero, 0.001f);
            // Throws when a lookup comes back empty, so the test cannot pass with lookups that
            // find nothing.
            if (CurrentScene.CountTagged("Player") == 0 || Find<Camera>() == null)
            {
                throw new InvalidOperationException("lookups failed");
            }
        }

        private IEnumerator<Wait> Pulse()
        {
            for (bool blink = true; ; blink = !blink)
            {
                yield return Wait.Seconds(0.1f);
                // Runs every 0.1 s or so and swaps between the two clips. Most of the objects have
                // no animated child, and for them the null check skips the call.
                Owner.GetInChildren<AnimationPlayer>()?.Play(blink ? "Blink" : "Spin");
            }
        }
    }
}
