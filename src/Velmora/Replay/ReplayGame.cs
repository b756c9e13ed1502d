using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Replays;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;
using Velmora.Platform;
using Velmora.Platform.Ads;
using Velmora.Run;

namespace Velmora.Replay;

/// <summary>
/// A game that plays a recorded run again: it starts from the run's stored values in a store that keeps nothing,
/// on a platform that asks for no ad and opens nothing, put back where the run began, and fed the run's frames.
/// </summary>
public sealed class ReplayGame : IDisposable
{
    private Game? _live;
    private ISoundDevice? _device;
    private bool _disposed;

    private ReplayGame(RunReplay replay, Game game, TapePlayer player, ReplayPlatform platform, RunWatch watch)
    {
        Replay = replay;
        Game = game;
        Player = player;
        Platform = platform;
        Watch = watch;
    }

    public RunReplay Replay { get; }

    public Game Game { get; }

    public TapePlayer Player { get; }

    public ReplayPlatform Platform { get; }

    public RunWatch Watch { get; }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => Player.Finished;

    /// <summary>
    /// Makes the game and loads the run's scene. The run's game counter is shared by every game in the process, so
    /// the caller puts it back (<see cref="RunnerGameManager.GamePlayCounter"/>) when a live game goes on afterwards.
    /// </summary>
    public static ReplayGame Start(RunReplay replay, Log log, ISoundDevice? sound = null, Action<Game>? beforeLoad = null, Action<Velmora.Engine.Scenes.Scene, RunWatch>? badge = null)
    {
        var player = new TapePlayer(replay.Tape, replay.Frames);
        var game = new Game(new GameSetup
        {
            Log = log,
            Settings = SettingsStore.InMemory(replay.Stored, log),
            SoundDevice = sound ?? new NullSoundDevice(),
            TouchSource = player,
            // The recorded keys and pad, never the window's: keys pressed while watching end the replay instead.
            KeySource = player,
            MaxStepsPerFrame = replay.MaxStepsPerFrame,
        });
        game.Tap = player;
        var platform = new ReplayPlatform(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        game.Services.Set<ILinkService>(platform);
        game.Services.Set<IShareService>(platform);
        game.Services.Set<IScreenSleep>(platform);
        game.Services.Set<INetworkReachability>(platform);
        game.Services.Set<IUtcClock>(platform);
        game.Services.Set<IPlacementAds>(platform);
        game.Services.Set<IAdUnitAds>(platform);
        game.Services.Set<ILeaderboardService>(new LocalLeaderboard(null, log, game.Post));
        VelmoraApp.Install(game);
        RunWatch watch = RunWatch.Of(game);
        player.FrameBeginning = watch.FrameBeginning;
        player.ApplyGameBits = (_, bits) => RunRecorder.ApplyBits(watch, platform, bits);
        beforeLoad?.Invoke(game);
        replay.Start.ApplyTo(game);
        RunnerGameManager.GamePlayCounter = replay.GamePlayCounter;
        game.Scenes.LoadNow(replay.Scene);
        badge?.Invoke(game.Scene, watch);
        return new ReplayGame(replay, game, player, platform, watch);
    }

    /// <summary>
    /// Starts a replay over a live game that waits meanwhile, on the live game's sound device: the replay plays its
    /// music and effects there, at the run's stored volumes, while the live game's own voices are held where they
    /// are until <see cref="Dispose"/> stops the replay's and lets the live game's go on.
    /// </summary>
    public static ReplayGame StartOver(Game live, RunReplay replay, Log log, ISoundDevice sound, Action<Velmora.Engine.Scenes.Scene, RunWatch>? badge = null)
    {
        live.Sound.Voices.Held = true;
        // The live game may have left the device paused; the replay starts unpaused, as its run did.
        sound.SetPaused(false);
        try
        {
            // The same tune, already rendered for the live game.
            ReplayGame shown = Start(replay, log, sound, g => g.Services.Set(Velmora.Scenes.MusicTrack.Of(live)), badge);
            shown._live = live;
            shown._device = sound;
            return shown;
        }
        catch
        {
            GiveBack(live, sound);
            throw;
        }
    }

    /// <summary>Whether the replayed run ended with the recorded score, coins, diamonds, hearts and frames.</summary>
    public bool Matches
    {
        get
        {
            RunnerScoreManager? s = Watch.Score;
            return s != null && Player.FramesPlayed == Replay.Frames && !Player.BrokeOff
                && BitConverter.SingleToInt32Bits(s.ScoreValue) == BitConverter.SingleToInt32Bits(Replay.Score)
                && s.CoinValue == Replay.Coins && s.DiamondValue == Replay.Diamonds && s.HeartValue == Replay.Hearts;
        }
    }

    /// <summary>One line: the replayed score, coins and frames beside the recorded ones, and whether they match.</summary>
    public string Summary()
    {
        RunnerScoreManager? s = Watch.Score;
        string score = s?.ScoreValue.ToString("0", CultureInfo.InvariantCulture) ?? "-";
        string coins = s?.CoinValue.ToString(CultureInfo.InvariantCulture) ?? "-";
        string verdict = !Player.Finished ? "left before its end" : Matches ? "they match" : "they DIFFER";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"replayed score {score}, coins {coins}, {Player.FramesPlayed} frames; recorded score {Replay.ScoreText}, coins {Replay.Coins}, {Replay.Frames} frames: {verdict}");
    }

    /// <summary>Plays every frame as fast as it goes.</summary>
    public void RunToEnd()
    {
        while (!Player.Finished)
        {
            Game.Frame(1f / 60f);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Its music must not play on over whatever the device plays next.
        Game.Sound.Voices.StopAll();
        Game.Dispose();
        if (_live != null)
        {
            GiveBack(_live, _device!);
        }
    }

    /// <summary>The device back to the live game: its pause as the live game has it, its voices going on.</summary>
    private static void GiveBack(Game live, ISoundDevice sound)
    {
        sound.SetPaused(live.Sound.DevicePaused);
        live.Sound.Voices.Held = false;
    }
}
