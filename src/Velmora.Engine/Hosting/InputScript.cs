using System.Globalization;
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Scripted touches and button presses at given times (seconds since the start, real time), one per line:
/// "T press X Y", "T move X Y", "T release", "T tap X Y", "T click NAME" (a button object by name),
/// "T key NAME" and "T pad BUTTON" (a tap, or held with "down" until "up" after the name), "T stick X Y" (the pad's
/// left stick). Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    /// <summary>The name of the pad a script's pad steps plug in.</summary>
    public const string ScriptedPadName = "scripted gamepad";

    private readonly List<Step> _steps;
    private int _next;
    private bool _releasePending;

    private InputScript(List<Step> steps)
    {
        _steps = steps;
    }

    private enum Kind
    {
        Press,
        Move,
        Release,
        Tap,
        Click,
        Key,
        Pad,
        Stick,
    }

    /// <summary>What a key or pad step does with its key.</summary>
    private enum Hold
    {
        Tap,
        Down,
        Up,
    }

    private readonly record struct Step(double Time, Kind Kind, Vector2 Point, string Name, int Line, int Code = 0, Hold Hold = Hold.Tap);

    /// <summary>Steps not yet run.</summary>
    public int Remaining => _steps.Count - _next;

    /// <summary>Parses a script; a bad line gives null and a message naming the line.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        var steps = new List<Step>();
        error = null;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            int n = i + 1;
            if (parts.Length < 2 || !TryNumber(parts[0], out double t) || t < 0)
            {
                error = "line " + n + ": expected a time in seconds and an action, got \"" + line + "\"";
                return null;
            }

            switch (parts[1])
            {
                case "press":
                case "move":
                case "tap":
                    if (parts.Length != 4 || !TryNumber(parts[2], out double x) || !TryNumber(parts[3], out double y))
                    {
                        error = "line " + n + ": " + parts[1] + " needs X and Y canvas pixels";
                        return null;
                    }

                    Kind k = parts[1] == "press" ? Kind.Press : parts[1] == "move" ? Kind.Move : Kind.Tap;
                    steps.Add(new Step(t, k, new Vector2((float)x, (float)y), "", n));
                    break;
                case "release":
                    steps.Add(new Step(t, Kind.Release, default, "", n));
                    break;
                case "click":
                    if (parts.Length != 3)
                    {
                        error = "line " + n + ": click needs the name of a button object";
                        return null;
                    }

                    steps.Add(new Step(t, Kind.Click, default, parts[2], n));
                    break;
                case "key":
                case "pad":
                    if (!TryKeyStep(parts, t, n, out Step keyStep, out error))
                    {
                        return null;
                    }

                    steps.Add(keyStep);
                    break;
                case "stick":
                    if (parts.Length != 4 || !TryNumber(parts[2], out double sx) || !TryNumber(parts[3], out double sy) || Math.Abs(sx) > 1 || Math.Abs(sy) > 1)
                    {
                        error = "line " + n + ": stick needs X and Y from -1 to 1";
                        return null;
                    }

                    steps.Add(new Step(t, Kind.Stick, new Vector2((float)sx, (float)sy), "", n));
                    break;
                default:
                    error = "line " + n + ": unknown action \"" + parts[1] + "\"";
                    return null;
            }
        }

        steps.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Line.CompareTo(b.Line));
        return new InputScript(steps);
    }

    /// <summary>The names a "key" step takes, in lower case.</summary>
    public static IReadOnlyList<string> KeyNames { get; } = Enum.GetNames<Key>().Select(static k => k.ToLowerInvariant()).ToArray();

    /// <summary>The names a "pad" step takes, in lower case.</summary>
    public static IReadOnlyList<string> PadButtonNames { get; } = Enum.GetNames<PadButton>().Select(static k => k.ToLowerInvariant()).ToArray();

    private static bool TryKeyStep(string[] parts, double t, int n, out Step step, out string? error)
    {
        step = default;
        error = null;
        bool key = parts[1] == "key";
        IReadOnlyList<string> names = key ? KeyNames : PadButtonNames;
        int code = parts.Length is 3 or 4 ? IndexOf(names, parts[2].ToLowerInvariant()) : -1;
        Hold hold = parts.Length == 4 ? parts[3] switch { "down" => Hold.Down, "up" => Hold.Up, _ => (Hold)(-1) } : Hold.Tap;
        if (code < 0 || hold < 0)
        {
            error = "line " + n + ": " + parts[1] + " needs one of " + string.Join(", ", names) + ", and \"down\" or \"up\" after it to hold or let go";
            return false;
        }

        step = new Step(t, key ? Kind.Key : Kind.Pad, default, "", n, code, hold);
        return true;
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Feeds the steps that are due into a touch source and the keys; call once before each frame.</summary>
    public void Update(Game game, ScriptedTouch touch, ScriptedKeys? keys = null)
    {
        if (_releasePending)
        {
            touch.Release();
            _releasePending = false;
            return;
        }

        // Real time, so a script can still press buttons while game time stands still (paused).
        double now = game.Clock.UnscaledTime;
        while (_next < _steps.Count && _steps[_next].Time <= now + 1e-9)
        {
            Step s = _steps[_next++];
            switch (s.Kind)
            {
                // Script points are the game's canvas pixels, so a script hits the same places with a banner up.
                case Kind.Press:
                    touch.Press(game.ScreenPointOf(s.Point));
                    break;
                case Kind.Move:
                    touch.Move(game.ScreenPointOf(s.Point));
                    break;
                case Kind.Release:
                    touch.Release();
                    break;
                case Kind.Tap:
                    touch.Press(game.ScreenPointOf(s.Point));
                    _releasePending = true;
                    return;
                case Kind.Click:
                    Button? b = FindButton(game.Scene, s.Name);
                    if (b == null)
                    {
                        game.Log.Write("input script line " + s.Line + ": no shown button named \"" + s.Name + "\"");
                        break;
                    }

                    touch.Press(game.ScreenPointOf(b));
                    _releasePending = true;
                    return;
                case Kind.Key:
                    Key k = (Key)s.Code;
                    switch (s.Hold)
                    {
                        case Hold.Down:
                            keys?.Press(k);
                            break;
                        case Hold.Up:
                            keys?.Release(k);
                            break;
                        default:
                            keys?.Tap(k);
                            break;
                    }

                    break;
                case Kind.Pad:
                    PadButton p = (PadButton)s.Code;
                    keys?.Connect(keys.PadName ?? ScriptedPadName);
                    switch (s.Hold)
                    {
                        case Hold.Down:
                            keys?.Press(p);
                            break;
                        case Hold.Up:
                            keys?.Release(p);
                            break;
                        default:
                            keys?.Tap(p);
                            break;
                    }

                    break;
                case Kind.Stick:
                    keys?.Connect(keys.PadName ?? ScriptedPadName);
                    keys?.SetStick(s.Point);
                    break;
            }
        }
    }

    /// <summary>The names a "click" step can use in a scene: every button object, shown now or not, in name order.</summary>
    public static IReadOnlyList<string> ButtonNames(Scene scene)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        IReadOnlyList<SceneObject> all = scene.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].Removed && all[i].Get<Button>() != null)
            {
                names.Add(all[i].Name);
            }
        }

        return names.ToList();
    }

    private static Button? FindButton(Scene scene, string name)
    {
        IReadOnlyList<SceneObject> all = scene.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            SceneObject o = all[i];
            if (o.Name == name && o.ActiveInHierarchy && o.Get<Button>() is { } b)
            {
                return b;
            }
        }

        return null;
    }

    private static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);
}
