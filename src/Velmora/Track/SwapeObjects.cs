using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>Leapfrogs three track pieces: a piece that falls <see cref="SwapPoint"/> behind the ball goes ahead of the one in front.</summary>
public sealed class SwapeObjects : Behaviour
{
    /// <summary>The ball objects, indexed by ball number.</summary>
    public List<SceneObject> player = new();

    /// <summary>The three pieces that leapfrog.</summary>
    public List<SceneObject> Objects = new();

    /// <summary>How far behind the ball a piece may fall, and how far ahead of the piece in front it is put.</summary>
    public float SwapPoint;

    private ChosenBall? _chosenBall;

    public override void OnEnter()
    {
        _chosenBall = ChosenBall.Of(CurrentScene, Owner);
    }

    public override void OnFrame()
    {
        for (int k = 0; k < 3; k++)
        {
            SceneObject piece = Objects[k];
            float ballZ = player[_chosenBall!.Index(player.Count)].Position.Z;
            if (piece.Position.Z < ballZ - SwapPoint)
            {
                // The cycle is 0 behind 2, 1 behind 0, 2 behind 1.
                System.Numerics.Vector3 s = Objects[k == 0 ? 2 : k - 1].Position;
                piece.Position = s with { Z = s.Z + SwapPoint };
            }
        }
    }
}
