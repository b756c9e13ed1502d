using Velmora.Engine.Scenes;

namespace Velmora.Collection;

/// <summary>Marks the ball collection's panel; it has no fields and does nothing.</summary>
public sealed class BallPanelManager : Behaviour
{
}
