using System.Numerics;
using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>Jumps its object to a random lane every frame while its parent is still far ahead of the "Player" object.</summary>
public sealed class ChangePosition : Behaviour
{
    private SceneObject? _player;
    private int _randomPos;

    /// <summary>Draw lanes from −4 to 4.</summary>
    public bool changePos_1;

    /// <summary>Draw lanes from −3 to 3 (used only when <see cref="changePos_1"/> is false).</summary>
    public bool changePos_2;

    /// <summary>The last lane drawn.</summary>
    internal int RandomPos => _randomPos;

    public override void OnEnter()
    {
        _player = CurrentScene.FindTagged("Player");
    }

    public override void OnFrame()
    {
        SceneObject? parent = Owner.Parent;
        if (_player == null || parent == null || parent.Position.Z < _player.Position.Z + 80f)
        {
            return;
        }

        if (changePos_1)
        {
            _randomPos = Random.Range(-4, 5);
        }
        else if (changePos_2)
        {
            _randomPos = Random.Range(-3, 4);
        }

        Vector3 p = Owner.Position;
        Owner.Position = new Vector3(_randomPos, p.Y, p.Z);
    }
}
