using Velmora.Engine.Scenes;

namespace Velmora.Engine.Physics;

/// <summary>Marks an object whose volumes report contacts; a contact needs a body on at least one side.</summary>
public sealed class Body : Component
{
    // A body makes the volumes on its object and below it take part: a contact check that kept their entries
    // must look at them again.
    internal override void Attach(Scene scene) => scene.BodiesJoined++;
}
