using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>A corner of a flat shape's triangle: position in the unit box (y down), brightness and opacity.</summary>
public readonly record struct ShapeVertex(Vector2 Position, float Tone, float Alpha = 1f);
