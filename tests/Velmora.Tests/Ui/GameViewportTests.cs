using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Ui;

/// <summary>The game laid out in the band a banner leaves: the mapping, and touches on either side of the strip's edge.</summary>
public sealed class GameViewportTests : IDisposable
{
    private readonly TestGame _game = new(fps: 50f);
    private readonly List<string> _clicks = new();
    private readonly List<bool> _gameSawBegin = new();
    private Scene _scene = null!;

    public GameViewportTests()
    {
        _game.Load("Ui", s => _scene = s);
        _scene.Create("TouchProbe").Add(new TouchProbe(_gameSawBegin));
        // The game's canvas holds a button over all of it; the strip's canvas, on the screen, one along the bottom.
        AddButton(AddCanvas("Game", onScreen: false), "Game", Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height));
        AddButton(AddCanvas("Banner", onScreen: true), "Strip", new Vector2(0f, Canvas.Height - 180f), new Vector2(Canvas.Width, 180f));
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 180f, 1740f / 1920f, 50.625f, 0f)]
    [InlineData(180f, 0f, 1740f / 1920f, 50.625f, 180f)]
    [InlineData(100f, 80f, 1740f / 1920f, 50.625f, 100f)]
    // More than half the height asked for: the game keeps half, shared out in proportion.
    [InlineData(0f, 5000f, 0.5f, 270f, 0f)]
    [InlineData(-20f, float.NaN, 1f, 0f, 0f)]
    public void TheBand_IsTheCanvasScaledToTheHeightLeft_CentredAcross(float top, float bottom, float scale, float left, float topEdge)
    {
        var view = new GameViewport(top, bottom);

        Assert.Equal(scale, view.Scale, 4);
        Assert.Equal(new Vector2(left, topEdge), view.CanvasToScreen(Vector2.Zero));
        Vector2 corner = view.CanvasToScreen(new Vector2(Canvas.Width, Canvas.Height));
        Assert.Equal(Canvas.Width - left, corner.X, 2);
        Assert.Equal(Canvas.Height - view.Bottom, corner.Y, 2);
        var p = new Vector2(333f, 1500f);
        Assert.Equal(p.X, view.ScreenToCanvas(view.CanvasToScreen(p)).X, 2);
        Assert.Equal(p.Y, view.ScreenToCanvas(view.CanvasToScreen(p)).Y, 2);
    }

    /// <summary>Taps at screen points with a 180 px strip along the bottom.</summary>
    [Theory]
    // On the strip: its own button, and the game sees no touch at all.
    [InlineData(540f, 1830f, "Strip", false)]
    [InlineData(10f, 1750f, "Strip", false)]
    // Above it: the game's button, where the band shows it.
    [InlineData(540f, 900f, "Game", true)]
    [InlineData(540f, 1735f, "Game", true)]
    // The bars beside the band are the game's, as the window's bars are: a touch it sees, on no button.
    [InlineData(20f, 900f, null, true)]
    public void ATap_GoesToTheStripOrToTheGame_ByWhereItBegins(float x, float y, string? clicked, bool gameSaw)
    {
        _game.Game.Viewport = new GameViewport(0f, 180f);

        _game.Host.TapScreen(new Vector2(x, y));

        Assert.Equal(clicked == null ? [] : new[] { clicked }, _clicks);
        Assert.Equal(gameSaw ? [true] : [], _gameSawBegin);
    }

    [Fact]
    public void WithNoBanner_TheScreenIsTheCanvas_AndTheBottomIsTheGamesAgain()
    {
        _scene.FindNamed("Banner")!.Active = false;

        _game.Host.TapScreen(new Vector2(540f, 1830f));

        Assert.Equal(["Game"], _clicks);
        Assert.Equal([true], _gameSawBegin);
    }

    [Fact]
    public void AFingerThatBeganInTheBand_StaysTheGamesOverTheStrip_AndOneFromTheStripNeverBecomesIt()
    {
        _game.Game.Viewport = new GameViewport(0f, 180f);
        Touch touch = _game.Game.Touch;

        _game.Host.Touch.Press(new Vector2(540f, 1000f));
        _game.Step();
        _game.Host.Touch.Move(new Vector2(540f, 1900f));
        _game.Step();
        Assert.True(touch.Held);
        Assert.True(touch.Position.Y > Canvas.Height);
        _game.Host.Touch.Release();
        _game.Step();
        Assert.True(touch.Ended);

        _game.Host.Touch.Press(new Vector2(540f, 1900f));
        _game.Step();
        _game.Host.Touch.Move(new Vector2(540f, 1000f));
        _game.Step();
        Assert.False(touch.Held);
        _game.Host.Touch.Release();
        _game.Step();
        Assert.False(touch.Ended);
        Assert.Equal([true], _gameSawBegin);
        Assert.Empty(_clicks);
    }

    private SceneObject AddCanvas(string name, bool onScreen)
    {
        SceneObject obj = _scene.Create(name);
        obj.Add(new Canvas { SortOrder = onScreen ? 10 : 0, OnScreen = onScreen });
        return obj;
    }

    private void AddButton(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        Button b = parent.AddChild(name).Add(new Button { Position = position, Size = size });
        b.OnClick = () => _clicks.Add(name);
    }

    private sealed class TouchProbe(List<bool> began) : Behaviour
    {
        public override void OnFrame()
        {
            if (Game.Touch.Began)
            {
                began.Add(true);
            }
        }
    }
}
