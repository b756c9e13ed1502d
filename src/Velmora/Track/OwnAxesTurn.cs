using System.Numerics;
using Velmora.Engine;

namespace Velmora.Track;

/// <summary>
/// One frame's turn of a decoration about its own x, then y, then z axis, by rate × frame time each, as one
/// rotation: kept while the rates and the frame time stay as they were, which they do from frame to frame.
/// </summary>
internal struct OwnAxesTurn
{
    private Vector3 _rates;
    private float _dt;
    private Quaternion _turn;
    private bool _made;

    public Quaternion For(Vector3 degreesPerSecond, float dt)
    {
        if (!_made || dt != _dt || degreesPerSecond != _rates)
        {
            // Each turn is about the axes the one before it left: x first, z last.
            Quaternion turn = VectorMath.Euler(degreesPerSecond.X * dt, 0f, 0f);
            turn = Quaternion.Concatenate(VectorMath.Euler(0f, degreesPerSecond.Y * dt, 0f), turn);
            turn = Quaternion.Concatenate(VectorMath.Euler(0f, 0f, degreesPerSecond.Z * dt), turn);
            _turn = turn;
            _rates = degreesPerSecond;
            _dt = dt;
            _made = true;
        }

        return _turn;
    }
}
