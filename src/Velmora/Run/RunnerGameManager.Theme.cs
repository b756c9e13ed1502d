using Velmora.Engine.Rendering;

namespace Velmora.Run;

/// <summary>The day and night looks and their four buttons.</summary>
/// <remarks>The buttons' handlers belong to the game manager, so they sit with it in Run/; the colours
/// themselves are worked out by Theme/ColorManager.</remarks>
public sealed partial class RunnerGameManager
{
    partial void ApplyStoredTheme() => ApplyStoredLook();

    partial void ShowThemeButtons() => ShowStoredThemeButtons();

    /// <summary>Applies the stored look, the hole sprite's colour included.</summary>
    internal void ApplyStoredLook()
    {
        bool night = IsNightStored();
        ApplyLook(night);
        Sprite? hole = RunnerHole?.GetInChildren<Sprite>();
        if (hole != null)
        {
            hole.Color = night ? Color.White : Color.Black;
        }
    }

    /// <summary>Shows the pair of theme buttons that switches away from the stored look.</summary>
    internal void ShowStoredThemeButtons()
    {
        bool night = IsNightStored();
        SetShown(SunButton, night);
        SetShown(GO_SunButton, night);
        SetShown(StarMoonButton, !night);
        SetShown(GO_StarMoonButton, !night);
    }

    /// <summary>The start panel's sun button: day look.</summary>
    public void SUN()
    {
        GiveClickFeedback();
        ApplyLook(false);
        SetShown(SunButton, false);
        SetShown(StarMoonButton, true);
        Store.SetText(StoredKeys.Theme, "Day");
    }

    /// <summary>The start panel's star-and-moon button: night look.</summary>
    public void STAR_MOON()
    {
        GiveClickFeedback();
        ApplyLook(true);
        SetShown(SunButton, true);
        SetShown(StarMoonButton, false);
        Store.SetText(StoredKeys.Theme, "Night");
    }

    /// <summary>The game-over panel's sun button: day look.</summary>
    public void GO_SUN()
    {
        GiveClickFeedback();
        ApplyLook(false);
        SetShown(GO_SunButton, false);
        SetShown(GO_StarMoonButton, true);
        Store.SetText(StoredKeys.Theme, "Day");
    }

    /// <summary>The game-over panel's star-and-moon button: night look.</summary>
    public void GO_STAR_MOON()
    {
        GiveClickFeedback();
        ApplyLook(true);
        SetShown(GO_SunButton, true);
        SetShown(GO_StarMoonButton, false);
        Store.SetText(StoredKeys.Theme, "Night");
    }

    private bool IsNightStored() => Store.GetText(StoredKeys.Theme) == "Night";

    /// <summary>Surfaces, background and fog in black for night, white for day; fog on in both.</summary>
    private void ApplyLook(bool night)
    {
        Color c = night ? Color.Black : Color.White;
        if (Surface_1 != null)
        {
            Surface_1.Color = c;
        }

        if (Surface_2 != null)
        {
            Surface_2.Color = c;
        }

        if (Surface_3 != null)
        {
            Surface_3.Color = c;
        }

        Camera? cam = CameraBG?.Get<Camera>();
        if (cam != null)
        {
            cam.Background = c;
        }

        CurrentScene.Fog.Color = c;
        CurrentScene.Fog.Enabled = true;
        Theme.FocusRingLook.Apply(Game.Focus, night);
    }
}
