using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>What a touch source saw since the last frame: held now, presses and releases in between, and where.</summary>
public readonly record struct TouchState(bool Down, Vector2 Position, bool PressedSinceLast, bool ReleasedSinceLast);
