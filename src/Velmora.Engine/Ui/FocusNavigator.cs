using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Engine.Ui;

/// <summary>
/// Plays the screens from the keyboard and a gamepad: the buttons, sliders and tappable objects a click could reach
/// form a focus order (reading order); arrows, Tab, the D-pad and the stick move a focus ring over them, Enter, Space
/// or A press the focused one as a click would, and shortcut buttons (<see cref="ButtonShortcut"/>) take Esc, B and
/// Start. The ring shows with the first navigation key and hides when the pointer moves.
/// </summary>
/// <remarks>
/// Runs in the input phase of every frame, after the touch. It gathers targets only when a key asks for them or the
/// focused one went away, into a list it keeps, so a frame allocates nothing; while the ring is hidden it costs a few
/// comparisons.
/// </remarks>
public sealed class FocusNavigator
{
    /// <summary>A stick pushed this far along one axis moves the focus once; it must come back to rest before the next move.</summary>
    public const float StickPush = 0.6f;

    private const float StickRest = 0.35f;

    private static readonly Comparison<Target> ByTopThenLeft = static (a, b) =>
    {
        int y = a.Center.Y.CompareTo(b.Center.Y);
        return y != 0 ? y : a.Center.X.CompareTo(b.Center.X);
    };

    private readonly Game _game;
    private readonly List<Target> _targets = new();
    private UiElement? _widget;
    private SceneObject? _object;
    private int _objectId;
    private Button? _held;
    private HeldBy _heldBy;
    private Vector2 _lastPointer;
    private bool _pointerSeen;
    private bool _stickAtRest = true;
    private bool _steerKeysHeld;
    private bool _padConnected;
    private string _padName = "";

    internal FocusNavigator(Game game)
    {
        _game = game;
    }

    private enum HeldBy
    {
        Enter,
        Space,
        PadA,
    }

    private enum Move
    {
        None,
        Up,
        Down,
        Left,
        Right,
        Next,
        Previous,
    }

    /// <summary>The focus ring shows (a navigation key was used since the pointer last moved).</summary>
    public bool Visible { get; private set; }

    /// <summary>Set by the game while a run steers: the arrows, the D-pad and the stick steer instead of moving focus.</summary>
    public bool KeysSteer { get; set; }

    /// <summary>The device the player used last: the pointer, the keyboard or the gamepad.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The ring's main colour.</summary>
    public Color RingColor { get; set; } = Color.White;

    /// <summary>The ring's edge, drawn round the main colour so the ring reads on light and dark screens.</summary>
    public Color RingEdge { get; set; } = Color.Black;

    /// <summary>The focused widget while the ring shows, or null.</summary>
    public UiElement? FocusedWidget => Visible ? _widget : null;

    /// <summary>The focused tappable object while the ring shows, or null.</summary>
    public SceneObject? FocusedObject => Visible && ObjectStillThere() ? _object : null;

    /// <summary>The ring's rectangle on the canvas; false while no ring shows.</summary>
    public bool TryGetRing(out Vector2 position, out Vector2 size) => TryGetRing(out position, out size, out _);

    /// <summary>
    /// The ring's rectangle in its own canvas's pixels, and whether that canvas is on the whole screen (a banner's)
    /// rather than the game's, which an inset viewport scales into its band.
    /// </summary>
    public bool TryGetRing(out Vector2 position, out Vector2 size, out bool onScreen)
    {
        position = default;
        size = default;
        onScreen = false;
        if (!Visible)
        {
            return false;
        }

        if (_widget != null)
        {
            if (_widget.Owner.Removed || !_widget.Owner.ActiveInHierarchy)
            {
                return false;
            }

            position = _widget.CanvasPosition;
            size = _widget.Size;
            onScreen = _widget.OnScreen;
            return true;
        }

        return ObjectStillThere() && _game.Scenes.Current is { } scene && ObjectRect(scene, _object!, out position, out size);
    }

