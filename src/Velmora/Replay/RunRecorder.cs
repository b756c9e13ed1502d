using Velmora.Engine.Hosting;
using Velmora.Engine.Replays;
using Velmora.Engine.Scenes;
using Velmora.Engine.Settings;
using Velmora.Platform;
using Velmora.Run;

namespace Velmora.Replay;

/// <summary>
/// Records every run of the live game from its scene load to its game over (or until it is left) and keeps it
/// with <see cref="ReplayFiles"/>: the stored values and the engine's state it began from, then each frame as it
/// reached the game.
/// </summary>
/// <remarks>
/// A frame's own flags are the platform's answers the run reads: a rewarded ad watched to its end (either network)
/// and whether the network was there. Recording a frame allocates nothing; a run's end copies its tape once, into
/// room made with the recorder (or left by a replay no longer kept).
/// </remarks>
public sealed class RunRecorder : IDisposable
{
    private const byte PlacementReward = 0x01;
    private const byte UnitReward = 0x02;
    private const byte Unreachable = 0x04;

    private readonly Game _game;
    private readonly RunWatch _watch;
    private readonly TapeRecorder _tape = new();
    private readonly int _maxStepsPerFrame;
    private INetworkReachability? _network;
    private RunStart? _start;
    private List<StoredValue>? _stored;
    private int _gamePlayCounter;
    private string _scene = "";

    private RunRecorder(Game game, ReplayFiles files, int maxStepsPerFrame)
    {
        _game = game;
        Files = files;
        _maxStepsPerFrame = maxStepsPerFrame;
        _watch = RunWatch.Of(game);
        _tape.FrameBeginning = _watch.FrameBeginning;
        _tape.GameBits = Bits;
        _watch.SceneStarting = Begin;
        _watch.RunEnded = End;
        game.Tap = _tape;
        files.MakeRoom(_tape.Tape.Capacity);
    }

    public ReplayFiles Files { get; }

    /// <summary>The tape of the run being recorded.</summary>
    public FrameTape Tape => _tape.Tape;

    /// <summary>Records the game's runs from its next scene load; <paramref name="files"/> keeps them (the game disposes it).</summary>
    public static RunRecorder Install(Game game, ReplayFiles files, int maxStepsPerFrame = 0)
    {
        var recorder = new RunRecorder(game, files, maxStepsPerFrame);
        game.Services.Set(recorder);
        game.Services.Set(new ReplayWatch(game, files));
        return recorder;
    }

    public void Dispose()
    {
        _watch.GameEnding();
        Files.Dispose();
    }

    /// <summary>The platform's answers that reached the game since the last frame, as flags (also played back by <see cref="ApplyBits"/>).</summary>
    private byte Bits(Game game)
    {
        RunnerScoreManager? score = _watch.Score;
        byte bits = 0;
        if (score?.IAS?.WathCompleteAd == true)
        {
            bits |= PlacementReward;
        }

        if (score?.GMDS?.WathCompleteAd == true)
        {
            bits |= UnitReward;
        }

        _network ??= game.Services.TryGet<INetworkReachability>();
        if (_network != null && !_network.IsReachable)
        {
            bits |= Unreachable;
        }

        return bits;
    }

    /// <summary>Gives a replayed game the answers <see cref="Bits"/> recorded.</summary>
    internal static void ApplyBits(RunWatch watch, ReplayPlatform platform, byte bits)
    {
        RunnerScoreManager? score = watch.Score;
        if ((bits & PlacementReward) != 0 && score?.IAS != null)
        {
            score.IAS.WathCompleteAd = true;
        }

        if ((bits & UnitReward) != 0 && score?.GMDS != null)
        {
            score.GMDS.WathCompleteAd = true;
        }

        platform.IsReachable = (bits & Unreachable) == 0;
    }

    private void Begin(Scene scene)
    {
        _start = RunStart.Of(_game);
        _stored = _game.Settings.Values();
        _gamePlayCounter = RunnerGameManager.GamePlayCounter;
        _scene = scene.Name;
        _tape.Start();
    }

    private void End(bool left)
    {
        RunnerScoreManager? score = _watch.Score;
        if (_start == null || _stored == null || score == null)
        {
            return;
        }

        Files.Keep(new RunReplay
        {
            Build = RunReplay.ThisBuild,
            Scene = _scene,
            Start = _start,
            GamePlayCounter = _gamePlayCounter,
            MaxStepsPerFrame = _maxStepsPerFrame,
            Stored = _stored,
            Tape = Files.CopyTape(_tape.Tape.Bytes),
            Frames = _tape.Tape.Frames,
            Score = score.ScoreValue,
            Coins = score.CoinValue,
            Diamonds = score.DiamondValue,
            Hearts = score.HeartValue,
            NewBest = _watch.NewBest,
        });
    }
}
