/*
 * Checks touch input at two levels: ScriptedTouch polled directly, and the same kind of touch seen
 * through a running game. Began and Ended are edges that show for one frame, while Held tells
 * whether the touch is still down. The game tests give input through _game.Host.Touch, and it
 * shows at the next Step. xUnit makes a new instance for each test, so every test starts with its
 * own game and an empty _seen.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Scenes;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Input;

public sealed class TouchTests : IDisposable
{
    private readonly TestGame _game = new(fps: 60f);
    /// <summary>
    /// Filled by Watcher with one entry per frame, such as "BH-" for a press that stays down.
    /// </summary>
    private readonly List<string> _seen = new();

    public TouchTests()
    {
        _game.Load("Touch", s => s.Create("Watcher").Add(new Watcher(_seen)));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The touch as the game reports it, as opposed to _game.Host.Touch, which the tests press and
    /// move.
    /// </summary>
    private Touch Touch => _game.Game.Touch;

    /// <summary>Notes the touch as a behaviour sees it in its frame.</summary>
    private sealed class Watcher : Behaviour
    {
        private readonly List<string> _seen;

        public Watcher(List<string> seen)
        {
            _seen = seen;
        }

        public override void OnFrame() =>
            _seen.Add((Touch.Began ? "B" : "-") + (Touch.Held ? "H" : "-") + (Touch.Ended ? "E" : "-"));
    }

    [Fact]
    public void QuickTap_BeginsAndEndsInTheSameFrame()
    {
        _game.Host.Touch.Tap(new Vector2(300f, 400f));
        _game.Step();

        Assert.True(Touch.Began);
        Assert.True(Touch.Ended);
        // Press and release both came before the frame, so nothing is down any more when it is
        // read.
        Assert.False(Touch.Held);
        Assert.Equal(new Vector2(300f, 400f), Touch.Position);

        _game.Step();
        Assert.False(Touch.Began || Touch.Ended || Touch.Held);
    }

    [Fact]
    public void PressHoldRelease_ReportsEachEdgeOnceAndHeldBetween()
    {
        _game.Host.Touch.Press(new Vector2(100f, 100f));
        _game.Step();
        _game.Host.Touch.Move(new Vector2(200f, 150f));
        _game.Step(2);
        Assert.Equal(new Vector2(200f, 150f), Touch.Position);
        _game.Host.Touch.Release();
        _game.Step(2);

        // The steps add up to 1 + 2 + 2 = 5 frames, one entry each.
        Assert.Equal(new[] { "BH-", "-H-", "-H-", "--E", "---" }, _seen);
        Assert.Equal(new Vector2(200f, 150f), Touch.Position);
    }

    [Fact]
    public void ScriptedTouch_RepeatedPressesAndStrayReleases_CountOnce()
    {
        var touch = new ScriptedTouch();

        touch.Release();
        // A release with nothing down must leave no Ended edge behind.
        Assert.Equal(new TouchState(false, Vector2.Zero, false, false), touch.Poll());

        touch.Press(new Vector2(1f, 2f));
        touch.Press(new Vector2(3f, 4f));
        // The second press moves the position but adds no second Began. Polling uses the edge up,
        // so the next poll shows the touch down without it.
        Assert.Equal(new TouchState(true, new Vector2(3f, 4f), true, false), touch.Poll());
        Assert.Equal(new TouchState(true, new Vector2(3f, 4f), false, false), touch.Poll());
        Assert.True(touch.Down);

        touch.Release();
        touch.Release();
        // The position outlives the release, so a reader of Ended still knows where it happened.
        Assert.Equal(new TouchState(false, new Vector2(3f, 4f), false, true), touch.Poll());
        Assert.Equal(new TouchState(false, new Vector2(3f, 4f), false, false), touch.Poll());
    }

    [Fact]
    public void ScriptedTouch_Tap_LandsBothEdgesInOnePoll()
    {
        var touch = new ScriptedTouch();

        touch.Tap(new Vector2(5f, 6f));

        Assert.Equal(new TouchState(false, new Vector2(5f, 6f), true, true), touch.Poll());
        Assert.False(touch.Down);
    }
}