    /// <summary>What carries from one screen to the next: a replay starts where the recorded run did.</summary>
    internal (bool Shown, InputDevice Device, bool StickAtRest, bool SteerKeysHeld, bool PadConnected, string PadName, bool PointerSeen, Vector2 LastPointer) Carried
    {
        get => (Visible, LastDevice, _stickAtRest, _steerKeysHeld, _padConnected, _padName, _pointerSeen, _lastPointer);
        set => (Visible, LastDevice, _stickAtRest, _steerKeysHeld, _padConnected, _padName, _pointerSeen, _lastPointer) = value;
    }

    /// <summary>A new scene: nothing there has focus yet, and it steers only once the game says so.</summary>
    internal void SceneLoaded()
    {
        Cancel();
        KeysSteer = false;
    }

    /// <summary>Forgets the focus and any held press (another app came in front, or went).</summary>
    internal void Cancel()
    {
        if (_held != null)
        {
            _held.Pressed = false;
            _held = null;
        }

        _widget = null;
        _object = null;
    }

    internal void Update(Scene scene, TouchState pointer, KeyPadState keys, bool covered)
    {
        TrackPad(keys);
        bool pointerMoved = pointer.PressedSinceLast || (_pointerSeen && Vector2.DistanceSquared(pointer.Position, _lastPointer) > 0.25f);
        _lastPointer = pointer.Position;
        _pointerSeen = true;
        if (pointerMoved)
        {
            LastDevice = InputDevice.Pointer;
            Visible = false;
        }

        if (keys.AnyKeyPressed)
        {
            LastDevice = InputDevice.Keyboard;
        }

        if (keys.AnyPadPressed || MathF.Abs(keys.Stick.X) > KeySteering.DeadZone || MathF.Abs(keys.Stick.Y) > KeySteering.DeadZone)
        {
            LastDevice = InputDevice.Gamepad;
        }

        ReleaseHeld(keys);
        if (keys.Presses(Key.Escape) > 0 || keys.Presses(PadButton.B) > 0)
        {
            PressShortcut(scene, covered, ButtonShortcut.Back);
        }

        if (keys.Presses(PadButton.Start) > 0)
        {
            PressShortcut(scene, covered, ButtonShortcut.Pause);
        }

        Move stick = StickMove(keys.Stick);
        Move move = MoveAsked(keys, stick);
        if (KeysSteer && !covered)
        {
            Visible = false;
            _steerKeysHeld = true;
            return;
        }

        // Keys still held from steering (into the crash that ended the run) do not go on to move the focus.
        if (_steerKeysHeld)
        {
            _steerKeysHeld = SteeringHeld(keys);
            if (_steerKeysHeld && move is Move.Up or Move.Down or Move.Left or Move.Right)
            {
                move = Move.None;
            }
        }

        if (Visible && !TargetReachable(scene, covered))
        {
            _widget = null;
            _object = null;
            PickFirst(scene, covered);
        }

        SlideFocused(scene, covered, keys, stick, ref move);

        if (move != Move.None)
        {
            if (!Visible)
            {
                Visible = true;
                PickFirst(scene, covered);
            }
            else
            {
                MoveFocus(scene, covered, move);
            }
        }

        int confirms = keys.Presses(Key.Enter) + keys.Presses(Key.Space) + keys.Presses(PadButton.A);
        if (confirms > 0)
        {
            HeldBy by = keys.Presses(Key.Enter) > 0 ? HeldBy.Enter : keys.Presses(Key.Space) > 0 ? HeldBy.Space : HeldBy.PadA;
            Confirm(scene, covered, keys, by);
        }
    }

    private static bool SteeringHeld(KeyPadState keys) =>
        keys.Held(Key.Left) || keys.Held(Key.Right) || keys.Held(Key.Up) || keys.Held(Key.Down)
        || keys.Held(PadButton.Left) || keys.Held(PadButton.Right) || keys.Held(PadButton.Up) || keys.Held(PadButton.Down)
        || MathF.Abs(keys.Stick.X) > KeySteering.DeadZone || MathF.Abs(keys.Stick.Y) > KeySteering.DeadZone;

