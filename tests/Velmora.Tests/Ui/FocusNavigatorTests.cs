/*
 * Plays the game's screens with keys, gamepad and pointer, and checks where the focus lands and
 * what a press does. Open brings a fresh GamePlayFixture to a named screen, the keys go in through
 * f.Keys or f.Host.Keys, and a frame has to be stepped before their effect can be read.
 * FocusedName turns the focus into an object name for comparison, and SteerRight plays a short
 * steered run for comparing devices. The class shares its collection with other game play tests,
 * so they run one after another, which matters because RunnerGameManager.GamePlayCounter is
 * static.
 */
using System.Numerics;
using Velmora.Collection;
using Velmora.Engine.Input;
using Velmora.Engine.Ui;
using Velmora.Platform.Ads;
using Velmora.Run;
using Velmora.Tests.Collection;
using Velmora.Tests.Scenes;

namespace Velmora.Tests.Ui;

/// <summary>Every screen played from the keyboard and a gamepad through the engine's key input: focus order, pressing, going back.</summary>
[Collection(GamePlayCollection.Name)]
public sealed class FocusNavigatorTests
{
    /// <summary>
    /// Screens × keys: the keys are tapped one a frame ("shift+tab" holds Shift over the Tab, "pad:x" is a pad
    /// button); the expectation is "focus NAME", "hidden NAME", "shown NAME", "run", "paused", "nofocus",
    /// "entries N" (the game scene entered N times), "scene NAME" or "uncovered".
    /// </summary>
    [Theory]
    [InlineData("start", "tab", "focus PlayButton")]
    [InlineData("start", "down", "focus PlayButton")]
    [InlineData("start", "tab tab", "focus BallsButton")]
    [InlineData("start", "down down", "focus BallsButton")]
    [InlineData("start", "tab shift+tab", "focus SettingsButton")]
    [InlineData("start", "tab quick-shift+tab", "focus SettingsButton")]
    [InlineData("start", "tab up", "focus StartPartnerGames")]
    [InlineData("start", "pad:down pad:down", "focus BallsButton")]
    [InlineData("start", "enter", "run")]
    [InlineData("start", "space", "run")]
    [InlineData("start", "pad:a", "run")]
    [InlineData("start", "tab tab enter", "shown BallPanelCanvas")]
    [InlineData("start", "escape", "shown GamePlayPanel")]
    [InlineData("settings", "down", "focus MusicSlider")]
    [InlineData("settings", "down down", "focus SoundSlider")]
    [InlineData("settings", "tab tab tab tab", "focus SettingsBackButton")]
    [InlineData("settings", "tab tab tab tab enter", "hidden SettingsPanel")]
    [InlineData("settings", "escape", "hidden SettingsPanel")]
    [InlineData("settings", "pad:b", "hidden SettingsPanel")]
    [InlineData("settings", "enter", "shown SettingsPanel")]
    [InlineData("leaderboard", "tab", "focus LeaderboardCloseButton")]
    [InlineData("leaderboard", "escape", "hidden LeaderboardPanel")]
    [InlineData("pause", "down", "focus ResumeButton")]
    [InlineData("pause", "down down", "focus PauseRetryButton")]
    [InlineData("pause", "escape", "run")]
    [InlineData("pause", "pad:start", "run")]
    [InlineData("pause", "pad:b", "run")]
    [InlineData("pause", "down down down enter", "shown GamePlayPanel")]
    [InlineData("run", "escape", "paused")]
    [InlineData("run", "pad:start", "paused")]
    [InlineData("run", "tab", "nofocus")]
    [InlineData("run", "enter", "run")]
    [InlineData("gameover", "enter", "entries 2")]
    [InlineData("gameover", "pad:a", "entries 2")]
    [InlineData("gameover", "tab", "focus GameOverRetryButton")]
    [InlineData("gameover", "tab right", "focus GameOverMenuButton")]
    [InlineData("gameover", "tab up", "focus ContinueButton")]
    [InlineData("gameover", "escape", "shown GameOverPanel")]
    [InlineData("collection", "tab", "focus BallBackButton")]
    [InlineData("collection", "escape", "hidden BallPanelCanvas")]
    [InlineData("collection", "tab enter", "hidden BallPanelCanvas")]
    [InlineData("ads", "tab", "focus SkipButton")]
    [InlineData("ads", "enter", "scene RunnerGamePlay")]
    [InlineData("housead", "tab", "focus InterstitialCloseButton")]
    [InlineData("housead", "escape", "uncovered")]
    [InlineData("housead", "tab enter", "uncovered")]
    [InlineData("housead", "enter", "focus InterstitialCloseButton")]
    public void Screen_Keys_FocusPressAndBack(string screen, string keys, string expect)
    {
        using GamePlayFixture f = Open(screen);
        f.Keys(keys);
        // What a press asked for (a scene load, an ad's close) is carried out by the next frame.
        f.Step();

        // The first word picks the check and the second is its argument; words such as "run" and
        // "paused" have none, so their cases must not read e[1].
        string[] e = expect.Split(' ');
        switch (e[0])
        {
            case "focus":
                // The name alone would not do, since the ring can be hidden; both are required.
                Assert.True(f.Game.Focus.Visible);
                Assert.Equal(e[1], FocusedName(f));
                break;
            case "hidden":
                Assert.False(f.Shown(e[1]));
                break;
            case "shown":
                Assert.True(f.Shown(e[1]));
                break;
            case "run":
                // Serves two kinds of row: keys that start or resume a run, and Enter during a
                // run, which must leave it going.
                Assert.True(f.RGM.GamePlay);
                Assert.False(f.RGM.pause);
                break;
            case "paused":
                Assert.True(f.RGM.pause);
                Assert.True(f.Shown("PauseSubPanel"));
                break;
            case "nofocus":
                // FocusedName gives null when neither a widget nor a plain object has the focus.
                Assert.Null(FocusedName(f));
                break;
            case "entries":
                // "entries 2" is the fixture's own first entry plus the one the retry causes, so
                // the static counter has to begin at zero for each fixture.
                Assert.Equal(int.Parse(e[1], System.Globalization.CultureInfo.InvariantCulture), RunnerGameManager.GamePlayCounter);
                break;
            case "scene":
                Assert.Equal(e[1], f.Scene.Name);
                break;
            case "uncovered":
                Assert.False(f.Game.Covered);
                break;
            default:
                // A mistyped expectation fails here instead of passing without a check.
                throw new ArgumentException("unknown expectation " + expect);
        }
    }

