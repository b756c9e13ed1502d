using System.Globalization;
using Velmora.Engine.Scenes;
using Velmora.Engine.Settings;

namespace Velmora.Run;

/// <summary>
/// The stored chosen ball ("BallNo") as a safe index into the ball lists of the scene: a value outside them
/// (a damaged or hand-edited settings file) counts as ball 0, with one log line per bad value and start.
/// </summary>
public sealed class ChosenBall : Component
{
    private bool _seenBad;
    private int _seenBadValue;

    // The stored value as last read, and the store's version then: read again only once the store has changed.
    private SettingsStore? _readFrom;
    private long _readAt;
    private int _read;

    /// <summary>The chosen ball's index into a list of <paramref name="count"/> balls.</summary>
    /// <remarks>The ball display asks once per ball every frame; the store's version tells when a new read is due.</remarks>
    public int Index(int count)
    {
        Scene scene = Scene ?? throw new InvalidOperationException("ChosenBall is not in a scene");
        SettingsStore store = scene.Game.Settings;
        if (!ReferenceEquals(store, _readFrom) || store.Version != _readAt)
        {
            _read = store.GetInt(StoredKeys.BallNo);
            _readFrom = store;
            _readAt = store.Version;
        }

        int stored = _read;
        if (stored >= 0 && stored < count)
        {
            return stored;
        }

        if (_seenBad && _seenBadValue == stored)
        {
            return 0;
        }

        _seenBad = true;
        _seenBadValue = stored;
        string text = stored.ToString(CultureInfo.InvariantCulture);
        // The store remembers what it reported, so a scene reload does not repeat the line.
        scene.Game.Settings.ReportOnce(
            StoredKeys.BallNo + "=" + text,
            "BallNo " + text + " is not one of the " + count.ToString(CultureInfo.InvariantCulture) + " balls; using ball 0");

        return 0;
    }

    /// <summary>The scene's shared instance, made on the run control's object when the scene has none yet.</summary>
    public static ChosenBall Of(Scene scene, SceneObject fallbackOwner) =>
        scene.Find<ChosenBall>(includeInactive: true) ?? fallbackOwner.Add(new ChosenBall());
}
