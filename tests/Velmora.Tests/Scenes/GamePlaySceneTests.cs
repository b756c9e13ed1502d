/*
 * Runs the assembled game scene on a headless host and checks it as a whole: camera view,
 * templates, buttons, bounded object count, and how little memory play and retries allocate. Tests
 * that need the real course pass trackLive; the others keep the track's own objects hidden so that
 * nothing unplanned meets the ball. The allocation tests share one order: warm up, note the
 * thread's allocated bytes, run frames, then read the counter again before asserting, because
 * building assertion messages allocates too.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Sound;
using Velmora.Engine.Ui;
using Velmora.AutoPlay;
using Velmora.Run;
using Velmora.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Scenes;

[Collection(GamePlayCollection.Name)]
public sealed class GamePlaySceneTests
{
    [Fact]
    public void FullScene_FirstEntry_LogsCounterOne_AndShowsTheStartPanel()
    {
        using var f = new GamePlayFixture(trackLive: true);

        // The fixture sets the static counter to 0 before loading, so this entry is number one
        // whichever tests ran earlier.
        Assert.Equal(1, f.LogCount("GamePlayCounter = 1"));
        Assert.True(f.Shown("GamePlayPanel"));
        Assert.True(f.Shown("PlayButton"));
        Assert.Single(f.RGM.Balls, b => b.Active);
        Camera camera = f.Scene.MainCamera!;
        Assert.Equal("MainCamera", camera.Owner.Tag);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(-4f)]
    [InlineData(0f)]
    public void Camera_KeepsTheWholeBallInView_AtEverySteeringLimit(float x)
    {
        using var f = new GamePlayFixture();
        f.Play();
        // The ball is moved straight to the limit, and the two frames give the camera time to
        // respond before the view is measured.
        f.Ball.Position = f.Ball.Position with { X = x };
        f.Step(2);

        Camera camera = f.Scene.MainCamera!;
        Vector3 c = f.Ball.Position;
        float r = GameMeshes.BallRadius;
        // The right, left, top and bottom points of the ball stand for its outline. The depth must
        // be positive as well, since a point behind the camera could still project to a place
        // inside the canvas.
        foreach (Vector3 edge in new[] { c + new Vector3(r, 0f, 0f), c - new Vector3(r, 0f, 0f), c + new Vector3(0f, r, 0f), c - new Vector3(0f, r, 0f) })
        {
            Vector2 p = camera.WorldToCanvasPoint(edge, out float depth);
            Assert.True(depth > 0f && p.X >= 0f && p.X <= Canvas.Width && p.Y >= 0f && p.Y <= Canvas.Height, "ball edge " + edge + " shows at " + p);
        }
    }

    [Fact]
    public void FullScene_PlaysAMinute_ContinuingEveryGameOver_WithABoundedObjectCount()
    {
        using var f = new GamePlayFixture(trackLive: true);
        f.Play();
        int most = 0;
        // At least 3600 frames, a minute at 60 a second; each continue adds a few frames of its
        // own.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            if (f.Shown("GameOverPanel"))
            {
                f.ContinueAfterRewardedView();
            }

            f.Step();
            most = Math.Max(most, f.Scene.Objects.Count);
        }

        // A minute without stops would give about 30 points. More than 5 proves over 10 s of real
        // running despite the crashes, and the object limit catches copies that pile up behind the
        // ball.
        Assert.True(f.Score.ScoreValue > 5f);
        Assert.InRange(most, 1, 5000);
    }

    [Fact]
    public void Templates_AreReachable_AndCopyWhatTheTrackNeeds()
    {
        using var f = new GamePlayFixture();
        GamePlayTemplates t = f.Templates;

        Assert.NotNull(t.Hole.Build().Get<RunnerHoleManager>());
        Quaternion holeTurn = t.Hole.Build().LocalRotation;
        // The dot product of two equal unit quaternions is 1, so this demands practically the same
        // rotation.
        Assert.True(Quaternion.Dot(GamePlayTemplates.HoleRotation, holeTurn) > 0.999999f, "the hole template is not built turned: " + holeTurn);
        Assert.NotNull(t.MovingHurdle.Build().Get<RunnerMoveHuddle>()!.Particle);
        Assert.NotNull(t.Hurdle.Build().Get<RunnerHuddleCollision>()!.Particle);
        Assert.Equal("Coin", t.Coin.Build().Tag);
        Assert.NotNull(t.Coin.Build().Get<RunnerCoinManager>()!.CoinSound);
        Assert.Equal("Diamond", t.Diamond.Build().Tag);
        Assert.NotNull(t.Diamond.Build().Get<RunnerDiamondManager>()!.DimondSound);
        Assert.Equal("", t.Heart.Build().Tag);
        Assert.NotNull(t.Heart.Build().Get<RunnerLifeManager>()!.HeartSound);
        foreach (Template sound in new[] { t.ButtonClick, t.GameOverSound, t.CoinSound, t.HeartSound, t.DiamondSound })
        {
            SoundClip clip = sound.Build().Get<SoundPlayer>()!.Clip!;
            Assert.Equal(44100, clip.SampleRate);
            Assert.InRange(clip.Seconds, 0.04f, 0.6f);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        }

        foreach (Template effect in new[] { t.CrashEffect, t.CoinEffect, t.DiamondEffect, t.HeartEffect })
        {
            Assert.NotNull(effect.Build().Get<ParticleEmitter>());
        }

        // The run control and the templates must hold the very same object, because a change to
        // its sprite has to reach the holes copied later.
        Assert.Same(f.RGM.RunnerHole, t.RunnerHole);
        Assert.NotNull(t.RunnerHole.Get<Sprite>());
    }

    [Fact]
    public void Hole_TakesItsColourFromTheRunnerHoleSprite_WhenCopied()
    {
        using var f = new GamePlayFixture();
        // The colour is changed before the copy is made, since the hole takes it over at that
        // moment.
        f.Templates.RunnerHole.Get<Sprite>()!.Color = Color.White;
        SceneObject hole = f.LayAhead(f.Templates.Hole, 40f, 3.5f, 0.6f);

        Assert.Equal(Color.White, hole.FindChild("HoleLook")!.Get<Sprite>()!.Color);
        // The hole is laid at height 0.6, yet its visible part must lie at 0.02, just above zero
        // height.
        Assert.Equal(0.02f, hole.FindChild("HoleLook")!.Position.Y, 3);
    }

    [Fact]
    public void HandHint_SwingsSideToSide_OnTheStartPanel()
    {
        using var f = new GamePlayFixture();
        Image hand = f.Named("Hand").Get<Image>()!;
        float rest = hand.CanvasPosition.X;
        // Both extremes start at the rest position, so the hand has to pass it by more than 150
        // canvas pixels on each side within 3 s.
        float min = rest;
        float max = rest;
        for (int i = 0; i < 180; i++)
        {
            f.Step();
            min = MathF.Min(min, hand.CanvasPosition.X);
            max = MathF.Max(max, hand.CanvasPosition.X);
        }

        Assert.True(min < rest - 150f);
        Assert.True(max > rest + 150f);
    }

    [Fact]
    public void Buttons_LieInsideTheCanvas_AndAreBigEnoughForAFinger()
    {
        using var f = new GamePlayFixture();
        var buttons = new List<Button>();
        // Inactive objects are included so that buttons on panels not yet shown are measured too.
        f.Scene.FindAll(buttons, includeInactive: true);
        Assert.True(buttons.Count >= 14);
        foreach (Button b in buttons)
        {
            Vector2 p = b.CanvasPosition;
            Assert.True(p.X >= 0f && p.Y >= 0f && p.X + b.Size.X <= Canvas.Width && p.Y + b.Size.Y <= Canvas.Height, b.Owner.Name);
            Assert.True(b.Size.X >= 100f && b.Size.Y >= 100f, b.Owner.Name);
        }
    }

    [Fact]
    public void SteadyRun_AllocatesAlmostNothingPerFrame()
    {
        using var f = new GamePlayFixture();
        f.Play();
        // The finger stays down for the whole measurement, so steering is part of the measured
        // work. The second of play that follows keeps first-use allocations out of the count.
        f.Host.Touch.Press(new Vector2(700f, 1300f));
        f.RunSeconds(1f);

        long before = ThreadAllocations.Start();
        f.Step(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Only the score's text is rebuilt, once for each whole number it reaches.
        Assert.True(allocated < 2048, allocated + " bytes in 240 frames");
    }

    [Fact]
    public void RunsCounters_ClimbingThroughNumbersNotShownBefore_BuildNoText()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.Host.Touch.Press(new Vector2(700f, 1300f));
        f.RunSeconds(1f);
        double scoreBefore = RunnerScoreManager.Whole(f.Score.ScoreValue);

        long before = ThreadAllocations.Start();
        // Ten seconds at half a point a second carry the score through five new whole numbers. The
        // check on the score makes the zero meaningful: a stalled run would allocate nothing as
        // well.
        f.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The texts were made when the game started, not as the score first reaches each number.
        Assert.True(RunnerScoreManager.Whole(f.Score.ScoreValue) >= scoreBefore + 5);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(RunnerGameManager.GamePlaySceneName)]
    [InlineData(SplashScene.Name)]
    public void SessionWithSeveralRetries_AllocatesAlmostNothingPerRetry_FromTheFirstOn(string start)
    {
        using var f = new GamePlayFixture(trackLive: true, scene: start);
        // The splash route goes through the ads scene and its skip button. Both routes must arrive
        // in the game scene before anything is measured.
        if (start == SplashScene.Name)
        {
            f.RunUntil(() => f.Scene.Name == AdsSceneBuilder.Name, limitSeconds: 10f);
            f.Click("SkipButton");
            f.Step();
        }

        // The game scene has been built once; a first run plays its first copies of the track's pieces.
        Assert.Equal(RunnerGameManager.GamePlaySceneName, f.Scene.Name);
        int reuses = f.Game.Scenes.ReuseCount;
        f.Play();
        f.RunSeconds(4f);
        long before = ThreadAllocations.Start();
        for (int i = 0; i < 6; i++)
        {
            RetryAfterPlaying(f, 2f);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // What is left (27 KB a retry) is the first retry's hand-over of copies and first pieces of the next run, then
        // what pausing, the behaviours' entering (ad requests) and the score's texts allocate: a later retry's load
        // is under 1 KB, a build about 1.3 MB.
        Assert.True(allocated < 6 * 40960, allocated / 6 + " bytes a retry with its two seconds of play");
        // Each retry must take the kept scene again exactly once; a rebuilt scene would leave the
        // count short.
        Assert.Equal(reuses + 6, f.Game.Scenes.ReuseCount);
    }

    /// <summary>
    /// Plays for the given time and retries through the pause panel, leaving the scene freshly
    /// entered. Play is pressed only if its button shows, because the first call finds a run
    /// already going.
    /// </summary>
    private static void RetryAfterPlaying(GamePlayFixture f, float seconds)
    {
        if (f.Shown("PlayButton"))
        {
            f.Play();
        }

        f.Host.Touch.Press(new Vector2(700f, 1300f));
        f.RunSeconds(seconds);
        // The finger is lifted and a frame run before the buttons are pressed, so the steering
        // touch has ended by then.
        f.Host.Touch.Release();
        f.Step();
        f.Click("PauseButton");
        f.Click("PauseRetryButton");
        f.Step();
    }

    [Fact]
    public void EveryTemplateThatRecycles_PassesItsTwoBuildCheck()
    {
        using var f = new GamePlayFixture(trackLive: true);
        // A set, because the same template can be reached through the properties, the points list
        // and the obstacle sets, and needs checking once.
        var templates = new HashSet<Template>();
        // Reading the properties by reflection brings a newly added template under the check
        // without a change here.
        foreach (System.Reflection.PropertyInfo p in typeof(GamePlayTemplates).GetProperties())
        {
            if (p.GetValue(f.Templates) is Template t)
            {
                templates.Add(t);
            }
        }

        templates.UnionWith(f.Scene.Find<CreatePoints>(includeInactive: true)!.PointsObject);
        var sets = new List<ObstacleSetRefresh>();
        f.Scene.FindAll(sets, includeInactive: true);
        foreach (ObstacleSetRefresh set in sets)
        {
            templates.UnionWith(set.SpawnTemplates);
        }

        // Without this lower limit the loop could pass with hardly any recycling template in it.
        Assert.True(templates.Count(static t => t.Recycles) >= 25, templates.Count + " templates");
        foreach (Template t in templates)
        {
            // A null result means the check passed; otherwise the refusal text names the reason in
            // the failure message.
            Assert.True(t.CheckRecycling(f.Scene) == null, t.Name + ": " + t.RecycleRefusal);
        }
    }

    [Fact]
    public void SteadyRunWithTheBot_AllocatesAtMost16BytesAFrame_Over10Seconds()
    {
        using var f = new GamePlayFixture(trackLive: true);
        // A bot that never gives up, so the measured seconds stay inside one run.
        AutoPlayer.Attach(f.Game, f.Host.Touch).RetireAfterSeconds = double.MaxValue;
        // Warm up until every obstacle set has been placed twice, so that each kind of copy has come back once.
        var sets = new List<ObstacleSetRefresh>();
        f.Scene.FindAll(sets, includeInactive: true);
        // The limit is raised from the usual 10 s to 300 s of game time, as the bot has to travel
        // far enough for every set to be placed twice.
        f.RunUntil(() => sets.TrueForAll(static s => s.Placements >= 2), limitSeconds: 300f);
        Scene scene = f.Scene;
        Assert.True(f.RGM.GamePlay);

        long before = ThreadAllocations.Start();
        f.RunSeconds(10f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The same scene and a run still going show that no retry or reload fell into the measured
        // time.
        Assert.Same(scene, f.Scene);
        Assert.True(f.RGM.GamePlay);
        // Ten seconds at 60 frames a second are 600 frames, so the budget is 9600 bytes in all. It
        // is an average, and a single frame may allocate more.
        Assert.True(allocated <= 16 * 600, allocated / 600.0 + " bytes a frame");
    }
}
