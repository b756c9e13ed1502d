using Velmora.Engine.Scenes;

namespace Velmora.Engine.Physics;

/// <summary>Marks an object whose volumes report contacts; a contact needs a body on at least one side.</summary>
public sealed class Body : Component
{
}
