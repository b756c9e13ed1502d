using System.Globalization;
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;
using Velmora.Track;

namespace Velmora.AutoPlay;

/// <summary>
/// A bot that plays through the engine's scripted touch: presses PLAY, steers away from hazards and towards
/// pickups by reading the scene, continues a few times when a run ends, then retries; one log line per run.
/// After a few minutes of a run it stops dodging, so the run ends at the game-over panel, which banks its coins;
/// with 400 coins or more it then buys the next locked ball in the collection and plays on with it.
/// </summary>
/// <remarks>
/// It lives on an object that survives scene loads and decides in the late frame, so its touches reach the
/// next frame's input like a finger's. Buttons are found by the handler they are bound to.
/// </remarks>
public sealed partial class AutoPlayer : Behaviour
{
    /// <summary>Continues asked for in one run before the bot retries instead.</summary>
    public const int MaxContinues = 2;

    /// <summary>After this long the bot stops dodging and lets the run end, so that long sessions see many runs.</summary>
    public const double MaxRunSeconds = 180;

    /// <summary>How far ahead of the ball the bot looks.</summary>
    public const float LookAhead = 34f;

    private const float SteerY = 1350f;
    private const int Lanes = 17;

    private readonly float[] _laneScore = new float[Lanes];

    // The scene's hazard and pickup volumes in scene order, sorted out again only when volumes come or go.
    private readonly List<(Volume Volume, bool Hazard)> _watched = new();
    private Scene? _watchedScene;
    private int _watchedChanges;

    // What each volume's components make of it (a recycled copy comes back with the same ones): 1 a hurdle or hole,
    // 2 a heart, 0 neither; tags are read afresh.
    private readonly Dictionary<Volume, byte> _kinds = new();
    private ScriptedTouch? _touch;
    private Scene? _scene;
    private RunnerGameManager? _rgm;
    private RunnerSpeedManager? _rsm;
    private RunnerScoreManager? _score;
    private ChosenBall? _chosen;
    private Action? _play;
    private Action? _retry;
    private Action? _continue;
    private bool _retiring;
    private int _crashes;
    private int _lastHearts;
    private bool _runLogged;
    private bool _leaving;
    private bool _releaseNext;
    private bool _steering;
    private double _idleSince;
    private int _continues;
    private double _runStart;
    private float _target;

    /// <summary>How long a run lasts before the bot stops dodging; <see cref="MaxRunSeconds"/> unless a test shortens it.</summary>
    public double RetireAfterSeconds { get; set; } = MaxRunSeconds;

    /// <summary>Runs the bot has left (game over, or retired after <see cref="RetireAfterSeconds"/>).</summary>
    public int Runs { get; private set; }

    /// <summary>The best score of a run so far.</summary>
    public float BestScore { get; private set; }

    /// <summary>Coins of every finished run together.</summary>
    public long TotalCoins { get; private set; }

    /// <summary>Puts the bot into the game; a scene must already be loaded. The touch must be the game's touch source.</summary>
    public static AutoPlayer Attach(Game game, ScriptedTouch touch)
    {
        Scene scene = game.Scenes.Current ?? throw new InvalidOperationException("load a scene before attaching the autoplay bot");
        SceneObject holder = scene.Create("AutoPlayer");
        holder.KeepAcrossLoads();
        AutoPlayer bot = holder.Add(new AutoPlayer());
        bot._touch = touch;
        bot.Ads = AdCloser.Attach(game, touch);
        return bot;
    }

    /// <summary>The bot's hand on the ads that cover the game.</summary>
    public AdCloser? Ads { get; private set; }

    /// <summary>
    /// An ad (or the window) covered the game: lift the finger, so the next touch starts afresh when the game is
    /// back; a tap cut short by the cover never landed, so the bot no longer waits for what it would have done.
    /// </summary>
    public override void OnAppPause(bool paused)
    {
        if (paused && _touch != null)
        {
            _touch.Release();
            _steering = false;
            _releaseNext = false;
            _leaving = false;
        }
    }

    public override void OnLateFrame()
    {
        if (_touch == null)
        {
            return;
        }

        if (_releaseNext)
        {
            _touch.Release();
            _releaseNext = false;
            return;
        }

        if (!ReferenceEquals(_scene, CurrentScene))
        {
            EnterScene();
        }
        else if (_leaving)
        {
            // A retry was pressed: wait for the reload.
            return;
        }

        if (_rgm == null)
        {
            SkipOtherScene();
            return;
        }

        if (InCollection())
        {
            Shop();
            return;
        }

        if (_rgm.GameOverPanel != null && _rgm.GameOverPanel.ActiveInHierarchy)
        {
            GameOver();
            return;
        }

        if (_rgm.GamePlayPanel != null && _rgm.GamePlayPanel.ActiveInHierarchy && !_rgm.GamePlay)
        {
            Press(_play);
            return;
        }

        if (_rgm.pause)
        {
            Press(_play);
            return;
        }

        CountCrashes();
        if (_rgm.GamePlay && _rsm != null && _rsm.SpeedManager > 0f)
        {
            if (Clock.Time - _runStart > RetireAfterSeconds)
            {
                _retiring = true;
                StopDodging();
                return;
            }

            Steer();
        }
        else if (_steering)
        {
            _touch.Release();
            _steering = false;
        }
    }