    [Fact]
    public void Enter_OnTheFocusedButton_RunsItsHandlerWithTheClickFeedback_AsAClickDoes()
    {
        using var byKey = new GamePlayFixture();
        // Tab goes to PlayButton, and Shift+Tab from there wraps round to the last button of the
        // start screen, SettingsButton.
        byKey.Keys("tab shift+tab");
        Assert.Equal("SettingsButton", FocusedName(byKey));
        // Taken after the focus has moved, so the difference below holds nothing but what Enter
        // adds.
        int clicksBefore = byKey.CountNamed("ButtonClick");
        // Press and release are sent in separate frames, unlike f.Keys, so that the held state in
        // between can be looked at.
        byKey.Host.Keys.Press(Key.Enter);
        byKey.Step();

        // Held, the button shows pressed and nothing has run yet; letting go clicks, as a finger does.
        Assert.True(byKey.Button("SettingsButton").Pressed);
        Assert.False(byKey.Shown("SettingsPanel"));
        byKey.Host.Keys.Release(Key.Enter);
        byKey.Step();
        Assert.False(byKey.Button("SettingsButton").Pressed);
        Assert.True(byKey.Shown("SettingsPanel"));

        using var byMouse = new GamePlayFixture();
        byMouse.Click("SettingsButton");
        Assert.Equal(byMouse.CountNamed("ButtonClick") - 0, byKey.CountNamed("ButtonClick") - clicksBefore);
        // Without the fixed 1, the comparison above would also pass if neither way gave any click
        // feedback.
        Assert.Equal(1, byKey.CountNamed("ButtonClick") - clicksBefore);
    }

    [Fact]
    public void Focus_ShowsWithTheFirstKey_HidesWhenTheMouseMoves_ThenEnterPressesPlay()
    {
        using var f = new GamePlayFixture();
        Assert.False(f.Game.Focus.Visible);
        f.Keys("tab tab");
        Assert.Equal("BallsButton", FocusedName(f));
        Assert.Equal(InputDevice.Keyboard, f.Game.Focus.LastDevice);

        // A mere move of the pointer, with no press, takes the ring away and makes the pointer the
        // last device.
        f.Host.Touch.Move(new Vector2(300f, 300f));
        f.Step();
        Assert.False(f.Game.Focus.Visible);
        Assert.False(f.Game.Focus.TryGetRing(out _, out _));
        Assert.Equal(InputDevice.Pointer, f.Game.Focus.LastDevice);

        // BallsButton had the focus before the mouse moved, yet Enter starts the run: with the
        // ring hidden, it acts as on a screen where nothing is focused.
        f.Keys("enter");
        Assert.True(f.RGM.GamePlay);
    }

