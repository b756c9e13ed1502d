using System.Globalization;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.FrontEnd;

/// <summary>Shows a slider's value as a percentage on a label, changing the text only when the figure changes.</summary>
public sealed class SliderValueLabel : Behaviour
{
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    public Slider? Slider;
    public Label? Label;

    private int _shown = -1;

    public override void OnFrame()
    {
        if (Slider == null || Label == null)
        {
            return;
        }

        int p = (int)MathF.Round(Slider.Value * 100f);
        if (p != _shown)
        {
            _shown = p;
            Label.Text = Percents[Math.Clamp(p, 0, 100)];
        }
    }
}
