using System.Globalization;
using Velmora.Engine.Hosting;
using Velmora.Run;

namespace Velmora.FrontEnd;

/// <summary>
/// Reads the stored volumes for the players: a damaged value (out of 0 to 1, or not a number) counts as the
/// nearest volume in range, so no player ever receives it, and is logged once per key.
/// </summary>
public sealed class StoredVolumes
{
    /// <summary>The volume both players start at, and what a stored value that is not a number counts as.</summary>
    public const float FirstRun = 0.5f;

    private readonly Game _game;
    private bool _musicLogged;
    private bool _soundLogged;

    private StoredVolumes(Game game)
    {
        _game = game;
    }

    /// <summary>"GameMusic", in range.</summary>
    public float Music => Read(StoredKeys.GameMusic, ref _musicLogged);

    /// <summary>"GameSound", in range.</summary>
    public float Sound => Read(StoredKeys.GameSound, ref _soundLogged);

    public static StoredVolumes Of(Game game) => game.Services.GetOrAdd(game, static g => new StoredVolumes(g));

    /// <summary>The nearest volume in 0 to 1; a value that is not a number counts as <see cref="FirstRun"/>.</summary>
    public static float InRange(float v) => float.IsNaN(v) ? FirstRun : Math.Clamp(v, 0f, 1f);

    private float Read(string key, ref bool logged)
    {
        float v = _game.Settings.GetFloat(key);
        if (v >= 0f && v <= 1f)
        {
            return v;
        }

        float fixedValue = InRange(v);
        if (!logged)
        {
            logged = true;
            _game.Log.Write("stored \"" + key + "\" of " + v.ToString(CultureInfo.InvariantCulture) + " is no volume; playing at "
                + fixedValue.ToString(CultureInfo.InvariantCulture));
        }

        return fixedValue;
    }
}