    /// <summary>One log line when a pad is plugged in or pulled out, naming it.</summary>
    private void TrackPad(KeyPadState keys)
    {
        if (keys.PadConnected == _padConnected && (!_padConnected || keys.PadName == _padName))
        {
            return;
        }

        if (_padConnected)
        {
            _game.Log.Write("gamepad disconnected: " + _padName);
        }

        _padConnected = keys.PadConnected;
        _padName = keys.PadName;
        if (_padConnected)
        {
            _game.Log.Write("gamepad connected: " + _padName);
        }
    }

    private static Move MoveAsked(KeyPadState keys, Move stick)
    {
        // A quick Shift+Tab can press and let go of Shift inside one frame.
        bool shift = keys.Held(Key.Shift) || keys.Presses(Key.Shift) > 0;
        if (keys.Steps(Key.Tab) > 0)
        {
            return shift ? Move.Previous : Move.Next;
        }

        if (keys.Steps(Key.Up) > 0 || keys.Presses(PadButton.Up) > 0 || stick == Move.Up)
        {
            return Move.Up;
        }

        if (keys.Steps(Key.Down) > 0 || keys.Presses(PadButton.Down) > 0 || stick == Move.Down)
        {
            return Move.Down;
        }

        if (keys.Steps(Key.Left) > 0 || keys.Presses(PadButton.Left) > 0 || stick == Move.Left)
        {
            return Move.Left;
        }

        if (keys.Steps(Key.Right) > 0 || keys.Presses(PadButton.Right) > 0 || stick == Move.Right)
        {
            return Move.Right;
        }

        return Move.None;
    }

    /// <summary>A push of the stick away from rest, as one direction press.</summary>
    private Move StickMove(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X);
        float ay = MathF.Abs(stick.Y);
        if (ax < StickRest && ay < StickRest)
        {
            _stickAtRest = true;
            return Move.None;
        }

        if (!_stickAtRest || MathF.Max(ax, ay) < StickPush)
        {
            return Move.None;
        }

