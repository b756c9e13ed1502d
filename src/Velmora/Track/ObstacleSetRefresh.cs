using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>
/// Renews a pooled obstacle set each time it is placed ahead again: removes what its last placement laid,
/// lays fresh copies (coins, one-shot animated hurdles) and holds its falling hurdles in the air.
/// </summary>
/// <remarks>Everything it copies is a child of the set, removed at the next placement or with the scene.</remarks>
public sealed class ObstacleSetRefresh : Behaviour
{
    private readonly List<(Template Template, Vector3 Local, Quaternion Rotation)> _spawns = new();
    private readonly List<SceneObject> _laid = new();
    private readonly List<AnimationPlayer> _falling = new();
    private readonly List<Sprite> _holes = new();
    private Sprite? _holeColour;
    private float _lastZ = float.NaN;

    /// <summary>Placements seen so far.</summary>
    public int Placements { get; private set; }

    /// <summary>Copies laid by the last placement that are still in the scene.</summary>
    internal int LaidCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _laid.Count; i++)
            {
                if (StillLaid(_laid[i]))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The templates laid at each placement.</summary>
    internal IEnumerable<Template> SpawnTemplates => _spawns.Select(static s => s.Template);

    /// <summary>Lays a copy of a template at a place in the set on every placement.</summary>
    public void Spawn(Template template, Vector3 local, Quaternion? rotation = null) =>
        _spawns.Add((template, local, rotation ?? Quaternion.Identity));

    /// <summary>A falling hurdle's player, stopped at each placement so its block waits in the air.</summary>
    public void HoldFalling(AnimationPlayer player) => _falling.Add(player);

    /// <summary>A hole drawing that takes the themed hole colour at each placement.</summary>
    public void ThemedHole(Sprite sprite) => _holes.Add(sprite);

    /// <summary>The sprite whose colour the holes take.</summary>
    public Sprite? HoleColour
    {
        get => _holeColour;
        set => _holeColour = value;
    }

    /// <summary>
    /// Whether a copy laid by the last placement is still here: one taken or removed since has left the set,
    /// and a later copy may be the same object again, laid elsewhere.
    /// </summary>
    private bool StillLaid(SceneObject laid) => !laid.Removed && laid.Parent == Owner;

    public override void OnFrame()
    {
        float z = Owner.Position.Z;
        // A placement moves the set a hundred units or more at once; nothing else moves it.
        if (!float.IsNaN(_lastZ) && MathF.Abs(z - _lastZ) < 50f)
        {
            return;
        }

        _lastZ = z;
        Placements++;
        for (int i = 0; i < _laid.Count; i++)
        {
            if (StillLaid(_laid[i]))
            {
                Remove(_laid[i]);
            }
        }

        _laid.Clear();
        Scene scene = CurrentScene;
        for (int i = 0; i < _spawns.Count; i++)
        {
            (Template t, Vector3 local, Quaternion rotation) = _spawns[i];
            _laid.Add(scene.CopyUnder(t, Owner, local, rotation));
        }

        for (int i = 0; i < _falling.Count; i++)
        {
            _falling[i].Stop();
        }

        if (_holeColour != null)
        {
            for (int i = 0; i < _holes.Count; i++)
            {
                _holes[i].Color = _holeColour.Color;
            }
        }
    }
}
