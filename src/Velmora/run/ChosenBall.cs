using System.Globalization;
using Velmora.Engine.Scenes;

namespace Velmora.run;

/// <summary>
/// The stored chosen ball ("BallNo") as a safe index into the ball lists of the scene: a value outside them
/// (a damaged or hand-edited settings file) counts as ball 0, with one log line per bad value.
/// </summary>
public sealed class ChosenBall : Component
{
    private bool _logged;
    private int _loggedValue;

    /// <summary>The chosen ball's index into a list of <paramref name="count"/> balls.</summary>
    public int Index(int count)
    {
        Scene scene = Scene ?? throw new InvalidOperationException("ChosenBall is not in a scene");
        int stored = scene.Game.Settings.GetInt(StoredKeys.BallNo);
        if (stored >= 0 && stored < count)
        {
            return stored;
        }

        if (!_logged || _loggedValue != stored)
        {
            _logged = true;
            _loggedValue = stored;
            scene.Game.Log.Write("BallNo " + stored.ToString(CultureInfo.InvariantCulture) + " is not one of the "
                + count.ToString(CultureInfo.InvariantCulture) + " balls; using ball 0");
        }

        return 0;
    }

    /// <summary>The scene's shared instance, made on the run control's object when the scene has none yet.</summary>
    public static ChosenBall Of(Scene scene, SceneObject fallbackOwner) =>
        scene.Find<ChosenBall>(includeInactive: true) ?? fallbackOwner.Add(new ChosenBall());
}
