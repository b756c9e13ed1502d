using Velmora.Engine.Hosting;
using Velmora.FrontEnd;

namespace Velmora.Replay;

/// <summary>The live game's way to the best run's replay: the WATCH BEST buttons ask here, the window host plays it.</summary>
public sealed class ReplayWatch
{
    private readonly Game _game;

    public ReplayWatch(Game game, ReplayFiles files)
    {
        _game = game;
        Files = files;
    }

    public ReplayFiles Files { get; }

    /// <summary>Plays a replay in the window, then brings the game back to its start screen; null where nothing can show one.</summary>
    public Action<RunReplay>? Play { get; set; }

    public bool CanWatchBest => Play != null && Files.HasBest;

    public static ReplayWatch? Of(Game game) => game.Services.TryGet<ReplayWatch>();

    /// <summary>The WATCH BEST button.</summary>
    public void WatchBest()
    {
        RunReplay? best = Files.LoadBest();
        if (best == null || Play == null)
        {
            Notices.Of(_game).Show("THE BEST RUN CANNOT BE REPLAYED");
            return;
        }

        Play(best);
    }
}
