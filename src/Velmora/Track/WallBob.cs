using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>The up-and-down bobbing both wall decorations share; only their band and speeds differ.</summary>
internal static class WallBob
{
    /// <summary>A random downward speed, as a bob starts or turns at the top.</summary>
    public static float Down(GameRandom random, float slowest, float fastest) => random.Range(-fastest, -slowest);

    /// <summary>Moves one fixed step and turns with a new random speed outside the band.</summary>
    public static void Step(SceneObject owner, GameRandom random, float dt, ref float speed, float bottom, float top, float slowest, float fastest)
    {
        owner.Translate(new Vector3(0f, speed * dt, 0f));
        float y = owner.Position.Y;
        if (y > top)
        {
            speed = Down(random, slowest, fastest);
        }
        else if (y < bottom)
        {
            speed = random.Range(slowest, fastest);
        }
    }
}
