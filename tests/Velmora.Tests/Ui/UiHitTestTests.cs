/*
 * Drives touches through a running test game and checks which button or slider receives them. The
 * constructor loads an empty scene, each test builds its own canvases and widgets there, and the
 * buttons append their names to one shared list, so its order and length show what was hit and how
 * often. Touch points are in canvas coordinates; tests that start from a window position convert
 * it through Letterbox first. Press, MoveTo and Release each run one frame, so the order of calls
 * is the order the game sees.
 */
using System.Numerics;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Tests.Hosting;

namespace Velmora.Tests.Ui;

public sealed class UiHitTestTests : IDisposable
{
    private readonly TestGame _game = new(fps: 50f);
    private readonly List<string> _clicks = new();
    private Scene _scene = null!;

    public UiHitTestTests()
    {
        // The callback hands over the scene that AddCanvas needs, so this has to come before any
        // widget is made.
        _game.Load("Ui", s => _scene = s);
    }

    public void Dispose() => _game.Dispose();

    private SceneObject AddCanvas(string name, int sortOrder = 0)
    {
        SceneObject obj = _scene.Create(name);
        obj.Add(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    private Button AddButton(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        Button b = parent.AddChild(name).Add(new Button { Position = position, Size = size });
        b.OnClick = () => _clicks.Add(name);
        return b;
    }

    /// <summary>
    /// Steps a frame after the press, so a test can look at the pressed state before the finger
    /// moves or lifts.
    /// </summary>
    private void Press(Vector2 p)
    {
        _game.Host.Touch.Press(p);
        _game.Step();
    }

    private void MoveTo(Vector2 p)
    {
        _game.Host.Touch.Move(p);
        _game.Step();
    }

    private void Release()
    {
        _game.Host.Touch.Release();
        _game.Step();
    }

    [Fact]
    public void Click_OnAWidgetMovedByAnAnimation_HitsItWhereItHasMoved()
    {
        SceneObject canvas = AddCanvas("Canvas");
        SceneObject group = canvas.AddChild("Group");
        group.Add(new Panel { Position = new Vector2(100f, 100f), Size = new Vector2(600f, 600f), BlocksTouches = false });
        Button hint = AddButton(group, "Hint", new Vector2(50f, 50f), new Vector2(100f, 100f));
        var clip = new Velmora.Engine.Animation.Clip("Slide", false, new Velmora.Engine.Animation.AnimationTrack(
            "Hint", Velmora.Engine.Animation.TrackProperty.Position, new Velmora.Engine.Animation.Keyframe(0f, new Vector3(300f, 200f, 0f))));
        group.Add(new Velmora.Engine.Animation.AnimationPlayer()).AddClip(clip).Play("Slide");

        // The track's value is added to the widget's own place: 100 + 50 + 300 across and 100 + 50
        // + 200 down. This holds straight after Play, before a frame has run.
        Assert.Equal(new Vector2(450f, 350f), hint.CanvasPosition);
        // This point is inside the button's resting box, 150 to 250 on both axes, which the
        // animation has left.
        Press(new Vector2(200f, 200f));
        Release();
        Assert.Empty(_clicks);

        Press(new Vector2(500f, 400f));
        Release();
        Assert.Equal(new[] { "Hint" }, _clicks);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1280f, 1024f)]
    [InlineData(400f, 1200f)]
    public void Click_ThroughALetterboxedWindow_HitsTheButtonUnderTheFinger(float windowW, float windowH)
    {
        Button play = AddButton(AddCanvas("Canvas"), "Play", new Vector2(100f, 1500f), new Vector2(300f, 150f));
        Letterbox box = Letterbox.Fit(windowW, windowH);
        // The button ends at x = 400, so the two points lie 10 canvas units either side of its
        // right edge, and a small error in scale or offset would swap the results.
        Vector2 onButton = box.CanvasToWindow(new Vector2(390f, 1640f));
        Vector2 beside = box.CanvasToWindow(new Vector2(410f, 1640f));

        Press(box.WindowToCanvas(beside));
        Release();
        Assert.Empty(_clicks);

        Press(box.WindowToCanvas(onButton));
        Assert.True(play.Pressed);
        Assert.Empty(_clicks);
        Release();

        Assert.Equal(new[] { "Play" }, _clicks);
        Assert.False(play.Pressed);
        // Idle frames after the release must not repeat the click.
        _game.Step(5);
        Assert.Single(_clicks);
    }

    [Fact]
    public void Click_InTheSideBars_MissesButtonsAtTheCanvasEdge()
    {
        AddButton(AddCanvas("Canvas"), "Edge", new Vector2(0f, 0f), new Vector2(200f, 1920f));
        Letterbox box = Letterbox.Fit(1280f, 1024f);

        // The bar is 352 wide at this size, so window x 300 becomes (300 - 352) / (1024 / 1920) =
        // -97.5, left of the canvas. The height maps to 937.5, level with the button, so x alone
        // makes it miss; clamping x to 0 would hit.
        _game.Host.Touch.Tap(box.WindowToCanvas(new Vector2(300f, 500f)));
        _game.Step();

        Assert.Empty(_clicks);
    }

    [Fact]
    public void Click_PressOnButtonReleaseOutside_DoesNotClick()
    {
        Button ok = AddButton(AddCanvas("Canvas"), "Ok", new Vector2(100f, 100f), new Vector2(200f, 100f));

        Press(ok.CanvasCenter);
        // The press has already landed on the button, so the release point decides whether it
        // counts.
        MoveTo(new Vector2(700f, 700f));
        Release();
        Assert.Empty(_clicks);
        Assert.False(ok.Pressed);

        // Pressing outside and sliding onto it does not click either.
        Press(new Vector2(700f, 700f));
        MoveTo(ok.CanvasCenter);
        Release();
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Click_ButtonsOfAHiddenPanel_AreNotHit()
    {
        SceneObject canvas = AddCanvas("Canvas");
        SceneObject panel = canvas.AddChild("Panel");
        panel.Add(new Panel { Position = new Vector2(100f, 100f), Size = new Vector2(800f, 800f), BlocksTouches = false });
        Button inside = AddButton(panel, "Inside", new Vector2(50f, 50f), new Vector2(200f, 100f));
        // Child positions are relative to the panel: 100 + 50 + 200 / 2 across, 100 + 50 + 100 / 2
        // down.
        Assert.Equal(new Vector2(250f, 200f), inside.CanvasCenter);

        // Switching off the parent alone must take the button out of hit testing, though the
        // button's own Active is untouched.
        panel.Active = false;
        _game.Host.Click(inside);
        Assert.Empty(_clicks);

        panel.Active = true;
        _game.Host.Click(inside);
        Assert.Equal(new[] { "Inside" }, _clicks);
    }

    [Fact]
    public void Click_OverlappingButtons_TheLaterSiblingWins()
    {
        SceneObject canvas = AddCanvas("Canvas");
        AddButton(canvas, "Under", new Vector2(100f, 100f), new Vector2(300f, 300f));
        AddButton(canvas, "Over", new Vector2(200f, 200f), new Vector2(300f, 300f));

        // (300, 300) is inside both boxes, while (150, 150) is only in Under, which shows that
        // Over covers no more than its own area.
        _game.Host.TapAt(new Vector2(300f, 300f));
        _game.Host.TapAt(new Vector2(150f, 150f));

        Assert.Equal(new[] { "Over", "Under" }, _clicks);
    }

    [Fact]
    public void Click_OverlappingCanvases_HigherSortOrderWins_TiesGoToTheLaterCanvas()
    {
        // Made in this order, a sort that does not keep ties would put Second below First.
        AddButton(AddCanvas("First", 1), "First", new Vector2(0f, 0f), new Vector2(500f, 500f));
        AddButton(AddCanvas("Second", 1), "Second", new Vector2(0f, 0f), new Vector2(500f, 500f));
        SceneObject lowCanvas = AddCanvas("Low", 0);
        AddButton(lowCanvas, "Low", new Vector2(0f, 0f), new Vector2(500f, 500f));

        _game.Host.TapAt(new Vector2(250f, 250f));
        Assert.Equal(new[] { "Second" }, _clicks);

        // Changing the order after the canvases exist must take effect by the next tap, moving Low
        // from the bottom to the top.
        lowCanvas.Get<Canvas>()!.SortOrder = 2;
        _game.Host.TapAt(new Vector2(250f, 250f));
        Assert.Equal(new[] { "Second", "Low" }, _clicks);
        // The list runs from bottom to top, with equal orders in creation order, so the last entry
        // is the first to be offered a touch.
        Assert.Equal(new[] { "First", "Second", "Low" }, _scene.Canvases.Select(c => c.Owner.Name));
    }

    [Fact]
    public void Click_TouchBlockingPanelAbove_KeepsTheButtonBelowFromBeingHit()
    {
        Button below = AddButton(AddCanvas("Game"), "Below", new Vector2(0f, 0f), new Vector2(500f, 500f));
        SceneObject popup = AddCanvas("Popup", 5).AddChild("Dim");
        // BlocksTouches is left at its default, which this test relies on being true; the panel
        // has no button, so the tap is swallowed without a click.
        popup.Add(new Panel { Size = new Vector2(1080f, 1920f) });

        _game.Host.Click(below);
        Assert.Empty(_clicks);

        popup.Active = false;
        _game.Host.Click(below);
        Assert.Equal(new[] { "Below" }, _clicks);
    }

    [Fact]
    public void Slider_Drag_SetsValueFromZeroToOneClamped()
    {
        SceneObject canvas = AddCanvas("Canvas");
        Slider slider = canvas.AddChild("Volume").Add(new Slider { Position = new Vector2(140f, 900f), Size = new Vector2(800f, 60f) });
        var changes = new List<float>();
        slider.OnChanged = changes.Add;

        // The value is the finger's distance along the width: (340 - 140) / 800 = 0.25, set on the
        // press itself.
        Press(new Vector2(340f, 930f));
        Assert.Equal(0.25f, slider.Value, 5);

        // Once held, the slider follows the finger even far above its box; (2000 - 140) / 800 is
        // over 1 and is clamped.
        MoveTo(new Vector2(2000f, 100f));
        Assert.Equal(1f, slider.Value);

        MoveTo(new Vector2(-300f, 930f));
        Assert.Equal(0f, slider.Value);

        MoveTo(new Vector2(740f, 930f));
        Release();
        Assert.Equal(0.75f, slider.Value, 5);

        // A finger that moves after letting go no longer drags it.
        MoveTo(new Vector2(140f, 930f));
        // This press starts off the slider, so sliding over it afterwards must not take hold of
        // it.
        Press(new Vector2(100f, 100f));
        MoveTo(new Vector2(900f, 930f));
        Release();
        Assert.Equal(0.75f, slider.Value, 5);
        // One call for each new value, already clamped; the release and the later stray touches
        // add none.
        Assert.Equal(new[] { 0.25f, 1f, 0f, 0.75f }, changes);

        slider.Value = 3f;
        Assert.Equal(1f, slider.Value);
        slider.Value = -1f;
        Assert.Equal(0f, slider.Value);
    }
}
