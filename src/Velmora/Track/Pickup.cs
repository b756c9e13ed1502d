using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Run;

namespace Velmora.Track;

/// <summary>What the coin, heart and diamond components share: sliding with the track, collection and the shrinking flight.</summary>
internal static class Pickup
{
    /// <summary>Seconds the collection sound copy lives.</summary>
    public const float SoundLife = 1f;

    /// <summary>Seconds a pickup stays after its flight ends.</summary>
    public const float AfterFlight = 0.5f;

    /// <summary>Moves with the track towards the ball, in units per second of game time like the ball.</summary>
    public static void Slide(SceneObject owner, RunnerSpeedManager? rsm, float dt)
    {
        float s = rsm?.SpeedManager ?? 0f;
        owner.Translate(new Vector3(0f, 0f, -s) * dt);
    }

    /// <summary>Plays the sound at the pickup and switches off its volume so it is collected once.</summary>
    public static void Collect<TVolume>(Behaviour pickup, Template? sound)
        where TVolume : Volume
    {
        SceneObject owner = pickup.Owner;
        Scene? scene = pickup.Scene;
        if (sound != null && scene != null)
        {
            scene.Remove(scene.Copy(sound, owner.Position, owner.Rotation), SoundLife);
        }

        TVolume? volume = owner.Get<TVolume>();
        if (volume != null)
        {
            volume.Enabled = false;
        }
    }

    /// <summary>One frame of flight towards the target, shrinking down to a floor; true once it is there.</summary>
    public static bool Fly(SceneObject owner, Vector3 target, float speed, float dt, float minScale, float shrinkPerFrame)
    {
        owner.Position = VectorMath.MoveTowards(owner.Position, target, speed * dt);
        Vector3 scale = owner.LocalScale;
        if (scale.X > minScale)
        {
            owner.LocalScale = scale - new Vector3(shrinkPerFrame);
        }

        return VectorMath.SamePosition(owner.Position, target);
    }
}
