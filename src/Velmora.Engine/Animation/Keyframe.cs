using System.Numerics;

namespace Velmora.Engine.Animation;

/// <summary>A value at a time of a clip.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);
