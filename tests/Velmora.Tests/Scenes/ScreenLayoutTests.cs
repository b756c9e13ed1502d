/*
 * Builds the game scene through a GamePlayFixture in each test and compares the canvas rectangles
 * of named widgets. Rect turns a name into two corners, and Overlap and Inside compare them, with
 * y growing downwards from the top edge. Rectangles can be read while a widget is hidden, so the
 * first two tests need not start a run.
 */
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Scenes;

namespace Velmora.Tests.Scenes;

/// <summary>Where the game scene's widgets sit on the 1080×1920 canvas, so that none hides another or the way ahead.</summary>
[Collection(GamePlayCollection.Name)]
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Takes CanvasPosition as the upper left corner. An object without a UiElement throws, so a
    /// wrong name cannot pass as an empty rectangle.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Rect(GamePlayFixture f, string name)
    {
        UiElement e = f.Named(name).Get<UiElement>() ?? throw new InvalidOperationException(name + " is no widget");
        return (e.CanvasPosition, e.CanvasPosition + e.Size);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge, such as 0 to 10 and 10
    /// to 20, do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Shared edges count as inside here, so a button may sit flush with the card's border.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

    [Fact]
    public void GameOverCard_LeavesTheHudCountersClear_AndHoldsItsThemeButtonsInside()
    {
        using var f = new GamePlayFixture();
        var card = Rect(f, "GameOverCard");
        foreach (string counter in new[] { "Hearts", "Coins", "Diamonds", "PauseButton", "ScorePill" })
        {
            Assert.False(Overlap(card, Rect(f, counter)), "the game-over card covers " + counter);
        }

        Assert.True(card.Max.Y <= Canvas.Height, "the card runs off the canvas");
        Assert.True(Rect(f, "GameOverPartnerGames").Max.Y <= Canvas.Height, "the partner links under the card run off the canvas");
        foreach (string button in new[] { "GO_SunButton", "GO_StarMoonButton" })
        {
            Assert.True(Inside(Rect(f, button), card), button + " hangs over the card's edge");
        }
    }

    [Fact]
    public void NoInternetNotice_IsASlimBarAlongTheTop_AboveEveryOtherWidget()
    {
        using var f = new GamePlayFixture();
        var bar = Rect(f, "NoInternetBanner");
        Assert.Equal(0f, bar.Min.Y);
        Assert.Equal(Canvas.Width, bar.Max.X - bar.Min.X);
        Assert.True(bar.Max.Y <= 48f, "the notice reaches down to y " + bar.Max.Y);
        // The bar spans the full width of the canvas, so it has to let touches through.
        Assert.False(f.Named("NoInternetBanner").Get<Panel>()!.BlocksTouches);

        // The widgets along the top edge of the start screen, the run and the game-over panel.
        foreach (string name in new[] { "Hearts", "Coins", "Diamonds", "ScorePill", "Score", "PauseButton", "SunButton", "StarMoonButton", "SettingsButton", "Title", "GameOverCard" })
        {
            Assert.True(Rect(f, name).Min.Y >= bar.Max.Y, name + " lies under the notice bar");
        }
    }

    [Fact]
    public void ScorePill_ShowsWithTheScore_AndLiesUnderIt()
    {
        using var f = new GamePlayFixture();
        Assert.False(f.Shown("ScorePill"));
        f.Play();
        f.Step();
        Assert.True(f.Shown("ScorePill"));
        Assert.True(f.Shown("Score"));
        var pill = Rect(f, "ScorePill");
        Assert.True(Overlap(pill, Rect(f, "Score")));

        // A canvas draws its children in order, each with its own subtree: the pill's group must come before the score's labels.
        SceneObject menu = f.Named("ScorePill").Parent!;
        List<SceneObject> drawn = menu.Parent!.Children.ToList();
        // Both orders below are indexes into this one list. If the score were not a sibling of the
        // pill's group, IndexOf would give -1 and say nothing about drawing order.
        Assert.Same(drawn[0].Parent, f.Named("Score").Parent);
        Assert.True(drawn.IndexOf(menu) < drawn.IndexOf(f.Named("ScoreShadow")));
        Assert.True(drawn.IndexOf(f.Named("ScoreShadow")) < drawn.IndexOf(f.Named("Score")));
    }
}
