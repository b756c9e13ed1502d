using System.Numerics;
using Velmora.Collection;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Run;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Collection;

/// <summary>Steps a player takes on the ball collection of the real game scene: open it, page, tap balls as a finger would.</summary>
internal static class CollectionScreen
{
    public static SelectBallManager Sbm(this GamePlayFixture f) => f.Scene.Find<SelectBallManager>()!;

    public static SceneObject Sheet(this GamePlayFixture f) => f.Named("AllBall_BG");

    // The run's own balls from 10 on carry the same names; the sheet holds the collection's.
    public static SceneObject SheetBall(this GamePlayFixture f, int ball) => f.Sheet().FindChild(SelectBallManager.BallName(ball))!;

    public static int Stored(this GamePlayFixture f, string key) => f.Settings.GetInt(key);

    public static void OpenFromStart(this GamePlayFixture f) => f.Click("BallsButton");

    /// <summary>Taps the point where a ball of the sheet shows: the engine casts a ray through it.</summary>
    public static void TapBall(this GamePlayFixture f, int ball)
    {
        Camera camera = f.Scene.MainCamera!;
        Vector2 at = camera.WorldToCanvasPoint(f.SheetBall(ball).Position, out _);
        f.Host.TapAt(at);
    }

    /// <summary>Pages with the buttons until the page rests, one move at a time.</summary>
    public static void GoToPage(this GamePlayFixture f, int page)
    {
        while (f.Stored(StoredKeys.NextPrevCounter) != page)
        {
            f.Click(f.Stored(StoredKeys.NextPrevCounter) < page ? "NextButton" : "PrevButton");
            f.RunUntil(() => !f.Sbm().next && !f.Sbm().prev);
        }
    }

    /// <summary>Whether a ball shows inside the sheet's window, between the header and the footer.</summary>
    public static bool InWindow(this GamePlayFixture f, int ball)
    {
        Vector2 at = f.Scene.MainCamera!.WorldToCanvasPoint(f.SheetBall(ball).Position, out _);
        return at.Y > Velmora.Scenes.BallCollectionLayout.HeaderBottom && at.Y < Velmora.Scenes.BallCollectionLayout.FooterTop && at.X > 0f && at.X < 1080f;
    }
}
