using System.Collections.Concurrent;
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Replays;
using Velmora.Engine.Scenes;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;
using Velmora.Engine.Timing;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Hosting;

/// <summary>
/// The running game: clock, frame loop, input, settings, sound, log, random numbers, services and scenes.
/// Hosts feed it frame times and touches and draw what it leaves.
/// </summary>
public sealed class Game : IFrameCallbacks, IDisposable
{
    private readonly FrameStepper _stepper;
    private readonly ITouchSource _touchSource;
    private readonly IKeyPadSource _keySource;
    private readonly KeySteering _steering = new();
    private readonly WavMixer? _mixer;
    private readonly ConcurrentQueue<Action> _posted = new();
    private UiElement? _pressedWidget;
    private Slider? _focusedSlider;
    private SceneObject? _pressedObject;
    private int _pressedObjectId;
    private bool _focused = true;
    private bool _inBackground;
    private bool _sourceDown;
    private bool _stripTouch;
    private readonly List<Action> _betweenFrames = new();

    public Game(GameSetup setup)
    {
        Log = setup.Log;
        Settings = setup.Settings;
        Random = new GameRandom(setup.Seed);
        if (setup.AudioOut != null)
        {
            _mixer = new WavMixer(setup.SoundDevice, setup.AudioOut, Clock, setup.Log, setup.AudioOutName);
        }

        Sound = new SoundSystem(_mixer ?? setup.SoundDevice);
        _touchSource = setup.TouchSource;
        _keySource = setup.KeySource;
        Focus = new FocusNavigator(this);
        Scenes = new SceneManager(this);
        _stepper = new FrameStepper(Clock) { MaxStepsPerFrame = setup.MaxStepsPerFrame };
    }

    public Clock Clock { get; } = new();

    public Touch Touch { get; } = new();

    /// <summary>The keyboard and gamepad in this frame.</summary>
    public KeyPadState Keys { get; } = new();

    /// <summary>The steering keys' and the pad's finger.</summary>
    internal KeySteering Steering => _steering;

    /// <summary>Keyboard and gamepad play of the screens: the focus ring, pressing and going back.</summary>
    public FocusNavigator Focus { get; }

    public SettingsStore Settings { get; }

    public Log Log { get; }

    public GameRandom Random { get; }

    public SoundSystem Sound { get; }