    private void EnterScene()
    {
        _scene = CurrentScene;
        _rgm = Find<RunnerGameManager>();
        _rsm = Find<RunnerSpeedManager>();
        _score = Find<RunnerScoreManager>();
        _chosen = _rgm == null ? null : ChosenBall.Of(CurrentScene, _rgm.Owner);
        _play = _rgm == null ? null : _rgm.PLAY;
        _retry = _rgm == null ? null : _rgm.RETRY;
        _continue = _score == null ? null : _score.CONTINUE_GAME;
        EnterCollection();
        _retiring = false;
        _runLogged = false;
        _leaving = false;
        _crashes = 0;
        _lastHearts = _score?.HeartValue ?? 0;
        _steering = false;
        _continues = 0;
        _idleSince = Clock.Time;
        _runStart = Clock.Time;
        _touch!.Release();
    }

    private void GameOver()
    {
        if (_steering)
        {
            _touch!.Release();
            _steering = false;
            return;
        }

        if (!_retiring && _continues < MaxContinues && FindButton(_continue) != null)
        {
            _continues++;
            Press(_continue);
            return;
        }

        EndRun(_retiring ? "retired" : "game over");
        if (OpenCollectionToBuy())
        {
            return;
        }

        Retry();
    }

    private void Retry()
    {
        Button? b = FindButton(_retry);
        if (b != null)
        {
            Tap(b);
            _leaving = true;
        }
    }

    private void CountCrashes()
    {
        if (_score == null)
        {
            return;
        }

        if (_score.HeartValue < _lastHearts)
        {
            _crashes += _lastHearts - _score.HeartValue;
        }

        _lastHearts = _score.HeartValue;
    }

    /// <summary>Logs the run's line once, as the bot leaves it.</summary>
    private void EndRun(string how)
    {
        if (_score == null || _runLogged)
        {
            return;
        }

        _runLogged = true;
        CountCrashes();
        Runs++;
        BestScore = MathF.Max(BestScore, _score.ScoreValue);
        TotalCoins += _score.CoinValue;
        Log.Write(string.Create(
            CultureInfo.InvariantCulture,
            $"autoplay run {Runs}: {how}, score {RunnerScoreManager.Whole(_score.ScoreValue)}, coins {_score.CoinValue}, diamonds {_score.DiamondValue}, crashes {_crashes}, continues {_continues}, {Clock.Time - _runStart:0} s"));
    }

    /// <summary>Scenes without a run (splash, ads): after a moment, press a shown skip button.</summary>
    private void SkipOtherScene()
    {
        if (Clock.Time - _idleSince < 1.5)
        {
            return;
        }

        _idleSince = Clock.Time;
        IReadOnlyList<SceneObject> all = CurrentScene.Objects;
        for (int i = 0; i < all.Count; i++)
        {
            SceneObject o = all[i];
            if (o.ActiveInHierarchy && o.Get<Button>() is { Interactable: true } b && o.Name.Contains("Skip", StringComparison.OrdinalIgnoreCase))
            {
                Tap(b);
                return;
            }
        }
    }

    private void Press(Action? handler)
    {
        Button? b = FindButton(handler);
        if (b != null)
        {
            if (_steering)
            {
                _touch!.Release();
                _steering = false;
                return;
            }

            Tap(b);
        }
    }

    private void Tap(Button b)
    {
        _touch!.Press(b.CanvasCenter);
        _releaseNext = true;
    }