        _stickAtRest = false;
        return ax >= ay ? (stick.X < 0f ? Move.Left : Move.Right) : (stick.Y < 0f ? Move.Up : Move.Down);
    }

    /// <summary>Left and right move a focused slider (every press counts, taps shorter than a frame too), Home and End take it to its ends.</summary>
    private void SlideFocused(Scene scene, bool covered, KeyPadState keys, Move stick, ref Move move)
    {
        int right = keys.Steps(Key.Right) + keys.Presses(PadButton.Right) + (stick == Move.Right ? 1 : 0);
        int left = keys.Steps(Key.Left) + keys.Presses(PadButton.Left) + (stick == Move.Left ? 1 : 0);
        bool home = keys.Presses(Key.Home) > 0;
        bool end = keys.Presses(Key.End) > 0;
        if (right + left == 0 && !home && !end)
        {
            return;
        }

        Slider? slider = Visible ? _widget as Slider : null;
        if (slider == null && !Visible && _game.FocusedSlider is { } pressed && Reachable(scene, pressed, covered))
        {
            // A slider the pointer pressed keeps the keys: the ring comes up on it.
            slider = pressed;
            Visible = true;
            _widget = pressed;
            _object = null;
        }

        if (slider == null)
        {
            return;
        }

        if (right != left)
        {
            slider.Nudge(right - left);
        }

        if (home)
        {
            slider.MoveTo(0f);
        }

        if (end)
        {
            slider.MoveTo(1f);
        }

        if (move == Move.Left || move == Move.Right)
        {
            move = Move.None;
        }
    }

    private void Confirm(Scene scene, bool covered, KeyPadState keys, HeldBy by)
    {
        if (Visible && _widget is Button focused)
        {
            Press(focused, keys, by);
            return;
        }

        if (Visible && ObjectStillThere())
        {
            Game.TapReleased(_object!);
            return;
        }

        if (Visible && _widget != null)
        {
            // A slider has nothing to press.
            return;
        }

        Button? shortcut = FindShortcut(scene, covered, ButtonShortcut.Confirm);
        if (shortcut != null)
        {
            Press(shortcut, keys, by);
            return;
        }

        if (!Visible)
        {
            Visible = true;
            PickFirst(scene, covered);
        }
    }

    /// <summary>Holds the button down as a finger would; the click comes when the key lets go (at once for a tap shorter than a frame).</summary>
    private void Press(Button b, KeyPadState keys, HeldBy by)
    {
        if (!b.Interactable)
        {
            return;
        }

        if (_held != null && _held != b)
        {
            _held.Pressed = false;
        }

        b.Pressed = true;
        _held = b;
        _heldBy = by;
        ReleaseHeld(keys);
    }

    private void ReleaseHeld(KeyPadState keys)
    {
        Button? b = _held;
        if (b == null)
        {
            return;
        }

        bool down = _heldBy switch
        {
            HeldBy.Enter => keys.Held(Key.Enter),
            HeldBy.Space => keys.Held(Key.Space),
            _ => keys.Held(PadButton.A),
        };
        if (down)
        {
            return;
        }

        _held = null;
        b.Pressed = false;
        if (b.Interactable && !b.Owner.Removed && b.Owner.ActiveInHierarchy)
        {
            b.Click();
        }
    }

    private void PressShortcut(Scene scene, bool covered, ButtonShortcut shortcut)
    {
        Button? b = FindShortcut(scene, covered, shortcut);
        if (b != null)
        {
            // A shortcut is a whole click at once: there is no focus to hold it on.
            b.Click();
        }
    }

    /// <summary>The topmost reachable button carrying the shortcut, or null.</summary>
    private Button? FindShortcut(Scene scene, bool covered, ButtonShortcut shortcut)
    {
        Gather(scene, covered, withObjects: false);
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            if (_targets[i].Widget is Button b && (b.Shortcut & shortcut) != 0)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>Focuses the slider the pointer pressed, else a confirm button, else the first target in reading order.</summary>
    private void PickFirst(Scene scene, bool covered)
    {
        Gather(scene, covered, withObjects: true);
        _widget = null;
        _object = null;
        if (_targets.Count == 0)
        {
            return;
        }

        int pick = 0;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Widget is Button b && (b.Shortcut & ButtonShortcut.Confirm) != 0)
            {
                pick = i;
                break;
            }
        }

        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Widget != null && _targets[i].Widget == _game.FocusedSlider)
            {
                pick = i;
                break;
            }
        }

        Focus(_targets[pick]);
    }

    private void MoveFocus(Scene scene, bool covered, Move move)
    {
        Gather(scene, covered, withObjects: true);
        int current = IndexOfFocused();
        if (_targets.Count == 0)
        {
            return;
        }

        if (current < 0)
        {
            PickFirst(scene, covered);
            return;
        }

        int n = _targets.Count;
        int next = move switch
        {
            Move.Next => (current + 1) % n,
            Move.Previous => (current + n - 1) % n,
            _ => Nearest(current, move),
        };
        if (next < 0 && (move == Move.Left || move == Move.Right))
        {
            // Off the end of a row: on to the row before or after, as reading goes.
            next = move == Move.Right ? current + 1 : current - 1;
            next = next >= 0 && next < n ? next : -1;
        }

        if (next >= 0)
        {
            Focus(_targets[next]);
        }
    }

    /// <summary>
    /// The target closest in the direction among those straight ahead (lying across from the focused one), else the
    /// one closest allowing for how far off to the side it lies; -1 when there is none.
    /// </summary>
    private int Nearest(int from, Move move)
    {
        Vector2 d = move switch
        {
            Move.Up => new Vector2(0f, -1f),
            Move.Down => new Vector2(0f, 1f),
            Move.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        bool horizontal = d.X != 0f;
        Target f = _targets[from];
        int best = -1;
        bool bestAhead = false;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (i == from)
            {
                continue;
            }

            Target t = _targets[i];
            Vector2 v = t.Center - f.Center;
            float along = Vector2.Dot(v, d);
            // Beyond the focused one's own middle on that side, so a neighbour in the same row is not "below".
            float reach = horizontal ? (f.Size.X + t.Size.X) * 0.25f : (f.Size.Y + t.Size.Y) * 0.25f;
            if (along <= reach)
            {
                continue;
            }

            float gap = horizontal ? Gap(f.Position.Y, f.Size.Y, t.Position.Y, t.Size.Y) : Gap(f.Position.X, f.Size.X, t.Position.X, t.Size.X);
            bool ahead = gap == 0f;
            float off = MathF.Abs(horizontal ? v.Y : v.X);
            float score = ahead ? along + 0.01f * off : along + 2f * off;
            if ((ahead && !bestAhead) || (ahead == bestAhead && score < bestScore))
            {
                bestAhead = ahead;
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The space between two spans along one axis; 0 when they overlap.</summary>
    private static float Gap(float a, float aSize, float b, float bSize) =>
        MathF.Max(0f, MathF.Max(b - (a + aSize), a - (b + bSize)));

    private int IndexOfFocused()
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            Target t = _targets[i];
            if ((_widget != null && t.Widget == _widget) || (_object != null && t.Object == _object))
            {
                return i;
            }
        }

        return -1;
    }

    private void Focus(Target t)
    {
        _widget = t.Widget;
        _object = t.Object;
        _objectId = t.Object?.Id ?? 0;
    }

    private bool ObjectStillThere() => _object != null && !_object.Removed && _object.Id == _objectId && _object.ActiveInHierarchy;

    private bool TargetReachable(Scene scene, bool covered)
    {
        if (_widget != null)
        {
            return Reachable(scene, _widget, covered);
        }

        if (_object != null)
        {
            return !covered && ObjectStillThere() && ObjectReachable(scene, _object, out _, out _);
        }

        return false;
    }

    /// <summary>A click at the widget's centre would land on it: shown, interactable and not under a panel.</summary>
    private static bool Reachable(Scene scene, UiElement e, bool covered)
    {
        if (e.Owner.Removed || !e.Owner.ActiveInHierarchy || e.Scene != scene)
        {
            return false;
        }

        bool usable = e switch
        {
            Button b => b.Interactable,
            Slider s => s.Interactable,
            _ => false,
        };
        // Tried where a finger would touch it on the screen, so a banner's own canvas and the game's inset one agree.
        GameViewport view = scene.Game.Viewport;
        return usable && UiHitTest.Find(scene, view, e.ScreenCenter(view), covered, screenOnly: false) == e;
    }

    /// <summary>The shown buttons and sliders a click could reach, in drawing order, then (unless covered) tappable objects; sorted into reading order when asked.</summary>
    private void Gather(Scene scene, bool covered, bool withObjects)
    {
        _targets.Clear();
        List<Canvas> canvases = scene.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.Owner.ActiveInHierarchy && (!covered || c.CoversGame))
            {
                Walk(scene, c.Owner, covered);
            }
        }

        if (!withObjects)
        {
            return;
        }

        if (!covered)
        {
            GatherObjects(scene);
        }

        ReadingOrder();
    }

    private void Walk(Scene scene, SceneObject obj, bool covered)
    {
        if (!obj.Active)
        {
            return;
        }

        if (obj.Get<UiElement>() is { } e && (e is Button || e is Slider) && Reachable(scene, e, covered))
        {
            // Ordered by where it is on the screen: a banner's widgets and the inset game's sit in one picture.
            GameViewport view = scene.Game.Viewport;
            Vector2 position = e.OnScreen ? e.CanvasPosition : view.CanvasToScreen(e.CanvasPosition);
            _targets.Add(new Target(e, null, position, e.OnScreen ? e.Size : e.Size * view.Scale));
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(scene, children[i], covered);
        }
    }

    /// <summary>Objects whose behaviours take taps and that a tap at their middle would reach (the collection's balls).</summary>
    private void GatherObjects(Scene scene)
    {
        List<Volume> volumes = scene.Volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            Volume v = volumes[i];
            SceneObject owner = v.Owner;
            if (!v.IsLive || !TakesTaps(owner) || (_targets.Count > 0 && _targets[^1].Object == owner))
            {
                continue;
            }

            if (ObjectReachable(scene, owner, out Vector2 position, out Vector2 size))
            {
                GameViewport view = scene.Game.Viewport;
                _targets.Add(new Target(null, owner, view.CanvasToScreen(position), size * view.Scale));
            }
        }
    }

    private static bool TakesTaps(SceneObject obj)
    {
        IReadOnlyList<Component> cs = obj.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is Behaviour b && b.IsLive && (BehaviourHookTable.Of(b) & BehaviourHooks.TapReleased) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static bool ObjectReachable(Scene scene, SceneObject obj, out Vector2 position, out Vector2 size)
    {
        if (!ObjectRect(scene, obj, out position, out size))
        {
            return false;
        }

        Vector2 c = position + size * 0.5f;
        GameViewport view = scene.Game.Viewport;
        Vector2 screen = view.CanvasToScreen(c);
        return c.X >= 0f && c.Y >= 0f && c.X <= Canvas.Width && c.Y <= Canvas.Height && !view.InStrip(screen)
            && UiHitTest.Find(scene, view, screen, coveringOnly: false, screenOnly: false) == null && Game.PickObject(scene, c) == obj;
    }

    /// <summary>The square on the canvas round an object's volumes as the main camera shows it.</summary>
    private static bool ObjectRect(Scene scene, SceneObject obj, out Vector2 position, out Vector2 size)
    {
        position = default;
        size = default;
        Camera? cam = scene.MainCamera;
        Volume? v = obj.Get<Volume>();
        if (cam == null || v == null)
        {
            return false;
        }

        v.WorldBounds(out Vector3 min, out Vector3 max);
        Vector3 mid = (min + max) * 0.5f;
        Vector2 c = cam.WorldToCanvasPoint(mid, out float depth);
        if (depth <= 0f)
        {
            return false;
        }

        Vector3 half = (max - min) * 0.5f;
        float r = MathF.Max(
            Vector2.Distance(cam.WorldToCanvasPoint(mid + new Vector3(half.X, 0f, 0f), out _), c),
            Vector2.Distance(cam.WorldToCanvasPoint(mid + new Vector3(0f, half.Y, 0f), out _), c));
        r = MathF.Max(r, 8f);
        position = c - new Vector2(r, r);
        size = new Vector2(2f * r, 2f * r);
        return true;
    }

    /// <summary>Rows from top to bottom (centres within half a height of a row's first), each from left to right.</summary>
    private void ReadingOrder()
    {
        _targets.Sort(ByTopThenLeft);
        int start = 0;
        while (start < _targets.Count)
        {
            Target first = _targets[start];
            int end = start + 1;
            while (end < _targets.Count && _targets[end].Center.Y - first.Center.Y < first.Size.Y * 0.5f)
            {
                end++;
            }

            // Insertion sort by x within the row: rows are short.
            for (int i = start + 1; i < end; i++)
            {
                Target t = _targets[i];
                int j = i - 1;
                while (j >= start && _targets[j].Center.X > t.Center.X)
                {
                    _targets[j + 1] = _targets[j];
                    j--;
                }

                _targets[j + 1] = t;
            }

            start = end;
        }
    }

    private readonly record struct Target(UiElement? Widget, SceneObject? Object, Vector2 Position, Vector2 Size)
    {
        public Vector2 Center => Position + Size * 0.5f;
    }
}
