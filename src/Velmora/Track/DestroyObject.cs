using Velmora.Engine.Scenes;

namespace Velmora.Track;

/// <summary>Removes its own object half a second after its first frame (effect copies).</summary>
public sealed class DestroyObject : Behaviour
{
    private bool _asked;

    public override void OnFrame()
    {
        // Later requests never postpone the first one, so asking once is the same as asking every frame.
        if (_asked)
        {
            return;
        }

        _asked = true;
        Remove(Owner, 0.5f);
    }
}
