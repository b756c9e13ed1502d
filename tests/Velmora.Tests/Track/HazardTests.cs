/*
 * Checks the holes, hurdles, enemies and set blocks that end a run, inside a game scene from
 * GamePlayFixture. The crash tests start the run with Play, lay a hazard ahead of the ball and
 * step frames until GameOver, then read hearts, effects and sounds. The player starts with one
 * heart, so a crash leaves 0. Other tests read positions to check sliding and removal, or call
 * OnContact directly to check which contacts count.
 */
using System.Numerics;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Tests.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Track;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// classes in the same collection.
/// </summary>
[Collection(GamePlayCollection.Name)]
public sealed class HazardTests
{
    public static TheoryData<string, float> MovingHazards => new()
    {
        { "Hole", 30f }, { "Hole", 60f }, { "Hole", 144f },
        { "MovingHurdle", 30f }, { "MovingHurdle", 60f }, { "MovingHurdle", 144f },
    };

    [Theory]
    [MemberData(nameof(MovingHazards))]
    public void Hazards_SlideTheTrackSpeedPerSecond_AtAnyFrameRate(string name, float fps)
    {
        using var f = new GamePlayFixture(fps);
        // An x of 3.5 keeps the hazard beside the ball's path, so no crash stops the slide.
        SceneObject hazard = Lay(f, name, 80f, x: 3.5f);
        f.Step((int)fps);
        Assert.Equal(80f, hazard.Position.Z);

        f.Play();
        // Read again after Play, so that only the next second is measured: fps frames of 25 / fps
        // units each, 25 in all.
        float z = hazard.Position.Z;
        f.Step((int)fps);

        Assert.Equal(z - 25f, hazard.Position.Z, 2);
        Assert.Equal(3.5f, hazard.Position.X, 4);
    }

    [Theory]
    [InlineData("Hole")]
    [InlineData("MovingHurdle")]
    public void Hazards_StandStill_WhilePaused(string name)
    {
        using var f = new GamePlayFixture();
        SceneObject hazard = Lay(f, name, 80f, x: 3.5f);
        f.Play();
        f.Click("PauseButton");
        float z = hazard.Position.Z;
        f.Step(120);
        Assert.Equal(z, hazard.Position.Z);
    }

    /// <summary>
    /// Both limits are exclusive: a hole at -10 stays and one at -10.01 goes, and for the moving
    /// hurdle the limit is -30. The -20 row shows that a hurdle outlives the hole's limit.
    /// </summary>
    [Theory]
    [InlineData("Hole", -10f, false)]
    [InlineData("Hole", -10.01f, true)]
    [InlineData("MovingHurdle", -20f, false)]
    [InlineData("MovingHurdle", -30f, false)]
    [InlineData("MovingHurdle", -30.01f, true)]
    public void Hazards_RemoveThemselves_OnlyBeyondTheirLine(string name, float z, bool removed)
    {
        // Without Play the hazards stand still, so the two frames below test exactly the z given.
        using var f = new GamePlayFixture();
        Template t = name == "Hole" ? f.Templates.Hole : f.Templates.MovingHurdle;
        SceneObject hazard = f.LayAt(t, new Vector3(3.5f, name == "Hole" ? 0.6f : 0f, z));
        f.Step(2);
        Assert.Equal(removed, hazard.Removed);
    }

    [Fact]
    public void Hole_EndsTheRun_WithoutEffectOrSound()
    {
        using var f = new GamePlayFixture();
        f.Play();
        Lay(f, "Hole", 6f);
        f.RunUntil(() => f.RGM.GameOver, 2f);

        Assert.Equal(0, f.Score.HeartValue);
        Assert.Equal(0f, f.RSM.SpeedManager);
        Assert.True(f.BallBox.Enabled);
        Assert.Equal(0, f.CountNamed("CrashEffect"));
        Assert.Equal(0, f.Played("GameOverSound"));
        Assert.True(f.Shown("PauseButton"));
    }

    [Theory]
    [InlineData("MovingHurdle")]
    [InlineData("Hurdle")]
    public void Hurdle_SwitchesTheBallOff_ShowsTheCrashEffectForOneSecond(string name)
    {
        using var f = new GamePlayFixture();
        f.Play();
        Lay(f, name, 8f);
        f.RunUntil(() => f.RGM.GameOver, 2f);

        Assert.False(f.Ball.Get<MeshRenderer>()!.Enabled);
        Assert.Equal(0f, f.RSM.SpeedManager);
        Assert.Equal(0, f.Score.HeartValue);
        Assert.Equal(1, f.Played("GameOverSound"));
        SceneObject effect = f.Named("HurdleCrashEffect");
        Assert.Equal(f.Ball.Position, effect.Position);

        // Checks at 0.9 and then 1.1 seconds after the crash bracket the effect's one second.
        f.RunSeconds(0.9f);
        Assert.False(effect.Removed);
        f.RunSeconds(0.2f);
        Assert.True(effect.Removed);
    }