    public SceneManager Scenes { get; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>Counter texts labels have shown, for reuse.</summary>
    internal NumberTexts NumberTexts { get; } = new();

    /// <summary>Makes the number texts labels will show under a prefix, 0 to <paramref name="count"/> - 1, at once.</summary>
    public void KeepNumberTexts(string prefix, int count) => NumberTexts.Keep(prefix, count);

    /// <summary>Removed copies a discarded scene left for the next one's templates.</summary>
    internal CopyShelf Shelf { get; } = new();

    /// <summary>The scene on screen.</summary>
    public Scene Scene => Scenes.Current ?? throw new InvalidOperationException("no scene has been loaded");

    /// <summary>False while the window has lost focus: frames do not run (game time and sound stand still).</summary>
    public bool Focused => _focused;

    /// <summary>True while the app is in the background (its window minimised or hidden): frames do not run.</summary>
    public bool InBackground => _inBackground;

    /// <summary>Fixed steps run in the last frame.</summary>
    public int LastStepCount => _stepper.LastStepCount;

    /// <summary>Set by a behaviour to ask the host to end the program.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The slider last pressed, while it is shown: the arrow keys move it instead of steering.</summary>
    public Slider? FocusedSlider
    {
        get
        {
            Slider? s = _focusedSlider;
            return s != null && !s.Owner.Removed && s.Owner.ActiveInHierarchy && s.Scene == Scenes.Current ? s : null;
        }
    }

    /// <summary>
    /// Where the game's picture sits on the screen: all of it, or the band a banner view leaves. Touch sources report
    /// screen points; the game's canvases, its 3D view and <see cref="Touch"/> get them mapped into this band.
    /// </summary>
    public GameViewport Viewport { get; set; }

    /// <summary>Where a widget's centre is on the screen, for a scripted finger that presses it.</summary>
    public Vector2 ScreenPointOf(UiElement widget) => widget.ScreenCenter(Viewport);

    /// <summary>Where a point of the game's canvas is on the screen, for a scripted finger.</summary>
    public Vector2 ScreenPointOf(Vector2 canvasPoint) => Viewport.CanvasToScreen(canvasPoint);

    /// <summary>True while a frame runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>True while another app (a full-screen ad) is in front: game time stands still and only its canvases get touches.</summary>
    public bool Covered { get; private set; }

    /// <summary>Adds work that runs on this thread before every frame, outside it (platform callbacks, the app in front).</summary>
    public void AddBetweenFrames(Action work) => _betweenFrames.Add(work);

    /// <summary>What reaches the game from outside is shown to this tap (a run being recorded) or taken from it (a replay).</summary>
    public IFrameTap? Tap { get; set; }

    /// <summary>Scaled time the frame stepper carries towards the next fixed step.</summary>
    internal double StepAccumulator
    {
        get => _stepper.Accumulator;
        set => _stepper.Accumulator = value;
    }

    /// <summary>Runs an action on the game thread between two frames (platform callbacks); safe to call from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Runs the posted actions, then one frame of the given real duration.</summary>
    public void Frame(float frameTime)
    {
        while (_posted.TryDequeue(out Action? posted))
        {
            posted();
        }

        if (!_focused || _inBackground)
        {
            return;
        }

        for (int i = 0; i < _betweenFrames.Count; i++)
        {
            _betweenFrames[i]();
        }

        Tap?.FrameStarting(this, ref frameTime);
        InFrame = true;
        try
        {
            if (Covered)
            {
                _stepper.StepCovered(frameTime, this);
            }
            else
            {
                _stepper.Step(frameTime, this);
            }
        }
        finally
        {
            InFrame = false;
        }

        Settings.Tick(Clock.UnscaledTime);
        Sound.Device.Update();
    }

    /// <summary>
    /// The window lost (false) or regained (true) focus. The app stays in the foreground: frames stand still until
    /// focus returns, but behaviours get no pause hooks (a focus loss is not leaving the app). Settings are written on loss.
    /// </summary>
    public void SetFocus(bool focused)
    {
        if (focused == _focused)
        {
            return;
        }

        _focused = focused;
        if (!focused)
        {
            Settings.Flush();
        }
    }

    /// <summary>
    /// The app went to the background (true: its window minimised or hidden) or came back (false): frames stand
    /// still while it is away, and behaviours get the pause hooks; settings are written on leaving.
    /// </summary>
    public void SetInBackground(bool inBackground)
    {
        if (inBackground == _inBackground)
        {
            return;
        }

        bool wasInFront = !_inBackground && !Covered;
        _inBackground = inBackground;
        Tap?.BackgroundChanged(inBackground);
        ForegroundChanged(wasInFront);
    }

    /// <summary>
    /// Another app came in front of the game (true) or left (false), as a full-screen ad does: while covered, game
    /// time stands still, sound is held, and touches go only to covering canvases; behaviours get the pause hooks.
    /// </summary>
    public void SetCovered(bool covered)
    {
        if (covered == Covered)
        {
            return;
        }

        bool wasInFront = !_inBackground && !Covered;
        Covered = covered;
        Sound.Suspended = covered;
        // A touch that began on one side of the cover never clicks on the other.
        _pressedWidget = null;
        _pressedObject = null;
        Focus.Cancel();
        ForegroundChanged(wasInFront);
    }

    private void ForegroundChanged(bool wasInFront)
    {
        bool inFront = !_inBackground && !Covered;
        if (inFront == wasInFront)
        {
            return;
        }

        if (!inFront)
        {
            Settings.Flush();
        }

        Scene? scene = Scenes.Current;
        if (scene == null)
        {
            return;
        }

        // A behaviour that has not entered yet has not started, so it did not see the app leave either.
        List<Behaviour> bs = scene.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            if (bs[i].IsLive && bs[i].Entered)
            {
                bs[i].OnAppPause(!inFront);
            }
        }
    }

