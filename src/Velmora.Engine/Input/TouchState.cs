using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>What a touch source saw since the last frame: held now, presses and releases in between, and where on the screen (1080×1920 pixels).</summary>
public readonly record struct TouchState(bool Down, Vector2 Position, bool PressedSinceLast, bool ReleasedSinceLast);
