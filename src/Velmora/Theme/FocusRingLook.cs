using Velmora.Engine.Ui;
using Velmora.Widgets;

namespace Velmora.Theme;

/// <summary>The keyboard's focus ring in the day and the night look: a band in the look's contrast colour inside an edge of the other.</summary>
public static class FocusRingLook
{
    public static void Apply(FocusNavigator focus, bool night)
    {
        focus.RingColor = night ? Palette.FocusRingNight : Palette.FocusRingDay;
        focus.RingEdge = night ? Palette.FocusRingDay : Palette.FocusRingNight;
    }
}
