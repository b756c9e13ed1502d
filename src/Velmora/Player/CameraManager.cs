using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Player;

/// <summary>The camera rig: stays 8 units behind the chosen ball, or behind the ball collection while it is open.</summary>
public sealed class CameraManager : Behaviour
{
    /// <summary>How far behind the followed object the rig sits, along z.</summary>
    public const float FollowDistance = 8f;

    /// <summary>The balls, indexed by ball number.</summary>
    public List<SceneObject> Player = new();

    /// <summary>The ball collection, followed while the main camera is orthographic.</summary>
    public SceneObject? BallPanel;

    private ChosenBall? _chosenBall;

    public override void OnEnter()
    {
        _chosenBall = ChosenBall.Of(CurrentScene, Owner);
    }

    public override void OnLateFrame()
    {
        Camera? camera = CurrentScene.MainCamera;
        SceneObject? followed;
        if (camera is { Orthographic: true })
        {
            followed = BallPanel;
        }
        else
        {
            followed = Player.Count == 0 ? null : Player[_chosenBall!.Index(Player.Count)];
        }

        if (followed != null)
        {
            Owner.Position = Owner.Position with { Z = followed.Position.Z - FollowDistance };
        }
    }
}
