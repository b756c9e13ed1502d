using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>Recycles the start area's three walls and three surfaces: a piece below z −84 goes 84 ahead of the one before it.</summary>
public sealed class RunnerWallSurfaceManager : Behaviour
{
    /// <summary>The wall pieces; elements 0, 1 and 2 are used.</summary>
    public List<SceneObject> Wall = new();

    /// <summary>The surface pieces; elements 0, 1 and 2 are used.</summary>
    public List<SceneObject> Surface = new();

    public override void OnFixedStep()
    {
        Recycle(Wall);
        Recycle(Surface);
    }

    private static void Recycle(List<SceneObject> pieces)
    {
        // The cycle is 0 after 2, 1 after 0, 2 after 1; a piece moved first is already the next one's reference.
        for (int k = 0; k < 3; k++)
        {
            SceneObject piece = pieces[k];
            System.Numerics.Vector3 p = piece.Position;
            if (p.Z < -84f)
            {
                float reference = pieces[k == 0 ? 2 : k - 1].Position.Z;
                piece.Position = p with { Z = reference + 84f };
            }
        }
    }
}