    [Fact]
    public void StaticHurdle_HasNoMotionOfItsOwn()
    {
        using var f = new GamePlayFixture();
        SceneObject hurdle = Lay(f, "Hurdle", 40f, x: 3.5f);
        f.Play();
        f.RunSeconds(0.5f);
        Assert.Equal(40f, hurdle.Position.Z);
    }

    [Fact]
    public void SecondHazard_InTheSameCrash_TakesNoSecondHeart()
    {
        using var f = new GamePlayFixture();
        f.Play();
        Lay(f, "MovingHurdle", 8f);
        Lay(f, "MovingHurdle", 8f);
        // The hurdles share one spot and the hole lies 0.3 further on, so their contacts come
        // almost together; once the first has set GameOver, the handlers ignore the rest.
        Lay(f, "Hole", 8.3f);
        f.RunUntil(() => f.RGM.GameOver, 2f);
        f.Step(5);

        Assert.Equal(0, f.Score.HeartValue);
        Assert.Equal(1, f.CountNamed("HurdleCrashEffect"));
        Assert.Equal(1, f.Played("GameOverSound"));
    }

    [Theory]
    [InlineData("Hurdle")]
    [InlineData("MovingHurdle")]
    [InlineData("Enemy")]
    [InlineData("SetBlock")]
    public void EveryCrash_IsHeardOnce_AndTakesOneHeart(string hazard)
    {
        using var f = new GamePlayFixture();
        f.Play();
        if (hazard == "Enemy")
        {
            f.Enemy(8f);
        }
        else if (hazard == "SetBlock")
        {
            // A block of an obstacle set, with its hurdle contact, as the sets lay them.
            SceneObject block = f.Scene.FindNamed("Block") ?? throw new InvalidOperationException("no set block");
            Template t = new("SetBlockCopy", () =>
            {
                var o = new SceneObject("SetBlockCopy");
                o.Add(new BoxVolume { Size = new Vector3(1.8f, 1.1f, 1f) });
                // Only Particle is taken from the scene's block; the contact component is new, so
                // the block in the scene keeps its own.
                o.Add(new RunnerHuddleCollision { Particle = block.Get<RunnerHuddleCollision>()!.Particle });
                return o;
            });
            f.LayAhead(t, 8f);
        }
        else
        {
            Lay(f, hazard, 8f);
        }

        f.RunUntil(() => f.RGM.GameOver, 2f);
        f.Step(5);

        Assert.Equal(0, f.Score.HeartValue);
        Assert.Equal(1, f.Played("GameOverSound"));
        // The effect's name depends on the hazard, so it is the sum over both names that must be
        // one.
        Assert.Equal(1, f.CountNamed("CrashEffect") + f.CountNamed("HurdleCrashEffect"));
    }

    [Fact]
    public void HazardHandlers_IgnoreContacts_WhileTheRunIsOver_AndOtherTags()
    {
        using var f = new GamePlayFixture();
        SceneObject hole = Lay(f, "Hole", 40f, x: 3.5f);
        SceneObject hurdle = Lay(f, "MovingHurdle", 40f, x: 3.5f);
        SceneObject still = Lay(f, "Hurdle", 40f, x: 3.5f);
        SceneObject coin = f.LayAhead(f.Templates.Coin, 40f, x: -3.5f);
        f.Step();

        foreach (Behaviour b in new Behaviour[] { hole.Get<RunnerHoleManager>()!, hurdle.Get<RunnerMoveHuddle>()!, still.Get<RunnerHuddleCollision>()! })
        {
            b.OnContact(coin);
            // The object tagged Player is not the ball but a separate reference, and touching it
            // must not end the run.
            b.OnContact(f.Scene.FindTagged("Player")!);
        }

        Assert.False(f.RGM.GameOver);
        Assert.Equal(1, f.Score.HeartValue);

        // From here the ball itself is the contact, which would cost a heart if GameOver were not
        // already set.
        f.RGM.GameOver = true;
        hole.Get<RunnerHoleManager>()!.OnContact(f.Ball);
        hurdle.Get<RunnerMoveHuddle>()!.OnContact(f.Ball);
        still.Get<RunnerHuddleCollision>()!.OnContact(f.Ball);
        Assert.Equal(1, f.Score.HeartValue);
        Assert.Equal(0, f.CountNamed("CrashEffect") + f.CountNamed("HurdleCrashEffect"));
        Assert.Equal(0, f.Played("GameOverSound"));
    }

    /// <summary>
    /// Lays one of three hazards at the given distance; an x of 0 puts it in the ball's way. The
    /// hole alone is raised, to 0.6. An unknown name throws, so Enemy and SetBlock need their own
    /// branch in the caller.
    /// </summary>
    private static SceneObject Lay(GamePlayFixture f, string name, float ahead, float x = 0f) => name switch
    {
        "Hole" => f.LayAhead(f.Templates.Hole, ahead, x, 0.6f),
        "MovingHurdle" => f.LayAhead(f.Templates.MovingHurdle, ahead, x),
        "Hurdle" => f.LayAhead(f.Templates.Hurdle, ahead, x),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}