    [Fact]
    public void OpeningAPanelByKey_MovesTheRingOntoIt_AndClosingItBringsItBack()
    {
        using var f = new GamePlayFixture();
        f.Keys("tab shift+tab enter");
        Assert.True(f.Shown("SettingsPanel"));
        // The press opened the panel; one more frame lets the focus move onto it.
        f.Step();
        Assert.Equal("MusicSlider", FocusedName(f));
        Assert.True(f.Game.Focus.TryGetRing(out Vector2 at, out _));
        // The ring has to sit on the slider itself, not just report its name.
        Assert.Equal(f.Named("MusicSlider").Get<Slider>()!.CanvasPosition, at);

        f.Keys("escape");
        f.Step();
        Assert.False(f.Shown("SettingsPanel"));
        // Back on the start screen the focus is on PlayButton, not on the SettingsButton that
        // opened the panel.
        Assert.Equal("PlayButton", FocusedName(f));
    }

    [Fact]
    public void Collection_ArrowsCrossTheBallsAndPages_EnterTapsTheFocusedBall()
    {
        // The coins are stored before the game starts, and are enough to pay for the locked ball
        // bought at the end.
        using var f = new GamePlayFixture(stored: s => s.SetInt(StoredKeys.TotalCoins, 1000));
        f.OpenFromStart();
        f.Step(2);
        // The first Tab lands on the back button; Down goes from there into the balls.
        f.Keys("tab down");
        string? first = FocusedName(f);
        // Balls are focused as plain scene objects rather than widgets, which is why FocusedName
        // has its second source.
        Assert.NotNull(f.Game.Focus.FocusedObject);
        // Finds the ball's number by its name. IndexOf gives -1 for a name that is no ball, and
        // the range check then fails; the first page holds 0 to 9.
        int ball = Array.IndexOf(Enumerable.Range(0, SelectBallManager.BallCount).Select(SelectBallManager.BallName).ToArray(), first);
        Assert.InRange(ball, 0, 9);

        f.Keys("right");
        string? second = FocusedName(f);
        Assert.NotEqual(first, second);
        f.Keys("enter");
        f.Step();
        Assert.Equal(second, SelectBallManager.BallName(f.Stored(StoredKeys.BallNo)));

        // Down the balls to the next-page button, press it, and the next page's balls take the focus.
        for (int i = 0; i < 6 && FocusedName(f) != BallClick.NextButtonName; i++)
        {
            f.Keys("down");
        }

        // Going down can end in the column beside the button, from where one step right reaches
        // it. The loop is held to six presses so that a broken path fails at the check below
        // instead of hanging.
        if (FocusedName(f) != BallClick.NextButtonName)
        {
            f.Keys("right");
        }

        Assert.Equal(BallClick.NextButtonName, FocusedName(f));
        f.Keys("enter");
        // The page turn takes more than one frame; next stays set until it is done, and the stored
        // page and focus are read after that.
        f.RunUntil(() => !f.Sbm().next);
        Assert.Equal(1, f.Stored(StoredKeys.NextPrevCounter));
        f.Keys("up");
        int onPage = Array.IndexOf(Enumerable.Range(0, SelectBallManager.BallCount).Select(SelectBallManager.BallName).ToArray(), FocusedName(f));
        Assert.InRange(onPage, 10, 19);

        // A locked ball: Enter buys it with the coins, as a tap would.
        f.Keys("enter");
        f.Step();
        Assert.Equal(onPage, f.Stored(StoredKeys.BallNo));
        // A single price is gone in total, so choosing the ball on the first page must have been
        // free.
        Assert.Equal(1000 - SelectBallManager.Price, f.Stored(StoredKeys.TotalCoins));
    }

