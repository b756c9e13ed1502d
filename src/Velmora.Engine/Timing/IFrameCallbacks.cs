namespace Velmora.Engine.Timing;

/// <summary>The phases of one frame, called by <see cref="FrameStepper"/> in order.</summary>
public interface IFrameCallbacks
{
    void Enter();

    void FixedStep();

    void Contacts();

    void Input();

    void Frame();

    void Sequences();

    void Animate();

    void LateFrame();

    void EndOfFrame();
}
