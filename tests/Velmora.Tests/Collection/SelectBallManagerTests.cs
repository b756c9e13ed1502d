/*
 * Checks the ball collection from taps and button clicks down to the stored settings. Two stored
 * numbers matter throughout: BallNo is the ball chosen for play, BallGroupNo the one the marker is
 * on, and they differ after a tap on a ball that can't be paid for. Pages are stored from 0 to 4
 * with ten balls each, and the sheet rises by one page height per page. The next and prev flags
 * stay set until a move is finished, even if a tap has stopped the sheet, so tests wait for them
 * to clear. The last test rereads the settings file during purchases.
 */
using System.Numerics;
using Velmora.Collection;
using Velmora.Engine.Settings;
using Velmora.Run;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Collection;

[Collection(GamePlayCollection.Name)]
public sealed class SelectBallManagerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void TapOnAFreeBall_ChoosesItAtOnce_AndMovesTheMarker(int ball)
    {
        // Starts from ball 5, which is none of the tapped ones, so each case is a real change.
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.BallNo, 5));
        f.OpenFromStart();
        Assert.True(f.Sbm().BallsGroup[5].Active);

        f.TapBall(ball);

        Assert.Equal(ball, f.Stored(StoredKeys.BallNo));
        Assert.Equal(ball, f.Stored(StoredKeys.BallGroupNo));
        // The stored numbers are right straight after the tap; the markers are read one frame
        // later.
        f.Step();
        for (int i = 0; i < f.Sbm().BallsGroup.Count; i++)
        {
            Assert.Equal(i == ball, f.Sbm().BallsGroup[i].Active);
        }

        Assert.False(f.Shown("UnlockBallMsg"));
    }

    [Fact]
    public void TapOnABoughtBall_ChoosesItWithoutSpending()
    {
        using var f = new GamePlayFixture(stored: s =>
        {
            // The key as settings files keep it.
            s.SetInt("Unlock_Ball_12", 1);
            s.SetInt(StoredKeys.TotalCoins, 650);
        });
        f.OpenFromStart();
        f.GoToPage(1);
        // An owned ball shows no price tag.
        Assert.False(f.Named("Price_12").Active);

        f.TapBall(12);

        Assert.Equal(12, f.Stored(StoredKeys.BallNo));
        Assert.Equal(650, f.Stored(StoredKeys.TotalCoins));
        Assert.False(f.Shown("UnlockBallMsg"));
    }

    [Theory]
    [InlineData(400, 0, 0)]
    [InlineData(1000, 600, 0)]
    // Only a stored 1 owns a ball: any other value (a damaged or hand-edited file) is still locked.
    [InlineData(400, 0, 2)]
    [InlineData(1000, 600, -1)]
    public void TapOnALockedBall_WithEnoughCoins_BuysAndChoosesIt(int coins, int left, int storedUnlock)
    {
        using var f = new GamePlayFixture(stored: s =>
        {
            s.SetInt(StoredKeys.TotalCoins, coins);
            // Stored before the scene starts, so the price tag checked below already reflects the
            // odd values.
            s.SetInt(StoredKeys.UnlockBall(10), storedUnlock);
        });
        f.OpenFromStart();
        f.GoToPage(1);
        Assert.True(f.Named("Price_10").Active);

        f.TapBall(10);

        // The price is 400: with 400 coins nothing is left, with 1000 there are 600.
        Assert.Equal(left, f.Stored(StoredKeys.TotalCoins));
        Assert.Equal(1, f.Stored(StoredKeys.UnlockBall(10)));
        Assert.Equal(10, f.Stored(StoredKeys.BallNo));
        f.Step();
        Assert.False(f.Named("Price_10").Active);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Label("BallCoinsText").Text);
        Assert.False(f.Shown("UnlockBallMsg"));

        // A second tap on the ball it now owns spends nothing more.
        f.TapBall(10);
        Assert.Equal(left, f.Stored(StoredKeys.TotalCoins));
    }

    /// <summary>
    /// The message shows the price less the coins: 400 − 399 is 1. For the lowest int it is 400 +
    /// 2147483648 = 2147484048, which is above the int maximum of 2147483647, so the difference has
    /// to be worked out in a wider type.
    /// </summary>
    [Theory]
    [InlineData(399, "1", 0)]
    [InlineData(0, "400", 0)]
    // A damaged store's most negative total: the difference must not wrap round to a negative number.
    [InlineData(int.MinValue, "2147484048", 0)]
    [InlineData(399, "1", 2)]
    public void TapOnALockedBall_WithTooFewCoins_ShowsTheMissingCoins_AndChangesNothing(int coins, string missing, int storedUnlock)
    {
        using var f = new GamePlayFixture(stored: s =>
        {
            s.SetInt(StoredKeys.TotalCoins, coins);
            s.SetInt(StoredKeys.BallNo, 4);
            s.SetInt(StoredKeys.UnlockBall(23), storedUnlock);
            // Ball 21 is on the same page as 23, so the message can be hidden and shown again
            // without paging.
            s.SetInt(StoredKeys.UnlockBall(21), 1);
        });
        f.OpenFromStart();
        f.GoToPage(2);
        Assert.True(f.Named("Price_23").Active);

        f.TapBall(23);
        f.Step();

        Assert.True(f.Shown("UnlockBallMsg"));
        Assert.Equal(missing, f.Label("MsgTextValue").Text);
        // The marker moves to the locked ball while the choice stays on ball 4, and neither the
        // coins nor the unlock value is touched.
        Assert.Equal(23, f.Stored(StoredKeys.BallGroupNo));
        Assert.True(f.Sbm().BallsGroup[23].Active);
        Assert.Equal(4, f.Stored(StoredKeys.BallNo));
        Assert.Equal(coins, f.Stored(StoredKeys.TotalCoins));
        Assert.Equal(storedUnlock, f.Stored(StoredKeys.UnlockBall(23)));

        // A bought ball hides the message again, and so does a free one.
        f.TapBall(21);
        Assert.False(f.Shown("UnlockBallMsg"));
        Assert.Equal(21, f.Stored(StoredKeys.BallNo));
        f.TapBall(23);
        Assert.True(f.Shown("UnlockBallMsg"));
        f.GoToPage(0);
        f.TapBall(2);
        Assert.False(f.Shown("UnlockBallMsg"));
    }

    [Fact]
    public void Opening_MovesTheMarkerBackToTheChosenBall()
    {
        // No coins are stored, so the tap on ball 15 below moves only the marker and leaves 6 as
        // the choice.
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.BallNo, 6));
        f.OpenFromStart();
        f.GoToPage(1);
        f.TapBall(15);
        f.Step();
        Assert.True(f.Sbm().BallsGroup[15].Active);
        f.Click("BallBackButton");

        f.OpenFromStart();
        f.Step();

        // The stored marker itself is set back to 6, not just the picture.
        Assert.Equal(6, f.Stored(StoredKeys.BallGroupNo));
        Assert.True(f.Sbm().BallsGroup[6].Active);
        Assert.False(f.Sbm().BallsGroup[15].Active);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(3, true, true)]
    [InlineData(4, false, true)]
    public void PagingButtons_ShowOnlyWhereThereIsAPageToGoTo(int page, bool nextShown, bool prevShown)
    {
        // The page is stored before the scene starts, so the screen opens on it without any move.
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.NextPrevCounter, page));
        f.OpenFromStart();
        Assert.Equal(nextShown, f.Shown("NextButton"));
        Assert.Equal(prevShown, f.Shown("PrevButton"));
    }

    [Fact]
    public void PagingFromFirstToLast_ShowsOnlyPrevOnTheLastPage_AndTheLastBalls()
    {
        using var f = new GamePlayFixture();
        f.OpenFromStart();
        // The label counts from 1, the stored page from 0.
        Assert.Equal("PAGE 1 OF 5", f.Label("BallPageText").Text);
        f.GoToPage(1);
        Assert.Equal("PAGE 2 OF 5", f.Label("BallPageText").Text);
        f.GoToPage(4);

        Assert.Equal("PAGE 5 OF 5", f.Label("BallPageText").Text);
        Assert.False(f.Shown("NextButton"));
        Assert.True(f.Shown("PrevButton"));
        Assert.Equal(4 * SelectBallManager.PageHeight, f.Sheet().LocalPosition.Y, 4);
        // The sheet's height is stored too, as a float beside the page number.
        Assert.Equal(4 * SelectBallManager.PageHeight, f.Settings.GetFloat(StoredKeys.AllBgPos), 4);
        for (int ball = 0; ball < 50; ball++)
        {
            // On page 4 only balls 40 to 49 may show, which also proves that the rows of page 3
            // have left the window.
            Assert.Equal(ball >= 40, f.InWindow(ball));
        }
    }

    [Fact]
    public void PriceTags_TravelWithTheirBalls_WhileTheSheetMoves()
    {
        using var f = new GamePlayFixture();
        f.OpenFromStart();
        f.Click("NextButton");
        // The waits add up, so the readings come about 0.2, 0.7 and 1.7 seconds after the click. A
        // move takes a little under 1.4 seconds, so the last one sees the sheet at rest.
        foreach (float seconds in new[] { 0.2f, 0.5f, 1f })
        {
            f.RunSeconds(seconds);
            // Ball 4 is on the page that leaves, ball 12 on the one that arrives.
            foreach (int ball in new[] { 4, 12 })
            {
                Vector2 at = f.Scene.MainCamera!.WorldToCanvasPoint(f.SheetBall(ball).Position, out _);
                Vector2 tag = f.Named("Price_" + ball).Get<Engine.Ui.Panel>()!.CanvasCenter;
                Assert.Equal(at.X, tag.X, 1);
                // Just below the ball.
                Assert.InRange(tag.Y - at.Y, 100f, 170f);
            }
        }
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Paging_MovesTheSheetAtItsSpeed_WhateverTheFrameRate(float fps)
    {
        using var f = new GamePlayFixture(fps);
        f.OpenFromStart();
        f.Click("NextButton");
        // Height and time are read after the click, so that whatever passes during it isn't
        // counted.
        float from = f.Sheet().LocalPosition.Y;
        double start = f.Time;

        f.RunUntil(start + 0.5);
        float moved = f.Sheet().LocalPosition.Y - from;
        // Uses the time that really passed, since a run of whole frames may end a little beyond
        // the half second.
        Assert.Equal(SelectBallManager.SheetSpeed * (float)(f.Time - start), moved, 2);
        // Fixes the speed itself at about 5 units a second, which the line above, using the
        // constant, would not notice changing.
        Assert.InRange(moved, 2.4f, 2.6f);

        // From the first page's own place to the second page's: 6.9 units, so a little under 1.4 s.
        f.RunUntil(() => !f.Sbm().next);
        Assert.InRange(f.Time - start, 1.35, 1.42);
        // At 30 frames a second a step is about 0.167 units, which doesn't divide 6.9 evenly. The
        // last step must therefore be cut short for the sheet to rest exactly on the page.
        Assert.Equal(SelectBallManager.PageHeight, f.Sheet().LocalPosition.Y, 4);
    }

    [Fact]
    public void SecondNext_WhileTheSheetMoves_DoesNotAdvanceThePage()
    {
        using var f = new GamePlayFixture();
        f.OpenFromStart();
        f.Click("NextButton");
        Assert.True(f.Sbm().next);

        f.Click("NextButton");
        // Still 1: a click while the flag is set doesn't count as another page.
        Assert.Equal(1, f.Stored(StoredKeys.NextPrevCounter));

        f.RunUntil(() => !f.Sbm().next);
        Assert.Equal(SelectBallManager.PageHeight, f.Sheet().LocalPosition.Y, 4);
    }

    [Fact]
    public void TapOnABall_DuringAMove_StopsTheSheet_AndTheNextTapOnThatButtonFinishesTheMove()
    {
        using var f = new GamePlayFixture();
        f.OpenFromStart();
        f.Click("NextButton");
        f.RunSeconds(0.3f);

        // Ball 7 sits in the bottom row of page 0, still in view while the sheet has only begun to move.
        f.TapBall(7);
        // The height is noted after the tap, since the sheet may have moved on until then.
        float stopped = f.Sheet().LocalPosition.Y;
        Assert.True(stopped > -1.1f && stopped < SelectBallManager.PageHeight);
        f.RunSeconds(1f);
        Assert.Equal(stopped, f.Sheet().LocalPosition.Y);
        // The flag stays set while the sheet stands still; it marks the move as unfinished, and
        // the next click relies on it.
        Assert.True(f.Sbm().next);
        Assert.Equal(7, f.Stored(StoredKeys.BallNo));

        f.Click("NextButton");
        // The page was counted when the move began, so finishing the move must not count it again.
        Assert.Equal(1, f.Stored(StoredKeys.NextPrevCounter));
        f.RunUntil(() => !f.Sbm().next);
        Assert.Equal(SelectBallManager.PageHeight, f.Sheet().LocalPosition.Y, 4);
    }

    [Fact]
    public void TapOnABall_DuringAPrevMove_StopsTheSheetToo_AndTheNextPrevFinishesTheMove()
    {
        // Starts on page 2, so the move back leads to page 1 at a height of one page.
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.NextPrevCounter, 2));
        f.OpenFromStart();
        f.Click("PrevButton");
        f.RunSeconds(0.3f);

        // Picks a ball by what shows at this moment, because part of page 2 may already have slid
        // out of the window.
        int ball = Enumerable.Range(20, 10).First(b => f.InWindow(b));
        f.TapBall(ball);
        float stopped = f.Sheet().LocalPosition.Y;
        // Strictly between the heights of pages 1 and 2, so the tap did catch the sheet on its
        // way.
        Assert.InRange(stopped, SelectBallManager.PageHeight + 0.1f, 2 * SelectBallManager.PageHeight - 0.1f);
        f.RunSeconds(1f);
        Assert.Equal(stopped, f.Sheet().LocalPosition.Y);
        Assert.True(f.Sbm().prev);
        // Checks the marker and not the choice: these balls are locked and no coins are stored, so
        // only the marker follows the tap.
        Assert.Equal(ball, f.Stored(StoredKeys.BallGroupNo));

        f.Click("PrevButton");
        Assert.Equal(1, f.Stored(StoredKeys.NextPrevCounter));
        f.RunUntil(() => !f.Sbm().prev);
        Assert.Equal(SelectBallManager.PageHeight, f.Sheet().LocalPosition.Y, 4);
    }

    [Fact]
    public void NextThenPrev_RestsAtHeightZero()
    {
        using var f = new GamePlayFixture();
        f.OpenFromStart();
        // The first page opens at a place of its own, which is not the one that paging back leads
        // to.
        Assert.Equal(SelectBallManager.FirstPagePlace, f.Sheet().LocalPosition);

        f.GoToPage(1);
        f.GoToPage(0);

        // Coming back, the sheet rests at page 0 times the page height, which is 0, and balls 0 to
        // 9 must show there too.
        Assert.Equal(new Vector3(0f, 0f, 2f), f.Sheet().LocalPosition);
        Assert.Equal("PAGE 1 OF 5", f.Label("BallPageText").Text);
        for (int ball = 0; ball < 50; ball++)
        {
            Assert.Equal(ball < 10, f.InWindow(ball));
        }
    }

    /// <summary>
    /// Page 0 is left out because it opens at its own place and not at the multiple of the page
    /// height checked here.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void AfterARestartOnAPage_TheSheetShowsThatPage(int page)
    {
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.NextPrevCounter, page));
        f.OpenFromStart();

        Assert.Equal(new Vector3(0f, page * SelectBallManager.PageHeight, 2f), f.Sheet().LocalPosition);
        Assert.Equal("PAGE " + (page + 1) + " OF 5", f.Label("BallPageText").Text);
        for (int ball = 0; ball < 50; ball++)
        {
            // Whole-number division gives the page: ball 37 is on page 37 / 10 = 3.
            Assert.Equal(ball / 10 == page, f.InWindow(ball));
        }

        // The page's balls take taps where they show.
        f.TapBall(page * 10 + 1);
        // Balls 11, 31 and 41 are locked here, so the marker is what shows that the tap landed.
        Assert.Equal(page * 10 + 1, f.Stored(StoredKeys.BallGroupNo));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(5, 4)]
    [InlineData(1000, 4)]
    public void StoredPageOutsideThePages_CountsAsTheNearest_WithOneLogLine_AndIsWrittenBack(int stored, int page)
    {
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.NextPrevCounter, stored));
        f.OpenFromStart();
        // Half a second of frames goes by before the log is read, so a line written in each frame
        // would fail the single-line check.
        f.RunSeconds(0.5f);

        Assert.Equal(page, f.Stored(StoredKeys.NextPrevCounter));
        Assert.Equal(SelectBallManager.PagePlace(page), f.Sheet().LocalPosition);
        Assert.Single(f.LogLines, l => l.StartsWith("NextPrevCounter " + stored.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Assert.Equal(page < 4, f.Shown("NextButton"));
        Assert.Equal(page > 0, f.Shown("PrevButton"));
    }

    /// <summary>
    /// The balls are numbered 0 to 49, so these are the nearest values outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(50)]
    public void StoredMarkedBallOutsideTheBalls_MarksBallZero(int stored)
    {
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.BallGroupNo, stored));
        // The collection isn't opened here: the markers have to be right after one step of the
        // scene alone.
        f.Step();
        Assert.True(f.Sbm().BallsGroup[0].Active);
        Assert.Equal(1, f.Sbm().BallsGroup.Count(m => m.Active));
    }

    [Fact]
    public void Purchase_TheCoinsAndTheUnlockAlwaysReachTheFileTogether()
    {
        // A folder with a fresh name for each run keeps the test apart from other settings files
        // and from runs at the same time.
        string folder = Path.Combine(Path.GetTempPath(), "velmora-purchase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, SettingsStore.FileName);
        try
        {
            using (var f = new GamePlayFixture(settingsFile: file, stored: s =>
            {
                // With no minimum time between writes, each change can reach the file at once;
                // otherwise the reads below could miss the states in between.
                s.MinWriteInterval = TimeSpan.Zero;
                s.SetInt(StoredKeys.TotalCoins, 800);
            }))
            {
                f.OpenFromStart();
                f.GoToPage(1);
                var seen = new HashSet<(int Coins, int Owned)>();
                // 800 coins pay for 10 and 11; ball 12 is tapped with nothing left and must leave
                // the file as it is.
                foreach (int ball in new[] { 10, 11, 12 })
                {
                    // Pressed by hand instead of with TapBall, so that the file can be read after
                    // each single frame of the tap.
                    f.Host.Touch.Press(f.Scene.MainCamera!.WorldToCanvasPoint(f.SheetBall(ball).Position, out _));
                    for (int frame = 0; frame < 3; frame++)
                    {
                        f.Step();
                        // What a kill now would leave: the file on disk as the next start reads it.
                        using var reread = new SettingsStore(file, new Engine.Log { ToConsole = false }, false);
                        int owned = Enumerable.Range(10, 3).Count(b => reread.GetInt(StoredKeys.UnlockBall(b)) == 1);
                        int coins = reread.GetInt(StoredKeys.TotalCoins);
                        // Holds in each state a purchase may leave: 800 + 0, 400 + 400, 0 + 800. A
                        // file with the coins taken but no ball owned would give 400 + 0 and fail.
                        Assert.Equal(800, coins + owned * SelectBallManager.Price);
                        seen.Add((coins, owned));
                        // Released after the first frame, so the finger is down for one frame and
                        // the other two follow the release.
                        f.Host.Touch.Release();
                    }
                }

                // The set drops repeated states. Tuples sort by coins first, so reversing gives
                // the order of the purchases, and a fourth state would fail the comparison.
                Assert.Equal(new[] { (800, 0), (400, 1), (0, 2) }, seen.Order().Reverse().ToArray());
                // Ball 12 couldn't be paid for, so the last one bought remains the choice.
                Assert.Equal(11, f.Stored(StoredKeys.BallNo));
            }
        }
        finally
        {
            // Runs after the fixture's using block has ended, so the store is disposed before its
            // folder is deleted.
            Directory.Delete(folder, true);
        }
    }
}
