/*
 * Checks that a spinning object's visual rotation equals a turn added up frame by frame, and that
 * it stops when game time does. xUnit builds the class anew for each case, so the constructor
 * loads a fresh 60 fps scene with one box turning at 180 degrees per second and keeps its mesh.
 * The tests step the game and then read the mesh's VisualRotation.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Scenes;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Scenes;

public sealed class VisualSpinTests : IDisposable
{
    private readonly TestGame _game = new(fps: 60f);
    private MeshRenderer _mesh = null!;

    public VisualSpinTests()
    {
        _game.Load("Spin", s =>
        {
            SceneObject coin = s.Create("Coin");
            _mesh = coin.Add(new MeshRenderer(MeshBuilder.Box("Box", Vector3.One), new Material("Plain", Color.White)));
            coin.Add(new VisualSpin { DegreesPerSecond = 180f });
        });
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(600)]
    [InlineData(21601)]
    public void TheTurnWorkedOutFromTime_IsWhatTurningEveryFrameGives(int frames)
    {
        _game.Step(frames);

        // What adding the frame's turn every frame, within one turn, comes to.
        float integrated = 0f;
        for (int i = 0; i < frames; i++)
        {
            // At 60 fps a frame adds 3 degrees: 37 frames give 111, and 21601 frames give 3 after
            // 180 full turns.
            integrated = (integrated + 180f * _game.Host.FrameTime) % 360f;
        }

        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, integrated * MathF.PI / 180f);
        // A quaternion and its negation are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, _mesh.VisualRotation)) > 0.99999f, expected + " " + _mesh.VisualRotation);
    }

    [Fact]
    public void TheTurnStandsStillWithGameTime()
    {
        _game.Step(10);
        Quaternion before = _mesh.VisualRotation;

        _game.Game.Clock.TimeScale = 0f;
        _game.Step(30);

        Assert.Equal(before, _mesh.VisualRotation);
    }
}
