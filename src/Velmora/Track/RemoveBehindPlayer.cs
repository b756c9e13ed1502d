using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>Removes its object once it lies well behind the "Player" object, for pickups that have no removal of their own.</summary>
public sealed class RemoveBehindPlayer : Behaviour
{
    /// <summary>How far behind "Player" the object may fall before it is removed.</summary>
    public float Margin = 20f;

    private SceneObject? _player;

    public override void OnEnter()
    {
        _player = CurrentScene.FindTagged("Player");
    }

    public override void OnFrame()
    {
        if (_player != null && Owner.Position.Z < _player.Position.Z - Margin)
        {
            Remove(Owner);
        }
    }
}
