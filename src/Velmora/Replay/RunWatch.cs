using Velmora.Engine.Hosting;
using Velmora.Engine.Scenes;
using Velmora.FrontEnd;
using Velmora.Run;

namespace Velmora.Replay;

/// <summary>
/// Follows each run of the game scene, in play and in a replay alike: when it began (the scene load), whether it
/// played, when it ended (the game-over panel, or the scene left) and whether it beat the "Best" stored as it
/// began, which the game-over panel then shows with a NEW BEST badge and a short sound.
/// </summary>
/// <remarks>
/// It looks between frames, just before each one runs, at how the last one left the run; what it lays (the badge,
/// the WATCH BEST buttons) it lays the same way in a replay, so the replayed scene holds the same objects.
/// </remarks>
public sealed class RunWatch
{
    /// <summary>The stored best score.</summary>
    public const string BestKey = "Best";

    private readonly Game _game;
    private Scene? _scene;
    private bool _looked;
    private RunnerGameManager? _rgm;
    private RunnerScoreManager? _score;
    private ReplaySpot? _gameOverSpot;
    private ReplaySpot? _leaderboardSpot;
    private SceneObject? _leaderboard;
    private bool _played;
    private bool _over;

    private RunWatch(Game game)
    {
        _game = game;
        // A kept scene's counters are reset before its next run starts: a run left playing ends while they hold.
        game.Scenes.Leaving += scene =>
        {
            if (scene == _scene)
            {
                EndIfLeft();
            }
        };
    }

    /// <summary>The stored "Best" when the run's scene was loaded.</summary>
    public float BestAtStart { get; private set; }

    /// <summary>The run's counters (its scene's score manager), once the scene has one.</summary>
    public RunnerScoreManager? Score => _score;

    /// <summary>Whether the run has started playing (PLAY, or a retry's lead-in).</summary>
    public bool Played => _played;

    /// <summary>Whether its score is above <see cref="BestAtStart"/>.</summary>
    public bool NewBest => _score != null && _score.ScoreValue > BestAtStart;

    /// <summary>A run's scene is being built: the scene, before anything of it exists.</summary>
    public Action<Scene>? SceneStarting { get; set; }

    /// <summary>A run that played has ended: true when its scene was left, false at its game-over panel.</summary>
    public Action<bool>? RunEnded { get; set; }

    public static RunWatch Of(Game game) => game.Services.GetOrAdd(game, static g => new RunWatch(g));

    /// <summary>
    /// Called by the game scene's builder first, and by its dress for a kept scene brought back (once a load): the
    /// run before ends here if it was left playing.
    /// </summary>
    public void SceneBuilding(Scene scene)
    {
        if (_scene == scene)
        {
            return;
        }

        EndIfLeft();
        _scene = scene;
        _looked = false;
        _rgm = null;
        _score = null;
        _gameOverSpot = null;
        _leaderboardSpot = null;
        _leaderboard = null;
        _played = false;
        _over = false;
        BestAtStart = _game.Settings.GetFloat(BestKey);
        SceneStarting?.Invoke(scene);
    }

    /// <summary>The game ends: a run still playing is left.</summary>
    public void GameEnding() => EndIfLeft();

    /// <summary>Before each frame: notes the run's progress, its end, and shows what belongs to it.</summary>
    public void FrameBeginning(Game game)
    {
        if (_scene == null)
        {
            return;
        }

        if (game.Scenes.Current != _scene)
        {
            // Another kind of scene came: the run, if any, was left.
            EndIfLeft();
            _scene = null;
            return;
        }

        if (!_looked)
        {
            _looked = true;
            _rgm = _scene.Find<RunnerGameManager>();
            _score = _scene.Find<RunnerScoreManager>();
            _gameOverSpot = _rgm?.GameOverPanel?.Get<ReplaySpot>();
            _leaderboard = _scene.Find<LeaderboardPanel>()?.Panel;
            _leaderboardSpot = _leaderboard?.Get<ReplaySpot>();
        }

        if (_rgm == null)
        {
            return;
        }

        _played |= _rgm.GamePlay;
        bool over = _rgm.GameOverPanel != null && _rgm.GameOverPanel.Active;
        if (over && !_over && _played)
        {
            bool newBest = NewBest;
            RunEnded?.Invoke(false);
            if (newBest)
            {
                ShowNewBest();
            }
        }

        _over = over;
        if (_leaderboardSpot != null && _leaderboard!.Active)
        {
            _leaderboardSpot.EnsureBuilt();
            if (_leaderboardSpot.WatchBest != null)
            {
                _leaderboardSpot.WatchBest.Owner.Active = ReplayWatch.Of(game)?.CanWatchBest == true;
            }
        }
    }

    private void EndIfLeft()
    {
        if (_played && !_over)
        {
            RunEnded?.Invoke(true);
        }

        _played = false;
    }

    private void ShowNewBest()
    {
        if (_gameOverSpot != null)
        {
            _gameOverSpot.EnsureBuilt();
            if (_gameOverSpot.Badge != null)
            {
                _gameOverSpot.Badge.Active = true;
            }

            if (_gameOverSpot.WatchBest != null)
            {
                _gameOverSpot.WatchBest.Owner.Active = ReplayWatch.Of(_game)?.CanWatchBest == true;
            }
        }

        _scene?.FindTagged(SoundManager.Tag)?.Get<SoundManager>()?.playNewBest();
    }
}
