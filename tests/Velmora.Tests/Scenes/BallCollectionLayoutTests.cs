using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Run;
using Velmora.Scenes;
using Velmora.Tests.Collection;

namespace Velmora.Tests.Scenes;

[Collection(GamePlayCollection.Name)]
public sealed class BallCollectionLayoutTests
{
    /// <summary>The least room, in canvas pixels, between the cards and the header or the footer.</summary>
    private const float Margin = 40f;

    // The first page rests lower on opening than after paging; both rests keep the cards clear of the header and
    // the footer, with the same room at the tight end of each.
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void EveryRest_KeepsTheCardsBetweenTheHeaderAndTheFooter(int page, bool paged)
    {
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.NextPrevCounter, 0));
        f.OpenFromStart();
        f.Step(2);
        if (paged)
        {
            f.GoToPage(page == 0 ? 1 : page);
            f.GoToPage(page);
        }

        (float top, float bottom) = Cards(f, page);
        Assert.True(top - BallCollectionLayout.HeaderBottom >= Margin, "top room " + (top - BallCollectionLayout.HeaderBottom));
        Assert.True(BallCollectionLayout.FooterTop - bottom >= Margin, "bottom room " + (BallCollectionLayout.FooterTop - bottom));
    }

    [Fact]
    public void TheTwoRestsOfTheFirstPage_AreEvenAboutTheWindow()
    {
        using var f = new GamePlayFixture();
        f.OpenFromStart();
        f.Step(2);
        (_, float openedBottom) = Cards(f, 0);
        f.GoToPage(1);
        f.GoToPage(0);
        (float pagedTop, _) = Cards(f, 0);

        Assert.Equal(BallCollectionLayout.FooterTop - openedBottom, pagedTop - BallCollectionLayout.HeaderBottom, 8f);
    }

    /// <summary>The canvas heights of the highest card top and the lowest card bottom on a page.</summary>
    private static (float Top, float Bottom) Cards(GamePlayFixture f, int page)
    {
        Camera camera = f.Scene.MainCamera!;
        Vector3 up = Vector3.Transform(Vector3.UnitY, f.Sheet().Rotation);
        float top = float.MaxValue;
        float bottom = float.MinValue;
        for (int i = page * 10; i < page * 10 + 10; i++)
        {
            SceneObject ball = f.SheetBall(i);
            BoxVolume card = ball.Get<BoxVolume>()!;
            Vector3 centre = ball.Position + up * card.Center.Y;
            top = MathF.Min(top, camera.WorldToCanvasPoint(centre + up * card.Size.Y * 0.5f, out _).Y);
            bottom = MathF.Max(bottom, camera.WorldToCanvasPoint(centre - up * card.Size.Y * 0.5f, out _).Y);
        }

        return (top, bottom);
    }
}