    /// <summary>Steering for the same time with a held key, the D-pad or the stick at its rim ends in the same place.</summary>
    [Theory]
    [InlineData("dpad")]
    [InlineData("stick")]
    public void Gamepad_SteersARunToTheSameLaneAsTheHeldKey(string how)
    {
        // The held key's run is the yardstick; the gamepad's run gets the same start and the same
        // length from SteerRight.
        float byKey = SteerRight(f => f.Host.Keys.Press(Key.Right), f => f.Host.Keys.Release(Key.Right));
        float byPad = SteerRight(
            f =>
            {
                f.Host.Keys.Connect("Test Pad");
                if (how == "dpad")
                {
                    f.Host.Keys.Press(PadButton.Right);
                }
                else
                {
                    f.Host.Keys.SetStick(new Vector2(1f, 0f));
                }
            },
            f =>
            {
                // One stop serves both rows: it lets go of the button and centres the stick,
                // whichever of them was used.
                f.Host.Keys.Release(PadButton.Right);
                f.Host.Keys.SetStick(Vector2.Zero);
            });

        // Guards the comparison below, which would also hold if neither device moved the ball at
        // all.
        Assert.True(byKey > 1f, "the held key moved the ball to " + byKey);
        // No tolerance: both runs take the same frames, so a gamepad at full tilt has to give
        // exactly the key's result.
        Assert.Equal(byKey, byPad);
    }

    [Theory]
    [InlineData(0.2f, false, 540f)]
    [InlineData(-0.2f, false, 540f)]
    [InlineData(1f, true, 1040f)]
    [InlineData(-1f, true, 40f)]
    [InlineData(0.625f, true, 790f)]
    public void Stick_MapsToAFinger_WithADeadZone(float x, bool down, float fingerX)
    {
        // KeySteering is tried on its own here, with a pad state filled by hand and no game
        // running.
        var keys = new KeyPadState();
        keys.SetPad(true, "pad");
        keys.SetStick(new Vector2(x, 0f));
        // No finger is down going in, so a finger coming out can be the stick's alone. It rests at
        // x = 540, from where full tilt moves it 500 to either side.
        TouchState t = new KeySteering().Apply(new TouchState(false, new Vector2(540f, 900f), false, false), keys, steer: true);
        Assert.Equal(down, t.Down);
        // A tilt of 0.625 gives 790, half of the full 500, not 540 + 0.625 × 500 = 852.5: travel
        // is counted from the dead zone's edge. A straight line through the rows puts that edge at
        // 0.25. For the rows inside it, where no finger is down, this compares 540 with itself and
        // the line above is the real check.
        Assert.Equal(fingerX, down ? t.Position.X : 540f, 3);
    }

    [Fact]
    public void AKeyHeldFromSteeringIntoTheCrash_DoesNotMoveTheFocus_UntilLetGoAndPressedAgain()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.Host.Keys.Press(Key.Left);
        // The held key carries the ball to the left, so one enemy stands there and another at the
        // usual place, and the run ends wherever the ball is.
        f.Enemy(6f, x: -4f);
        f.Enemy(6f);
        f.RunUntil(() => f.Shown("GameOverPanel"));
        // A held key keeps sending repeats. They belong to a press made before the panel opened,
        // so they must not count as moves on it.
        for (int i = 0; i < 5; i++)
        {
            f.Host.Keys.Repeat(Key.Left);
            f.Step();
        }

