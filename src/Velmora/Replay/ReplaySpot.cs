using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.Replay;

/// <summary>
/// Where a panel shows its replay widgets (the NEW BEST badge, the WATCH BEST button): laid by <see cref="Build"/>
/// the first time they are needed, so a panel that never needs them holds nothing more.
/// </summary>
public sealed class ReplaySpot : Component
{
    /// <summary>Lays the widgets under the panel and fills in <see cref="Badge"/> and <see cref="WatchBest"/>.</summary>
    public Action<ReplaySpot>? Build;

    public SceneObject? Badge;

    public Button? WatchBest;

    public bool Built { get; private set; }

    public void EnsureBuilt()
    {
        if (!Built)
        {
            Built = true;
            Build?.Invoke(this);
        }
    }
}
