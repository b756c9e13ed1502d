/*
 * Checks how coins, diamonds and hearts move, are collected and disappear in a game scene from
 * GamePlayFixture. A coin or diamond can be taken in two ways, by the ball or by the object tagged
 * Player through the pickup's own component, and sounds and log entries tell the two apart. A
 * heart is taken by the ball through RunnerLifeManager. A coin whose collide flag is set flies and
 * shrinks down to a floor; a collected heart flies to a fixed point and is then removed.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Tests.Scenes;
using Velmora.Track;

namespace Velmora.Tests.Track;

/// <summary>
/// Shares its xUnit collection with HazardTests, so the two classes never run at the same time.
/// </summary>
[Collection(GamePlayCollection.Name)]
public sealed class PickupTests
{
    public static TheoryData<string, float> SlidingPickups => new()
    {
        { "Coin", 30f }, { "Coin", 60f }, { "Coin", 144f },
        { "Heart", 30f }, { "Heart", 60f }, { "Heart", 144f },
    };

    [Theory]
    [MemberData(nameof(SlidingPickups))]
    public void CoinsAndHearts_SlideTheTrackSpeedPerSecond_AtAnyFrameRate(string name, float fps)
    {
        using var f = new GamePlayFixture(fps);
        SceneObject pickup = f.LayAhead(name == "Coin" ? f.Templates.Coin : f.Templates.Heart, 80f, x: 3.5f, y: 0.8f);
        f.Step((int)fps);
        Assert.Equal(80f, pickup.Position.Z);

        f.Play();
        // Play separates rest from motion: a full second before it leaves the pickup at 80, and a
        // full second after it takes off 25 units, whatever the frame count.
        float z = pickup.Position.Z;
        f.Step((int)fps);

        Assert.Equal(z - 25f, pickup.Position.Z, 2);
    }

    [Fact]
    public void Diamond_HasNoMotionOfItsOwn()
    {
        using var f = new GamePlayFixture();
        SceneObject diamond = f.LayAhead(f.Templates.Diamond, 60f, x: 3.5f, y: 0.25f);
        f.Play();
        f.RunSeconds(1f);
        // The run is on, yet z is unchanged: a diamond waits for the ball to reach it, where coins
        // and hearts come closer by themselves.
        Assert.Equal(60f, diamond.Position.Z);
    }

    [Theory]
    [InlineData(-1.9f, false)]
    [InlineData(-2.1f, true)]
    public void Coin_IsRemoved_WithinTenUnitsInFrontOfThePlayerReference(float z, bool removed)
    {
        using var f = new GamePlayFixture();
        // The coin's limit is measured from this reference: -12 + 10 = -2, so -1.9 stays and -2.1
        // goes. If the reference moved, the rows above would need new numbers.
        Assert.Equal(-12f, f.Scene.FindTagged("Player")!.Position.Z, 4);
        SceneObject coin = f.LayAt(f.Templates.Coin, new Vector3(3.5f, 0.2f, z));
        f.Step(2);
        Assert.Equal(removed, coin.Removed);
    }

    [Theory]
    [InlineData(-31.9f, false)]
    [InlineData(-32.1f, true)]
    public void Diamond_LaidByTheTrack_IsRemovedOnceTwentyBehindThePlayerReference(float z, bool removed)
    {
        using var f = new GamePlayFixture(trackLive: true);
        Assert.Equal(-12f, f.Scene.FindTagged("Player")!.Position.Z, 4);
        // Uses the diamond that RunnerCreateHole holds, whose limit is -12 - 20 = -32.
        SceneObject diamond = f.LayAt(f.Scene.Find<RunnerCreateHole>()!.Diamond!, new Vector3(3.5f, 0.25f, z));
        f.Step(2);
        Assert.Equal(removed, diamond.Removed);
    }

    [Fact]
    public void Pickups_TakenByTheBall_AreCountedOnce_ThroughTheOnePathEach()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.LayAhead(f.Templates.Coin, 4f, y: 0.2f);
        f.LayAhead(f.Templates.Diamond, 8f, y: 0.25f);
        SceneObject heart = f.LayAhead(f.Templates.Heart, 12f, y: 0.8f);
        f.RunSeconds(1f);

        Assert.Equal(1, f.Score.CoinValue);
        Assert.Equal(1, f.Score.DiamondValue);
        Assert.Equal(2, f.Score.HeartValue);
        // No log entry means that the ball did the collecting and the coin's own handler stayed
        // out, so the coin is not counted twice.
        Assert.Equal(0, f.LogCount("Coin Collide"));
        Assert.Equal(1, f.Played("CoinSound"));
        Assert.Equal(0, f.Played("DiamondSound"));
        // The diamond's sound through the ball, and the heart's own.
        Assert.Equal(2, f.Played("HeartSound"));
        Assert.Equal(0, f.CountNamed("HeartEffect"));
        // The volume goes off once the heart is taken, so the ball can't collect it again while it
        // flies.
        Assert.False(heart.Get<SphereVolume>()!.Enabled);
        // Either state is right, since the heart may still be flying or already be gone.
        Assert.True(heart.Get<RunnerLifeManager>()!.collide || heart.Removed);
    }

    [Fact]
    public void PickupEffects_RemoveThemselves()
    {
        using var f = new GamePlayFixture();
        f.Play();
        f.LayAhead(f.Templates.Coin, 4f, y: 0.2f);
        f.LayAhead(f.Templates.Diamond, 7f, y: 0.25f);
        f.RunUntil(() => f.Score.DiamondValue == 1, 2f);
        // Seen to exist first, so the diamond's zero count below means removal and not an effect
        // that was never made.
        Assert.Equal(1, f.CountNamed("DiamondEffect"));

        f.RunSeconds(1f);
        Assert.Equal(0, f.CountNamed("CoinEffect"));
        Assert.Equal(0, f.CountNamed("DiamondEffect"));
    }

    [Fact]
    public void Heart_FliesToItsFixedPoint_Shrinking_ThenGoes()
    {
        using var f = new GamePlayFixture();
        SceneObject heart = f.LayAhead(f.Templates.Heart, 1f, y: 0.8f);
        // One unit ahead, the heart already touches the ball, so no Play is needed.
        f.Step(2);
        Assert.Equal(2, f.Score.HeartValue);
        Assert.Equal(1, f.Played("HeartSound"));

        Vector3 start = heart.Position;
        float scale = heart.LocalScale.X;
        f.RunSeconds(1f);
        Vector3 target = RunnerLifeManager.FlightTarget;
        Assert.True(Vector3.Distance(heart.Position, target) < Vector3.Distance(start, target) - 6f);
        Assert.True(heart.LocalScale.X < scale);

        f.RunUntil(() => heart.Removed, 5f);
        // Reaching the target adds nothing; the heart was counted at contact.
        Assert.Equal(2, f.Score.HeartValue);
    }

    [Fact]
    public void Heart_TakenWhileTheRunIsOver_StillCounts_OtherTagsPassThrough()
    {
        using var f = new GamePlayFixture();
        SceneObject heart = f.LayAhead(f.Templates.Heart, 40f, x: 3.5f, y: 0.8f);
        f.Step();
        RunnerLifeManager life = heart.Get<RunnerLifeManager>()!;

        life.OnContact(f.Scene.FindTagged("Player")!);
        Assert.Equal(1, f.Score.HeartValue);

        // Unlike the hazard handlers, the heart's handler still acts on the ball once GameOver is
        // set.
        f.RGM.GameOver = true;
        life.OnContact(f.Ball);
        Assert.Equal(2, f.Score.HeartValue);
    }

    [Fact]
    public void CoinAndDiamond_CollectedByThePlayerReference_ThroughTheirOwnComponents()
    {
        using var f = new GamePlayFixture();
        SceneObject reference = f.Scene.FindTagged("Player")!;
        // A body and a volume let contacts reach the reference; the 2-unit box extends 1 unit each
        // way, so it also covers the diamond laid 0.5 further on.
        reference.Add(new Body());
        reference.Add(new BoxVolume { Size = new Vector3(2f) });
        // Laid well out of reach and given a frame first, so it is already in the scene when the
        // other coin is collected.
        SceneObject far = f.LayAhead(f.Templates.Coin, 40f, x: 3.5f, y: 1f);
        f.Step();
        SceneObject coin = f.LayAt(f.Templates.Coin, reference.Position);
        SceneObject diamond = f.LayAt(f.Templates.Diamond, reference.Position + new Vector3(0f, 0f, 0.5f));
        f.Step();

        Assert.Equal(1, f.Score.CoinValue);
        Assert.Equal(1, f.LogCount("Coin Collide"));
        Assert.Equal(1, f.Played("CoinSound"));
        Assert.False(coin.Get<BoxVolume>()!.Enabled);
        Assert.Equal(1, f.Score.DiamondValue);
        Assert.Equal(1, f.Played("DiamondSound"));
        Assert.False(diamond.Get<BoxVolume>()!.Enabled);
        Assert.False(diamond.Removed);

        // One coin's collection sends every coin flying above the reference, shrinking.
        RunnerCoinManager flyer = far.Get<RunnerCoinManager>()!;
        Assert.True(flyer.collide);
        Vector3 target = reference.Position + new Vector3(0f, 7f, 0f);
        Vector3 before = far.Position;
        f.RunSeconds(0.5f);
        // Half a second at 7 units a second brings the coin 3.5 units closer.
        Assert.Equal(Vector3.Distance(before, target) - 3.5f, Vector3.Distance(far.Position, target), 1);
        Assert.True(far.LocalScale.X < 1f);

        // A new coin ends the flight: the coins slide with the track again.
        f.LayAhead(f.Templates.Coin, 60f, x: -3.5f, y: 1f);
        f.Step();
        Assert.False(flyer.collide);
    }

    [Fact]
    public void Pickups_IgnoreTheWrongCollector()
    {
        using var f = new GamePlayFixture();
        SceneObject coin = f.LayAhead(f.Templates.Coin, 40f, x: 3.5f);
        SceneObject diamond = f.LayAhead(f.Templates.Diamond, 40f, x: -3.5f);
        f.Step();

        // These two handlers answer to the reference, not to the ball, whose pickups go another
        // way.
        coin.Get<RunnerCoinManager>()!.OnContact(f.Ball);
        diamond.Get<RunnerDiamondManager>()!.OnContact(f.Ball);

        Assert.Equal(0, f.Score.CoinValue);
        Assert.Equal(0, f.Score.DiamondValue);
        Assert.True(coin.Get<BoxVolume>()!.Enabled);
        Assert.True(VectorMath.SamePosition(coin.Position, new Vector3(3.5f, 0f, 40f)));
    }

    [Fact]
    public void CoinFlight_ShrinksOneHundredthAFrame_AndStopsAtItsFloor()
    {
        using var f = new GamePlayFixture();
        SceneObject coin = f.LayAhead(f.Templates.Coin, 60f, x: 3.5f, y: 1f);
        f.Step();
        RunnerCoinManager manager = coin.Get<RunnerCoinManager>()!;
        // Set by hand to start the flight without a contact.
        manager.collide = true;
        float last = coin.LocalScale.X;
        bool floored = false;
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            float scale = coin.LocalScale.X;
            // The floor is tested before the shrink, so the last step may end below MinScale, by
            // no more than ShrinkPerFrame; after that the scale must not change at all.
            if (last > RunnerCoinManager.MinScale)
            {
                Assert.Equal(last - RunnerCoinManager.ShrinkPerFrame, scale, 5);
            }
            else
            {
                floored = true;
                Assert.Equal(last, scale);
            }

            Assert.Equal(scale, coin.LocalScale.Y);
            last = scale;
        }

        Assert.True(floored);
        Assert.InRange(last, RunnerCoinManager.MinScale - RunnerCoinManager.ShrinkPerFrame, RunnerCoinManager.MinScale);
        Assert.False(coin.Removed);
    }

    [Fact]
    public void HeartFlight_StopsShrinkingAtItsFloor_AndTheHeartGoesHalfASecondAfterArriving()
    {
        using var f = new GamePlayFixture();
        SceneObject heart = f.LayAhead(f.Templates.Heart, 1f, y: 0.8f);
        f.Step(2);
        Assert.Equal(2, f.Score.HeartValue);

        // Made small once it flies, so the floor comes before the arrival.
        heart.LocalScale = new Vector3(0.1f);

        // NaN stands for not yet arrived; the 5-second bound ends the loop if the heart never gets
        // there.
        double arrived = double.NaN;
        float last = heart.LocalScale.X;
        while (double.IsNaN(arrived) && f.Time < 5.0)
        {
            f.Step();
            float scale = heart.LocalScale.X;
            Assert.Equal(last > RunnerLifeManager.MinScale ? last - RunnerLifeManager.ShrinkPerFrame : last, scale, 5);
            last = scale;
            if (VectorMath.SamePosition(heart.Position, RunnerLifeManager.FlightTarget))
            {
                arrived = f.Time;
            }
        }

        Assert.InRange(last, RunnerLifeManager.MinScale - RunnerLifeManager.ShrinkPerFrame, RunnerLifeManager.MinScale);
        // Checks at 0.45 and 0.55 seconds bracket the half second between arrival and removal.
        f.RunUntil(arrived + 0.45);
        Assert.False(heart.Removed);
        f.RunUntil(arrived + 0.55);
        Assert.True(heart.Removed);
    }
}
