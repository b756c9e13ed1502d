/*
 * Builds the panel shown before a run and connects it to the RunnerGameManager in both directions:
 * buttons call the manager's methods, and the manager receives the objects it has to show, hide or
 * animate. Build lays out the screen from shared helpers, Difficulty adds the chooser card, and
 * the references are stored at the end. It also puts the DeviceHints component on the manager's
 * object, where PauseLayout looks for it, so this build comes before that one. Unlike the pause
 * and settings panels, this one is not deactivated here.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>The start panel: title, the big PLAY button, the hand hint, the difficulty chooser, settings and theme buttons.</summary>
public static class StartLayout
{
    /// <summary>The hand hint's looping side-to-side clip.</summary>
    public const string HandClip = "HandMove";

    public static void Build(SceneObject canvas, RunnerGameManager rgm)
    {
        Panel panel = UiKit.Screen(canvas, "GamePlayPanel");
        SceneObject root = panel.Owner;
        UiKit.Label(root, "Title", "VELMORA", new Vector2(0f, 250f), new Vector2(Canvas.Width, 190f), 170f, Palette.Title, shadow: Palette.TextShadow);
        UiKit.Label(root, "Tagline", "ROLL - DODGE - COLLECT", new Vector2(0f, 440f), new Vector2(Canvas.Width, 70f), 50f, Palette.ScoreText, shadow: Palette.TextShadow);

        var playSize = new Vector2(520f, 190f);
        UiKit.Button(root, "PlayButton", "PLAY", new Vector2((Canvas.Width - playSize.X) * 0.5f, 820f), playSize, Palette.Green, rgm.PLAY, SpriteShape.Play, 100f)
            .Shortcut = ButtonShortcut.Confirm;
        // Beside the ball, which rests just below PLAY.
        BallCollectionLayout.OpenButton(root, "BallsButton", new Vector2(48f, 1060f), new Vector2(330f, 116f), rgm.SELECT_BALL_GAME_PLAY);

        // Starting at 90 and taking 180 off the canvas width leaves the same margin of 90 on both
        // sides.
        OutboundButtons.Row(root, "Start", new Vector2(90f, 1458f), Canvas.Width - 180f, rgm, 100f);
        OutboundButtons.Partners(root, "Start", Canvas.Width * 0.5f, 64f, ("FREE GAMES", rgm.StartBtnClick), ("PLAY QUIZ", rgm.Qureka_btn_click));

        Image hand = UiKit.ShadowedIcon(root, "Hand", SpriteShape.Hand, new Vector2((Canvas.Width - 150f) * 0.5f, 1192f), new Vector2(150f, 150f), Color.White);
        // Swings 200 to the left, across to 200 on the right and back. The middle stretch is twice
        // as long and takes twice the time (1.4 against 0.7 seconds), so the average pace stays
        // even, and starting and ending at zero makes the loop seamless.
        hand.Owner.Add(new AnimationPlayer { PlayOnEnter = HandClip }).AddClip(new Clip(HandClip, true, new AnimationTrack("", TrackProperty.Position,
            new Keyframe(0f, Vector3.Zero),
            new Keyframe(0.7f, new Vector3(-200f, 0f, 0f)),
            new Keyframe(2.1f, new Vector3(200f, 0f, 0f)),
            new Keyframe(2.8f, Vector3.Zero))));
        var hintSize = new Vector2(640f, 84f);
        // Sits just under the hand, which ends at 1192 + 150 = 1342, and lets touches through.
        Panel hint = UiKit.Panel(root, "HandHint", new Vector2((Canvas.Width - hintSize.X) * 0.5f, 1346f), hintSize, Palette.Pill, 42f, blocksTouches: false, border: Palette.PillEdge);
        // PointerSteer is only the starting text; the label is handed to DeviceHints below.
        Label hintText = UiKit.Label(hint.Owner, "HandHintText", FrontEnd.DeviceHints.PointerSteer, Vector2.Zero, hintSize, 44f, Palette.Ink);
        // The hint's text is not fixed, so a longer one has to shrink to stay inside the 640-wide
        // pill.
        hintText.ShrinkToFit = true;

        SceneObject chooser = Difficulty(root, rgm);

        // Mirrors the theme buttons: 36 from the right edge, as they are 36 from the left.
        UiKit.IconButton(root, "SettingsButton", SpriteShape.Gear, new Vector2(Canvas.Width - 36f - 132f, 48f), 132f, Palette.Purple, rgm.Settings);
        // One of the pair is shown every frame, the one that switches away from the stored look.
        Button sun = UiKit.IconButton(root, "SunButton", SpriteShape.Sun, new Vector2(36f, 48f), 132f, Palette.Orange, rgm.SUN);
        // Shares the sun button's exact place and size, so the two must not be visible together.
        Button moon = UiKit.IconButton(root, "StarMoonButton", SpriteShape.Moon, new Vector2(36f, 48f), 132f, Palette.Ink, rgm.STAR_MOON);
        // Both start hidden; the manager gets the two objects below to switch between them.
        sun.Owner.Active = false;
        moon.Owner.Active = false;

        rgm.Owner.Add(new FrontEnd.DeviceHints { StartHint = hintText });
        rgm.GamePlayPanel = root;
        rgm.HandAnim = hand.Owner;
        rgm.RunnerGameMode = chooser;
        rgm.SunButton = sun.Owner;
        rgm.StarMoonButton = moon.Owner;
    }

    /// <summary>
    /// Returns the card's object rather than storing it, so that Build can hand it to the manager
    /// with the other references.
    /// </summary>
    private static SceneObject Difficulty(SceneObject root, RunnerGameManager rgm)
    {
        var size = new Vector2(900f, 270f);
        Panel card = UiKit.Panel(root, "RunnerGameMode", new Vector2((Canvas.Width - size.X) * 0.5f, 1596f), size, Palette.Pill, 56f, border: Palette.PillEdge);
        UiKit.Label(card.Owner, "DifficultyTitle", "DIFFICULTY", new Vector2(0f, 18f), new Vector2(size.X, 70f), 48f, Palette.InkSoft);
        var button = new Vector2(262f, 126f);
        // Splits the leftover width into four equal gaps: (900 - 786) / 4 = 28.5. The buttons then
        // start at 28.5, 319 and 609.5, and the last ends at 871.5, again 28.5 from the edge.
        float gap = (size.X - 3f * button.X) / 4f;
        UiKit.Button(card.Owner, "EasyButton", "EASY", new Vector2(gap, 110f), button, Palette.Green, rgm.EASY, fontSize: 52f);
        UiKit.Button(card.Owner, "MediumButton", "MEDIUM", new Vector2(gap * 2f + button.X, 110f), button, Palette.Orange, rgm.MEDIUM, fontSize: 52f);
        UiKit.Button(card.Owner, "HardButton", "HARD", new Vector2(gap * 3f + button.X * 2f, 110f), button, Palette.Red, rgm.HARD, fontSize: 52f);
        return card.Owner;
    }
}
