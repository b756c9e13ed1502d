/*
 * Checks how AnimationPlayer applies clips to an object and its children: start, game-time
 * progress, looping, restart, visibility and hidden objects. The constructor builds a hurdle with
 * a bar and a tip below it and registers three clips: Rise, Spin and Blink. The tests play a clip,
 * step a number of frames and compare the resulting transforms or renderer flags with values
 * worked out from the keyframes.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Animation;

public sealed class AnimationPlayerTests : IDisposable
{
    /// <summary>
    /// At 50 frames per second a step is 0.02 s, so 25 steps are half a second. The step counts in
    /// the tests depend on this rate.
    /// </summary>
    private readonly TestGame _game = new(fps: 50f);
    private readonly Material _material = new("Plain", Color.White);
    private readonly Mesh _mesh = MeshBuilder.Box("Box", Vector3.One);
    private SceneObject _hurdle = null!;
    private SceneObject _bar = null!;
    private SceneObject _barTip = null!;
    private AnimationPlayer _player = null!;

    /// <summary>
    /// xUnit creates a new instance for each test, so the scene, the clips and PlayCount start
    /// afresh.
    /// </summary>
    public AnimationPlayerTests()
    {
        _game.Load("Anim", s =>
        {
            _hurdle = s.Create("Hurdle");
            _hurdle.Add(new MeshRenderer(_mesh, _material));
            _bar = _hurdle.AddChild("Bar");
            _bar.Add(new MeshRenderer(_mesh, _material));
            _barTip = _bar.AddChild("Tip");
            _barTip.Add(new MeshRenderer(_mesh, _material));
            _player = _hurdle.Add(new AnimationPlayer());
        });
        // The bar's turn ends at 0.5 s while the rise goes on to 1 s, so the clip lasts as long as
        // its longest track.
        _player.AddClip(new Clip(
            "Rise",
            false,
            new AnimationTrack("", TrackProperty.Position, new Keyframe(0f, new Vector3(0f, -1f, 0f)), new Keyframe(1f, new Vector3(0f, 1f, 0f))),
            new AnimationTrack("Bar", TrackProperty.Euler, new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, new Vector3(0f, 90f, 0f)))));
        // Spin has no position track, which lets a test see that a position left by Rise is not
        // touched.
        _player.AddClip(new Clip(
            "Spin",
            true,
            new AnimationTrack("", TrackProperty.Euler, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 360f, 0f))),
            new AnimationTrack("", TrackProperty.Scale, new Keyframe(0f, Vector3.One), new Keyframe(0.5f, new Vector3(2f)), new Keyframe(1f, Vector3.One))));
        // Visibility is keyed with vectors: zero hides and one shows. The value holds until the
        // next key.
        _player.AddClip(new Clip(
            "Blink",
            false,
            new AnimationTrack("Bar", TrackProperty.Visible, new Keyframe(0f, Vector3.Zero), new Keyframe(0.2f, Vector3.One), new Keyframe(0.4f, Vector3.Zero))));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The tolerance allows for rounding in summed frame times and rotations.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);

    [Fact]
    public void Play_AppliesTheFirstKeyframeAtOnce()
    {
        // The starting position lies off the clip's path, so the match below can only come from
        // Play itself, before any frame is stepped.
        _hurdle.LocalPosition = new Vector3(5f, 5f, 5f);

        Assert.True(_player.Play("Rise"));

        Near(new Vector3(0f, -1f, 0f), _hurdle.LocalPosition);
        Near(Vector3.UnitZ, _bar.Forward);
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void Play_AdvancesInGameTime_AndHoldsTheLastFrame()
    {
        _player.Play("Rise");

        // Half a second in, y is midway between -1 and 1, so 0, and the bar has completed its 90
        // degrees, turning its forward from +Z to +X.
        _game.Step(25);
        Near(Vector3.Zero, _hurdle.LocalPosition);
        Near(Vector3.UnitX, _bar.Forward);

        // With game time stopped, 40 frames move nothing, so the clip continues from 0.5 s
        // afterwards.
        _game.Game.Clock.TimeScale = 0f;
        _game.Step(40);
        Near(Vector3.Zero, _hurdle.LocalPosition);

        _game.Game.Clock.TimeScale = 1f;
        // 25 + 24 frames make 0.98 s, just short of the end. One more frame reaches 1 s and stops
        // the clip.
        _game.Step(24);
        Assert.True(_player.IsPlaying);
        _game.Step();
        Assert.False(_player.IsPlaying);
        Assert.Equal(1f, _player.Time);
        _game.Step(10);
        Near(new Vector3(0f, 1f, 0f), _hurdle.LocalPosition);
    }

    [Fact]
    public void Play_LoopingClip_WrapsAround()
    {
        _player.Play("Spin");

        // At 0.5 s the scale is at its peak of 2 and the turn is at 180 degrees, so forward is -Z.
        _game.Step(25);
        Near(new Vector3(2f), _hurdle.LocalScale);
        Near(-Vector3.UnitZ, _hurdle.Forward);

        // Another 50 frames are one full second, from 0.5 to 1.5 s, which wraps back to 0.5 with
        // the same pose.
        _game.Step(50);
        Assert.True(_player.IsPlaying);
        Near(new Vector3(2f), _hurdle.LocalScale);
        Assert.Equal(0.5f, _player.Time, 3);
    }

    [Fact]
    public void Play_AgainOrAnotherClip_StartsFromTheBeginning()
    {
        _player.Play("Rise");
        _game.Step(10);

        _player.Play("Rise");
        Near(new Vector3(0f, -1f, 0f), _hurdle.LocalPosition);

        _player.Play("Spin");
        _game.Step(25);
        // The second Play of Rise put the hurdle back to y -1, and Spin leaves it there while it
        // changes the scale.
        Near(new Vector3(0f, -1f, 0f), _hurdle.LocalPosition);
        Near(new Vector3(2f), _hurdle.LocalScale);
        // Restarting the same clip counts as a play of its own.
        Assert.Equal(3, _player.PlayCount);
    }

    [Fact]
    public void Play_UnknownClip_ReturnsFalseAndChangesNothing()
    {
        _player.Play("Spin");
        _game.Step(10);
        float time = _player.Time;

        // A failed lookup leaves the running clip and its time as they were.
        Assert.False(_player.Play("Dance"));

        Assert.Equal("Spin", _player.Current!.Name);
        Assert.Equal(time, _player.Time);
    }

    [Fact]
    public void Visible_SwitchesRenderersOnTheTargetAndBelowOnly()
    {
        MeshRenderer own = _hurdle.Get<MeshRenderer>()!;
        MeshRenderer bar = _bar.Get<MeshRenderer>()!;
        MeshRenderer tip = _barTip.Get<MeshRenderer>()!;

        _player.Play("Blink");
        // At time 0 the bar and the tip below it are hidden, while the hurdle above the target
        // keeps its renderer on.
        Assert.Equal((true, false, false), (own.Enabled, bar.Enabled, tip.Enabled));

        // Ten frames reach the key at 0.2 s, the next ten the one at 0.4 s.
        _game.Step(10);
        Assert.Equal((true, true, true), (own.Enabled, bar.Enabled, tip.Enabled));

        _game.Step(10);
        Assert.Equal((true, false, false), (own.Enabled, bar.Enabled, tip.Enabled));
    }

    [Fact]
    public void Player_OnHiddenObject_StandsStill()
    {
        _player.Play("Rise");
        _hurdle.Active = false;

        _game.Step(25);

        // Time on the hidden object is not made up later: after it is shown again, one frame
        // brings the clip to 0.02 s only.
        Assert.Equal(0f, _player.Time);
        _hurdle.Active = true;
        _game.Step();
        Assert.Equal(0.02f, _player.Time, 5);
    }

    [Fact]
    public void PlayOnEnter_StartsTheClipInTheFirstFrame()
    {
        SceneObject coin = _game.Scene.Create("Coin");
        AnimationPlayer p = coin.Add(new AnimationPlayer { PlayOnEnter = "Spin" });
        // The clip is added after the player but before the first step, in time for PlayOnEnter to
        // find it by name. The same Clip object now serves two players.
        p.AddClip(_player.GetClip("Spin")!);

        _game.Step();

        Assert.True(p.IsPlaying);
        Assert.Equal("Spin", p.Current!.Name);
        Assert.Equal(0.02f, p.Time, 5);
        // The scale grows from 1 to 2 over 0.5 s, so 0.02 s adds 0.02 / 0.5 = 0.04. The first
        // frame thus both starts and advances the clip.
        Near(new Vector3(1.04f), coin.LocalScale);
    }
}
