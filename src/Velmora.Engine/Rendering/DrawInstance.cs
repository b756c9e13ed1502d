using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>One drawn copy of a mesh: where it stands (the row-vector model matrix) and its colour.</summary>
public readonly record struct DrawInstance(Matrix4x4 Model, Color Color);
