using Velmora.Engine.Scenes;

namespace Velmora.Engine.Rendering;

/// <summary>Draws a scene: its meshes, sprites and particles through the main camera, then its canvases.</summary>
public interface IRenderer
{
    void Render(Scene scene);
}