        Assert.False(f.Game.Focus.Visible);
        f.Host.Keys.Release(Key.Left);
        // After the release a new key press works as usual and brings up the ring on the panel's
        // first button.
        f.Keys("tab");
        Assert.Equal("GameOverRetryButton", FocusedName(f));
    }

    [Fact]
    public void Gamepad_PluggedInMidRun_IsTaken_PulledOut_LetsGo_OneLogLineEach()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.RunSeconds(0.2f);
        f.Host.Keys.Connect("Test Pad");
        f.Host.Keys.SetStick(new Vector2(-1f, 0f));
        f.Step();
        Assert.Equal(1, f.LogCount("gamepad connected: Test Pad"));
        f.RunSeconds(0.2f);
        Assert.True(f.Player.IsPressed);
        // Remembered with the stick still pushed left. It is never centred before the pad goes, so
        // the ball can stay at this x only if the disconnect itself ends the steering.
        float x = f.Ball.Position.X;
        Assert.True(x < -0.5f);

        f.Host.Keys.Disconnect();
        f.Step();
        Assert.Equal(1, f.LogCount("gamepad disconnected: Test Pad"));
        Assert.False(f.Player.IsPressed);
        f.RunSeconds(0.2f);
        Assert.Equal(x, f.Ball.Position.X, 3);
        Assert.True(f.RGM.GamePlay);

        f.Host.Keys.Connect("Other Pad");
        // The tap comes in the same frame as the connection, so a new pad's first press must
        // already count.
        f.Host.Keys.Tap(PadButton.Start);
        f.Step();
        Assert.Equal(1, f.LogCount("gamepad connected: Other Pad"));
        Assert.True(f.RGM.pause);
        // Still one line: plugging in another pad must not log the first one again.
        Assert.Equal(1, f.LogCount("gamepad connected: Test Pad"));
    }

    /// <summary>Ten taps 12 ms apart at 60 frames a second: some frames hold two whole taps, and each still moves the slider a step.</summary>
    [Fact]
    public void Slider_EveryKeyTap_MovesItAStep_EvenTwoInsideOneFrame()
    {
        using var f = new GamePlayFixture();
        f.Click("SettingsButton");
        f.Keys("down");
        Slider music = f.Named("MusicSlider").Get<Slider>()!;
        Assert.Same(music, f.Game.Focus.FocusedWidget);
        // Home puts the slider at 0, so its value afterwards is the number of steps taken times
        // KeyStep.
        f.Keys("home");
        Assert.Equal(0f, music.Value);

        double frame = 1.0 / 60.0;
        int taps = 0;
        for (int i = 0; taps < 10; i++)
        {
            int inFrame = 0;
            // Tap number n happens at n × 0.012 s and goes to the first frame ending after it. The
            // first frame ends at 0.0167 s and takes the taps at 0 and 0.012, the second takes the
            // one at 0.024; the ten taps fall into seven frames as 2, 1, 2, 1, 1, 2, 1.
            while (taps < 10 && taps * 0.012 < (i + 1) * frame)
            {
                inFrame++;
                taps++;
            }

            f.Host.Keys.Tap(Key.Right, inFrame);
            f.Step();
        }

        // If a frame took no more than one tap, just seven steps would arrive. Ten steps have to
        // fit below the slider's top of 1, so KeyStep may not exceed 0.1 here.
        Assert.Equal(10 * music.KeyStep, music.Value, 4);
        f.Keys("end");
        Assert.Equal(1f, music.Value);
        Assert.Equal(1f, f.Named("MusicSlider").Get<Slider>()!.Value);
    }

    /// <summary>
    /// Steers a run of its own for 0.15 s and returns the ball's x. Each call builds a new fixture
    /// and waits the same 0.1 s first, so two results differ by the input alone; the three frames
    /// after stop let the release take effect before x is read.
    /// </summary>
    private static float SteerRight(Action<GamePlayFixture> start, Action<GamePlayFixture> stop)
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.RunSeconds(0.1f);
        start(f);
        f.RunSeconds(0.15f);
        stop(f);
        f.Step(3);
        return f.Ball.Position.X;
    }

    /// <summary>
    /// A widget comes first, then a plain object such as a ball; null means that nothing is
    /// focused.
    /// </summary>
    private static string? FocusedName(GamePlayFixture f) =>
        f.Game.Focus.FocusedWidget?.Owner.Name ?? f.Game.Focus.FocusedObject?.Name;

    /// <summary>
    /// Hands back a running fixture, which the caller must dispose. Names without a case in the
    /// second switch, "start" and "ads" among them, stay on the scene the fixture opened with.
    /// </summary>
    private static GamePlayFixture Open(string screen)
    {
        GamePlayFixture f = screen switch
        {
            "ads" => new GamePlayFixture(scene: "Ads"),
            "housead" => new GamePlayFixture(simulatedAds: AdsMode.Fill),
            _ => new GamePlayFixture(),
        };
        switch (screen)
        {
            case "settings":
                f.Click("SettingsButton");
                break;
            case "leaderboard":
                f.Click("StartLeaderboardButton");
                // The panel does not have to be there right after the click, so frames run until
                // it shows.
                f.RunUntil(() => f.Shown("LeaderboardPanel"));
                break;
            case "pause":
                f.Play();
                f.RunSeconds(0.3f);
                f.Click("PauseButton");
                break;
            case "run":
                f.Play();
                f.RunSeconds(0.3f);
                break;
            case "gameover":
                f.Play();
                // An enemy in the ball's way ends the run, so the game over panel is reached by a
                // real crash.
                f.Enemy(6f);
                f.RunUntil(() => f.Shown("GameOverPanel"));
                break;
            case "collection":
                f.OpenFromStart();
                f.Step(2);
                break;
            case "housead":
                f.Play();
                f.Click("PauseButton");
                f.Step();
                // Pausing brings up the ad. The wait goes 0.1 s beyond the close delay, so the
                // close button can be used, and runs on unscaled time because the game is paused.
                f.RunUnscaled(HouseAdOverlay.InterstitialCloseDelay + 0.1);
                // Makes sure the ad really covers the game, as the "uncovered" rows would
                // otherwise pass without one.
                Assert.True(f.Game.Covered);
                break;
        }

        return f;
    }
}
