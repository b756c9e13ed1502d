using System.Globalization;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.Replay;

/// <summary>Keeps the REPLAY badge's text: the word and the replayed run's score as it counts up.</summary>
public sealed class ReplayBadge : Behaviour
{
    public Label? Text;
    public RunWatch? Watch;

    private long _shown = -1;

    public override void OnLateFrame()
    {
        float score = Watch?.Score?.ScoreValue ?? 0f;
        long whole = (long)Math.Round(score, MidpointRounding.AwayFromZero);
        if (whole != _shown && Text != null)
        {
            _shown = whole;
            Text.Text = "REPLAY  " + whole.ToString(CultureInfo.InvariantCulture);
        }
    }
}
