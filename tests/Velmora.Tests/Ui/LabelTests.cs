using System.Numerics;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Ui;

public sealed class LabelTests
{
    [Theory]
    // Off: the text keeps its size however wide it is.
    [InlineData(false, 100f, 300f, 50f)]
    // On, and the text fits: unchanged.
    [InlineData(true, 100f, 80f, 50f)]
    [InlineData(true, 100f, 100f, 50f)]
    // On, and the text is three times too wide: a third of the size, so it ends at the box's edge.
    [InlineData(true, 100f, 300f, 50f / 3f)]
    // A box with no width gives nothing to fit to.
    [InlineData(true, 0f, 300f, 50f)]
    public void FittedFontSize_ShrinksOnlyAnOptedInTextThatRunsPastItsBox(bool shrink, float boxWidth, float textWidth, float expected)
    {
        var label = new Label { FontSize = 50f, ShrinkToFit = shrink, Size = new Vector2(boxWidth, 90f) };

        Assert.Equal(expected, label.FittedFontSize(textWidth), 3);
    }
}
