using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Sequences;

namespace Velmora.Theme;

/// <summary>Gives the walls and hurdles two random colours on entering the scene and new ones every 60 seconds of game time.</summary>
/// <remarks><see cref="wall_0"/> and <see cref="huddle_10"/> share one colour, <see cref="wall_1"/> and <see cref="huddle"/> the other.</remarks>
public sealed class ColorManager : Behaviour
{
    public Material? wall_0;
    public Material? wall_1;
    public Material? huddle;
    public Material? huddle_10;

    /// <summary>The first current random colour.</summary>
    public Color color_0;

    /// <summary>The second current random colour.</summary>
    public Color color_1;

    public override void OnEnter()
    {
        NewColors();
        StartSequence(ChangeColor_1(60f));
    }

    private IEnumerator<Wait> ChangeColor_1(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        NewColors();
        StartSequence(ChangeColor_2(60f));
    }

    private IEnumerator<Wait> ChangeColor_2(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        NewColors();
        StartSequence(ChangeColor_1(60f));
    }

    private void NewColors()
    {
        // Arguments are evaluated left to right: red, green, blue.
        color_0 = new Color(Random.Range(0f, 1f), Random.Range(0f, 1f), Random.Range(0f, 1f), 1f);
        color_1 = new Color(Random.Range(0f, 1f), Random.Range(0f, 1f), Random.Range(0f, 1f), 1f);
        if (wall_0 != null)
        {
            wall_0.Color = color_0;
        }

        if (wall_1 != null)
        {
            wall_1.Color = color_1;
        }

        if (huddle != null)
        {
            huddle.Color = color_1;
        }

        if (huddle_10 != null)
        {
            huddle_10.Color = color_0;
        }
    }
}
