using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Theme;

/// <summary>Declares a list of colours on an effect; it has no behaviour and nothing reads the list.</summary>
public sealed class ParticleColor : Behaviour
{
    public List<Color> Temp = new();
}