    void IFrameCallbacks.Enter()
    {
        // Behaviours that enter here may add others; those enter in this same pass.
        Scene scene = Scene;
        List<Behaviour> bs = scene.Unentered;
        int changes = scene.LivenessChanges;
        // What the last pass found not live stays so until something comes to life: then only newer ones need a look.
        int start = changes == scene.EnterPassChanges ? FirstFrom(bs, scene.EnterPassLookedBelow) : 0;
        bool anyEntered = false;
        for (int i = start; i < bs.Count; i++)
        {
            Behaviour b = bs[i];
            if (!b.Entered && b.IsLive)
            {
                b.Entered = true;
                anyEntered = true;
                b.OnEnter();
            }
        }

        if (anyEntered)
        {
            bs.RemoveAll(static b => b.Entered);
        }

        scene.EnterPassChanges = changes;
        scene.EnterPassLookedBelow = scene.NextOrder;
    }

    /// <summary>The index of the first behaviour of a list in creation order created at or after <paramref name="order"/>.</summary>
    private static int FirstFrom(List<Behaviour> bs, long order)
    {
        int lo = 0;
        int hi = bs.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (bs[mid].Order < order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    void IFrameCallbacks.FixedStep() => RunEntered(Scene, Scene.FixedStepBehaviours, Hook.FixedStep);

    void IFrameCallbacks.Contacts()
    {
        Scene scene = Scene;
        scene.Contacts.Detect(scene);
        IReadOnlyList<(Volume A, Volume B)> began = scene.Contacts.Began;
        for (int i = 0; i < began.Count; i++)
        {
            (Volume a, Volume b) = began[i];
            // An earlier pair's callback of this step may have hidden or removed either side.
            if (!a.ReceivesFoundContacts || !b.ReceivesFoundContacts)
            {
                continue;
            }

            Notify(a.Owner, b.Owner);
            Notify(b.Owner, a.Owner);
        }
    }

    private static void Notify(SceneObject self, SceneObject other)
    {
        IReadOnlyList<Component> cs = self.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            // A side removed by a callback of this very pair hears no more of it.
            if (self.Leaving || other.Leaving)
            {
                return;
            }

            if (cs[i] is Behaviour b && b.Entered && b.IsLive)
            {
                b.OnContact(other);
            }
        }
    }

    void IFrameCallbacks.Input()
    {
        TouchState state = _touchSource.Poll();
        _keySource.Poll(Keys);
        GameViewport view = Viewport;
        Vector2 screen = state.Position;
        bool began = state.PressedSinceLast || (state.Down && !_sourceDown);
        bool ended = state.ReleasedSinceLast || (!state.Down && _sourceDown);
        _sourceDown = state.Down;
        if (began)
        {
            // A touch that begins in a banner's strip is the banner's alone: the game never sees it.
            _stripTouch = view.InStrip(screen);
        }

        bool strip = _stripTouch;
        if (ended && !state.Down)
        {
            _stripTouch = false;
        }

        Vector2 canvas = view.ScreenToCanvas(screen);
        TouchState seen = strip ? new TouchState(false, canvas, false, false) : state with { Position = canvas };
        // Taped as the game saw it, in canvas points, so a replay plays the same whether a banner was up or not; the
        // keys and pad beside it, before the steering and the focus act on them, which a replay then does the same.
        Tap?.Touched(seen, Keys);
        // The steering keys and the pad act as a finger only in a run, never on an app in front.
        TouchState finger = _steering.Apply(seen, Keys, Focus.KeysSteer && !Covered);
        if (_steering.Keyed)
        {
            // The keys' finger is put in canvas points, inside the game's band.
            began = finger.PressedSinceLast;
            ended = finger.ReleasedSinceLast;
            canvas = finger.Position;
            screen = view.CanvasToScreen(canvas);
            strip = false;
        }

        Touch.Update(finger);
        Scene scene = Scene;
        if (began)
        {
            _pressedWidget = UiHitTest.Find(scene, view, screen, coveringOnly: Covered, screenOnly: strip);
            if (_pressedWidget is Button b && b.Interactable)
            {
                b.Pressed = true;
            }

            _pressedObject = _pressedWidget == null && !Covered && !strip ? PickObject(scene, canvas) : null;
            _focusedSlider = _pressedWidget as Slider;
            _pressedObjectId = _pressedObject?.Id ?? 0;
        }

        if (_pressedWidget is Slider slider && (finger.Down || ended))
        {
            slider.SetFromCanvasX(slider.FromScreen(screen, view).X);
        }

        if (ended)
        {
            UiElement? pressed = _pressedWidget;
            SceneObject? pressedObject = _pressedObject;
            _pressedWidget = null;
            _pressedObject = null;
            if (pressed is Button button)
            {
                button.Pressed = false;
                if (button.Interactable && !button.Owner.Removed && button.Owner.ActiveInHierarchy && button.Contains(button.FromScreen(screen, view)))
                {
                    button.Click();
                }
            }
            // The same object under a new number is a recycled copy, not the one that was pressed.
            else if (pressedObject != null && !pressedObject.Removed && pressedObject.Id == _pressedObjectId && PickObject(scene, canvas) == pressedObject)
            {
                TapReleased(pressedObject);
            }
        }

        Focus.Update(scene, seen, Keys, Covered);
    }

    /// <summary>A tap released on an object: its live behaviours hear it.</summary>
    internal static void TapReleased(SceneObject obj)
    {
        IReadOnlyList<Component> cs = obj.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is Behaviour beh && beh.Entered && beh.IsLive)
            {
                beh.OnTapReleased();
            }
        }
    }

    /// <summary>The object whose live volume a ray from the main camera through a canvas point meets first.</summary>
    public static SceneObject? PickObject(Scene scene, Vector2 canvasPoint)
    {
        Camera? cam = scene.MainCamera;
        if (cam == null)
        {
            return null;
        }

        Ray ray = cam.ScreenPointToRay(canvasPoint);
        SceneObject? best = null;
        float bestT = float.MaxValue;
        List<Volume> vs = scene.Volumes;
        for (int i = 0; i < vs.Count; i++)
        {
            Volume v = vs[i];
            if (!v.IsLive)
            {
                continue;
            }

            float? t = v.Raycast(ray);
            if (t.HasValue && t.Value < bestT)
            {
                bestT = t.Value;
                best = v.Owner;
            }
        }

        return best;
    }

    void IFrameCallbacks.Frame() => RunEntered(Scene, Scene.FrameBehaviours, Hook.Frame);

    void IFrameCallbacks.Sequences() => Scene.Sequences.RunDue();

    void IFrameCallbacks.Animate()
    {
        Scene scene = Scene;
        float dt = Clock.DeltaTime;
        var players = scene.AnimationPlayers;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].Owner.ActiveInHierarchy)
            {
                players[i].Advance(dt);
            }
        }

        var emitters = scene.ParticleEmitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            if (emitters[i].Owner.ActiveInHierarchy)
            {
                emitters[i].Step(dt, Random);
            }
        }

        var sounds = scene.SoundPlayers;
        for (int i = 0; i < sounds.Count; i++)
        {
            sounds[i].Update();
        }
    }

    void IFrameCallbacks.LateFrame() => RunEntered(Scene, Scene.LateFrameBehaviours, Hook.LateFrame);

    void IFrameCallbacks.EndOfFrame()
    {
        Scene.RunDueRemovals();
        if (Scenes.Pending != null)
        {
            _pressedWidget = null;
            _pressedObject = null;
            Scenes.RunPendingLoad();
        }
    }

    /// <summary>Calls one hook on every live entered behaviour that has it; those added meanwhile wait for the next frame.</summary>
    private static void RunEntered(Scene scene, BehaviourRoster roster, Hook hook)
    {
        int end = roster.Count;
        int changes = scene.LivenessChanges;
        List<Behaviour> mayRun = roster.MayRun(changes);
        int n = mayRun.Count;
        for (int k = 0; k < n; k++)
        {
            Behaviour b = mayRun[k];
            Call(b, hook);
            if (scene.LivenessChanges != changes)
            {
                // A hook brought something to life: the rest of the pass looks at every behaviour after this one.
                for (int i = roster.IndexFrom(b.Order + 1); i < end; i++)
                {
                    Call(roster[i], hook);
                }

                return;
            }
        }
    }

    private static void Call(Behaviour b, Hook hook)
    {
        if (!b.Entered || !b.IsLive)
        {
            return;
        }

        // A switch, not a delegate: the frame loop allocates nothing.
        switch (hook)
        {
            case Hook.FixedStep:
                b.OnFixedStep();
                break;
            case Hook.Frame:
                b.OnFrame();
                break;
            default:
                b.OnLateFrame();
                break;
        }
    }

    public void Dispose()
    {
        Services.DisposeAll();
        _mixer?.Dispose();
        Settings.Dispose();
        Log.Dispose();
    }

    private enum Hook
    {
        FixedStep,
        Frame,
        LateFrame,
    }
}
