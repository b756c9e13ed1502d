using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;

namespace Velmora.FrontEnd;

/// <summary>Shows the latest notice on its pill for a moment in real time (so it also fades over a paused run).</summary>
public sealed class NoticeToast : Behaviour
{
    /// <summary>How long a notice stays, in seconds.</summary>
    public const float ShowSeconds = 1.8f;

    private const float FadeSeconds = 0.3f;

    public Label? Text;
    public UiElement? Pill;

    private Notices? _notices;
    private int _seen;
    private float _left;

    public override void OnEnter()
    {
        _notices = Notices.Of(Game);
        _seen = _notices.Posted;
        SetAlpha(0f);
    }

    public override void OnFrame()
    {
        if (_notices!.Posted != _seen)
        {
            _seen = _notices.Posted;
            _left = ShowSeconds;
            if (Text != null)
            {
                Text.Text = _notices.Text;
            }
        }

        _left = MathF.Max(0f, _left - Clock.UnscaledDeltaTime);
        SetAlpha(MathF.Min(1f, _left / FadeSeconds));
    }

    /// <summary>Whether a notice is on screen.</summary>
    public bool Showing => _left > 0f;

    private void SetAlpha(float a)
    {
        if (Pill != null)
        {
            Pill.Alpha = a;
        }
    }
}