    private Button? FindButton(Action? handler)
    {
        if (handler == null)
        {
            return null;
        }

        List<Canvas> canvases = CurrentScene.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            Button? found = FindButtonBelow(canvases[c].Owner, handler);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static Button? FindButtonBelow(SceneObject obj, Action handler)
    {
        if (!obj.Active)
        {
            return null;
        }

        Button? b = obj.Get<Button>();
        if (b != null && b.Interactable && b.OnClick != null && b.OnClick.Equals(handler))
        {
            return b;
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Button? found = FindButtonBelow(children[i], handler);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private void Steer()
    {
        if (_rgm!.Balls.Count == 0)
        {
            return;
        }

        SceneObject ball = _rgm.Balls[_chosen!.Index(_rgm.Balls.Count)];
        Vector3 b = ball.Position;
        ScoreLanes(b);
        float best = float.MinValue;
        int bestLane = 0;
        for (int i = 0; i < Lanes; i++)
        {
            float x = LaneX(i);
            float s = _laneScore[i] - 0.4f * MathF.Abs(x - b.X);
            if (MathF.Abs(x - _target) < 0.01f)
            {
                // Keep to a chosen line unless another is clearly better.
                s += 1.5f;
            }

            if (s > best)
            {
                best = s;
                bestLane = i;
            }
        }

        _target = LaneX(bestLane);
        Camera? camera = CurrentScene.MainCamera;
        if (camera == null)
        {
            return;
        }

        Vector2 point = CanvasPointFor(camera, _target);
        if (_steering)
        {
            _touch!.Move(point);
        }
        else
        {
            _touch!.Press(point);
            _steering = true;
        }
    }

    private static float LaneX(int i) => -4f + i * 0.5f;

    /// <summary>Scores each line across the track: hazards ahead cost by their nearness, pickups earn.</summary>
    private void ScoreLanes(Vector3 ball)
    {
        Array.Clear(_laneScore);
        WatchVolumes();
        for (int v = 0; v < _watched.Count; v++)
        {
            (Volume vol, bool hazard) = _watched[v];
            if (!vol.IsLive)
            {
                continue;
            }

            vol.WorldBounds(out Vector3 min, out Vector3 max);
            float ahead = min.Z - (ball.Z + 0.5f);
            if (max.Z < ball.Z - 0.6f || ahead > LookAhead || (hazard && min.Y > 1.3f))
            {
                continue;
            }

            float near = MathF.Max(ahead, 0f);
            float hit = 400f / (1f + near * 0.25f);
            float close = 6f / (1f + near * 0.25f);
            float gain = 6f / (1f + near * 0.08f);
            for (int i = 0; i < Lanes; i++)
            {
                float x = LaneX(i);
                if (hazard)
                {
                    // The ball is one wide; keep a small margin.
                    if (x + 0.75f > min.X && x - 0.75f < max.X)
                    {
                        _laneScore[i] -= hit;
                    }
                    else if (x + 1.3f > min.X && x - 1.3f < max.X)
                    {
                        _laneScore[i] -= close;
                    }
                }
                else if (x + 0.6f > min.X && x - 0.6f < max.X)
                {
                    _laneScore[i] += gain;
                }
            }

            // A crossing path is only open if the lines between are open too: cost the lines the ball must pass.
            if (hazard && near < 8f)
            {
                float crossing = 120f / (1f + near);
                for (int i = 0; i < Lanes; i++)
                {
                    float x = LaneX(i);
                    float lo = MathF.Min(x, ball.X) - 0.6f;
                    float hi = MathF.Max(x, ball.X) + 0.6f;
                    if (hi > min.X && lo < max.X && !(x + 0.75f > min.X && x - 0.75f < max.X))
                    {
                        _laneScore[i] -= crossing;
                    }
                }
            }
        }
    }

    /// <summary>Sorts the scene's volumes into hazards and pickups when volumes have come or gone since the last time.</summary>
    private void WatchVolumes()
    {
        Scene scene = CurrentScene;
        if (ReferenceEquals(scene, _watchedScene) && scene.VolumeChanges == _watchedChanges)
        {
            return;
        }

        if (!ReferenceEquals(scene, _watchedScene))
        {
            _kinds.Clear();
        }

        _watchedScene = scene;
        _watchedChanges = scene.VolumeChanges;
        _watched.Clear();
        List<Volume> volumes = scene.Volumes;
        for (int v = 0; v < volumes.Count; v++)
        {
            Volume vol = volumes[v];
            if (!_kinds.TryGetValue(vol, out byte kind))
            {
                kind = KindOf(vol.Owner);
                _kinds[vol] = kind;
            }

            string tag = vol.Owner.Tag;
            bool hazard = tag == "Enemy" || kind == 1;
            if (hazard || tag == "Coin" || tag == "Diamond" || kind == 2)
            {
                _watched.Add((vol, hazard));
            }
        }
    }

    private static byte KindOf(SceneObject o)
    {
        if (o.Get<RunnerHuddleCollision>() != null || o.Get<RunnerMoveHuddle>() != null || o.Get<RunnerHoleManager>() != null)
        {
            return 1;
        }

        return o.Get<RunnerLifeManager>() != null ? (byte)2 : (byte)0;
    }

    /// <summary>The canvas point whose steering ray, 10 units out, lies at world x (found by halving).</summary>
    private static Vector2 CanvasPointFor(Camera camera, float x)
    {
        float lo = 0f;
        float hi = Canvas.Width;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) * 0.5f;
            Ray ray = camera.ScreenPointToRay(new Vector2(mid, SteerY));
            float at = (ray.Origin + ray.Direction * 10f).X;
            if (at < x)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return new Vector2(Math.Clamp((lo + hi) * 0.5f, 0f, Canvas.Width), SteerY);
    }
}
