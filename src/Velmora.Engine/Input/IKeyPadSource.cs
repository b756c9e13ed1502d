namespace Velmora.Engine.Input;

/// <summary>Supplies the keyboard and the first gamepad once per frame.</summary>
public interface IKeyPadSource
{
    /// <summary>Fills <paramref name="state"/> with what happened since the last call.</summary>
    void Poll(KeyPadState state);
}
