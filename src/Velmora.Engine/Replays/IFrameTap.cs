using Velmora.Engine.Hosting;
using Velmora.Engine.Input;

namespace Velmora.Engine.Replays;

/// <summary>
/// Sees everything that reaches the game from outside, at the points where it does: a recorder keeps it, a player
/// gives it back instead.
/// </summary>
/// <remarks>
/// Per running frame: <see cref="FrameStarting"/> after the work between frames (platform callbacks, the app in
/// front), just before the step, then <see cref="Touched"/> when the frame reads its touch, its keys and its gamepad.
/// Trips to the background come between frames and belong to the next frame that runs.
/// </remarks>
public interface IFrameTap
{
    void FrameStarting(Game game, ref float frameTime);

    /// <summary>The frame's touch in canvas points and its keyboard and gamepad, before anything acts on them.</summary>
    void Touched(in TouchState state, KeyPadState keys);

    void BackgroundChanged(bool inBackground);
}
