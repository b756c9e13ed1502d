using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Player;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The camera rig: the rig follows the ball, the anchor swings sideways with it, the camera looks down the track.</summary>
public static class CameraRig
{
    /// <summary>The main camera's height above the rig.</summary>
    public const float CameraHeight = 4.5f;

    /// <summary>How far the camera looks down, in degrees.</summary>
    public const float Pitch = 15f;

    /// <summary>How far the camera hangs behind the anchor: the narrow portrait view must hold a ball at the walls.</summary>
    public const float CameraBack = 2.5f;

    /// <summary>Vertical field of view in degrees.</summary>
    public const float FieldOfView = 66f;

    /// <summary>How far behind the ball the "Player" reference object hangs (the rig is 8 behind).</summary>
    public const float ReferenceBehindBall = 12f;

    /// <summary>Adds the rig at the ball's start and returns its camera manager; the anchor and camera come out too.</summary>
    public static CameraManager Build(Scene scene, float ballZ, out SceneObject cameraPos, out SceneObject camera, out SceneObject reference)
    {
        SceneObject rig = scene.Create("CameraRig");
        rig.LocalPosition = new Vector3(0f, 0f, ballZ - CameraManager.FollowDistance);
        CameraManager manager = rig.Add(new CameraManager());

        cameraPos = rig.AddChild("CameraPos");
        camera = cameraPos.AddChild("Main Camera", "MainCamera");
        camera.LocalPosition = new Vector3(0f, CameraHeight, -CameraBack);
        camera.LocalRotation = VectorMath.Euler(Pitch, 0f, 0f);
        camera.Add(new Camera { FieldOfView = FieldOfView, Near = 0.3f, Far = 260f, Background = Palette.Sky });

        // Empty and without a volume: the track measures distances from it, nothing collides with it.
        reference = rig.AddChild("Player", "Player");
        reference.LocalPosition = new Vector3(0f, 0f, CameraManager.FollowDistance - ReferenceBehindBall);
        return manager;
    }
}
