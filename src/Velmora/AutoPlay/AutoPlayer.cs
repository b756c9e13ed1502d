using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;

namespace Velmora.AutoPlay;

/// <summary>
/// A bot that plays through the engine's scripted touch: presses PLAY, steers away from hazards and towards
/// pickups by reading the scene, continues a few times when a run ends, then retries; one log line per run.
/// After a few minutes of a run it stops dodging, so the run ends at the game-over panel, which banks its coins;
/// with 400 coins or more it then buys the next locked ball in the collection and plays on with it.
/// </summary>
/// <remarks>
/// It lives on an object that survives scene loads and decides in the late frame, so its touches reach the
/// next frame's input like a finger's. Its parts: <see cref="LaneChooser"/> picks the line from plain numbers,
/// <see cref="TrackWatcher"/> gives it the scene's hazards and pickups, <see cref="LaneSteering"/> turns the line into
/// a finger, <see cref="MenuDriver"/> taps the buttons, <see cref="CollectionShopper"/> buys balls,
/// <see cref="ContinueAsk"/> follows a CONTINUE tap through its rewarded ad, <see cref="AdCloser"/> closes the ads
/// and <see cref="RunTally"/> keeps the figures.
/// </remarks>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Continues one run takes before the bot retries instead.</summary>
    public const int MaxContinues = 2;

    /// <summary>After this long the bot stops dodging and lets the run end, so that long sessions see many runs.</summary>
    public const double MaxRunSeconds = 180;

    private readonly RunTally _run = new();
    private readonly BotHand _hand;
    private readonly MenuDriver _menu;
    private readonly LaneSteering _steering;
    private readonly CollectionShopper _shop;
    private readonly ContinueAsk _ask = new();

    private Scene? _scene;
    private RunnerGameManager? _rgm;
    private RunnerSpeedManager? _rsm;
    private RunnerScoreManager? _score;
    private ChosenBall? _chosen;
    private Action? _play;
    private Action? _retry;
    private Action? _continue;
    private bool _retiring;
    private bool _leaving;

    // The game-over panel has been up since the run last played: if the run plays again, it has continued.
    private bool _over;

    /// <summary>How long a run lasts before the bot stops dodging; <see cref="MaxRunSeconds"/> unless a test shortens it.</summary>
    public double RetireAfterSeconds { get; set; } = MaxRunSeconds;

    /// <summary>Runs the bot has left (game over, or retired after <see cref="RetireAfterSeconds"/>).</summary>
    public int Runs => _run.Runs;

    /// <summary>The best score of a run so far.</summary>
    public float BestScore => _run.BestScore;

    /// <summary>Coins of every finished run together.</summary>
    public long TotalCoins => _run.TotalCoins;

    /// <summary>Balls the bot has bought.</summary>
    public int BallsBought => _shop.BallsBought;

    /// <summary>The bot's hand on the ads that cover the game.</summary>
    public AdCloser Ads { get; }

    private AutoPlayer(Game game, ScriptedTouch touch)
    {
        _hand = new BotHand(game, touch);
        _menu = new MenuDriver(_hand);
        _steering = new LaneSteering(_hand);
        _shop = new CollectionShopper(game, _hand, _menu);
        Ads = AdCloser.Attach(game, touch);
    }

    /// <summary>Puts the bot into the game; a scene must already be loaded. The touch must be the game's touch source.</summary>
    public static AutoPlayer Attach(Game game, ScriptedTouch touch)
    {
        Scene scene = game.Scenes.Current ?? throw new InvalidOperationException("load a scene before attaching the autoplay bot");
        SceneObject holder = scene.Create("AutoPlayer");
        holder.KeepAcrossLoads();
        return holder.Add(new AutoPlayer(game, touch));
    }

    /// <summary>
    /// An ad (or the window) covered the game: lift the finger, so the next touch starts afresh when the game is
    /// back; a tap cut short by the cover never landed, so the bot no longer waits for what it would have done.
    /// </summary>
    public override void OnAppPause(bool paused)
    {
        _ask.Covered(paused, Clock.UnscaledTime);
        if (paused)
        {
            _hand.Lift();
            _leaving = false;
        }
    }

    public override void OnLateFrame()
    {
        if (_hand.LiftTap())
        {
            return;
        }

        Scene scene = CurrentScene;
        if (!ReferenceEquals(_scene, scene))
        {
            EnterScene(scene);
        }
        else if (_leaving)
        {
            // A retry was pressed: wait for the reload.
            return;
        }

        if (_rgm == null)
        {
            _menu.SkipOtherScene(scene, Clock.Time);
            return;
        }

        if (_shop.Open)
        {
            _shop.Shop(scene);
            return;
        }

        if (_rgm.GameOverPanel != null && _rgm.GameOverPanel.ActiveInHierarchy)
        {
            _over = true;
            GameOver(scene);
            return;
        }

        if (_over && _rgm.GamePlay)
        {
            // A continue counts once the run goes on, whatever brought it.
            _over = false;
            _run.Continued();
            _ask.Reset();
        }

        if (_rgm.GamePlayPanel != null && _rgm.GamePlayPanel.ActiveInHierarchy && !_rgm.GamePlay)
        {
            _menu.Press(scene, _play);
            return;
        }

        if (_rgm.pause)
        {
            _menu.Press(scene, _play);
            return;
        }

        _run.CountCrashes(_score);
        if (_rgm.GamePlay && _rsm != null && _rsm.SpeedManager > 0f)
        {
            bool retire = _run.Age(Clock.Time) > RetireAfterSeconds;
            _retiring |= retire;
            if (!TryBall(out Vector3 ball))
            {
                return;
            }

            if (retire)
            {
                _steering.Crash(scene, ball);
            }
            else
            {
                _steering.Dodge(scene, ball);
            }
        }
        else
        {
            _hand.StopSteering();
        }
    }

    private void EnterScene(Scene scene)
    {
        _scene = scene;
        _rgm = Find<RunnerGameManager>();
        _rsm = Find<RunnerSpeedManager>();
        _score = Find<RunnerScoreManager>();
        _chosen = _rgm == null ? null : ChosenBall.Of(scene, _rgm.Owner);
        _play = _rgm == null ? null : _rgm.PLAY;
        _retry = _rgm == null ? null : _rgm.RETRY;
        _continue = _score == null ? null : _score.CONTINUE_GAME;
        _shop.Enter(scene, _rgm);
        _retiring = false;
        _leaving = false;
        _over = false;
        _ask.Reset();
        _run.Begin(_score, Clock.Time);
        _menu.Enter(Clock.Time);
        _hand.Lift();
    }

    private void GameOver(Scene scene)
    {
        if (_hand.StopSteering())
        {
            return;
        }

        if (!_retiring && _run.Continues < MaxContinues)
        {
            if (_ask.Waiting(Clock.UnscaledTime))
            {
                // The ad the last tap opened is on its way, on screen, or its continue is: a tap now would land under it.
                return;
            }

            Button? cont = MenuDriver.Find(scene, _continue);
            if (_ask.MayAsk && cont != null)
            {
                _ask.Tapped(Clock.UnscaledTime);
                _menu.Tap(cont);
                return;
            }
        }

        _run.End(_score, _retiring ? "retired" : "game over", Clock.Time, Log);
        if (_shop.OpenToBuy(scene))
        {
            return;
        }

        Retry(scene);
    }

    private void Retry(Scene scene)
    {
        Button? b = MenuDriver.Find(scene, _retry);
        if (b != null)
        {
            _menu.Tap(b);
            _leaving = true;
        }
    }

    /// <summary>The chosen ball's position, when the run has balls.</summary>
    private bool TryBall(out Vector3 position)
    {
        if (_rgm!.Balls.Count == 0)
        {
            position = default;
            return false;
        }

        position = _rgm.Balls[_chosen!.Index(_rgm.Balls.Count)].Position;
        return true;
    }
}
