using System.Globalization;
using System.Numerics;
using Velmora.Collection;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;
using Velmora.Engine.Ui;
using Velmora.Player;
using Velmora.Run;
using Velmora.Widgets;

namespace Velmora.Scenes;

/// <summary>
/// The ball collection: a panel in front of the main camera with a sheet of 50 balls on cards, ten to a page in
/// rows of three, four and three, seen through the camera switched to orthographic; and its canvas with the
/// header (back, title, coins), the footer (paging, page number) and the not-enough-coins message.
/// </summary>
public static class BallCollectionLayout
{
    /// <summary>Half the visible height of the orthographic view, in world units.</summary>
    public const float OrthographicSize = 4.4f;

    /// <summary>Where the sheet's window begins and ends on the canvas, between the header and the footer.</summary>
    public const float HeaderBottom = 340f;

    public const float FooterTop = 1640f;

    private const float ColumnPitch = 1.18f;
    private const float RowPitch = 1.5f;

    // The middle row's height on a page at rest. The first page opens 1.1 lower than it rests after paging; this
    // puts the two rests evenly about the window, so neither brings the cards near the header or the footer.
    private const float PageMiddle = 0.59f;

    private const float BallSize = 0.86f;
    private static readonly Vector2 CardSize = new(1.08f, 1.38f);
    private const float CardDrop = 0.18f;
    private const float CardBehind = 0.6f;
    private const float TagDrop = 0.62f;
    private static readonly Vector2 TagSize = new(184f, 62f);
    private static readonly Color Shade = new(0.3f, 0.16f, 0.7f, 0.28f);

    public static void Build(Scene scene, RunnerGameManager rgm, CameraManager cameraManager, SceneObject cameraPos, SceneObject camera, GamePlayTemplates templates)
    {
        camera.Get<Camera>()!.OrthographicSize = OrthographicSize;

        // Always live, so the screen is in order in the very frame it opens.
        SceneObject manager = scene.Create("SelectBallManager");
        SelectBallManager sbm = manager.Add(new SelectBallManager());
        BallPanelTexts texts = manager.Add(new BallPanelTexts());
        WidgetPins pins = manager.Add(new WidgetPins());

        SceneObject panel = Panel(cameraPos, camera);
        Backdrop(panel);
        SceneObject sheet = panel.AddChild("AllBall_BG");
        sheet.LocalPosition = SelectBallManager.FirstPagePlace;

        SceneObject tags = panel.AddChild("BallPriceCanvas");
        tags.Add(new Canvas { SortOrder = 4 });

        GameMeshes meshes = GameMeshes.Of(scene.Game);
        for (int i = 0; i < BallLooks.Count; i++)
        {
            Ball(sheet, i, meshes, templates.BallMaterial, out SceneObject marker, out SceneObject anchor);
            sbm.BallsGroup.Add(marker);
            Panel tag = PriceTag(tags, i, out Label owned);
            pins.Pin(owned, anchor);
            pins.Pin(tag, anchor);
            sbm.BallPrice.Add(tag.Owner);
        }

        SceneObject canvas = UiKit.CanvasRoot(scene, "BallPanelCanvas", 5);
        Header(canvas, rgm, texts);
        Footer(canvas, sbm, texts);
        canvas.Active = false;

        sbm.AllBall_BG = sheet;
        pins.ShownWith = panel;
        rgm.BallPanel = panel;
        rgm.BallPanelCanvas = canvas;
        rgm.UnlockBallMsg = sbm.UnlockBallMsg;
        cameraManager.BallPanel = panel;
    }

    /// <summary>The button that opens the collection, for the start and game-over panels; a narrow one goes without its icon.</summary>
    public static Button OpenButton(SceneObject parent, string name, Vector2 position, Vector2 size, Action open) =>
        size.X < 300f
            ? UiKit.Button(parent, name, "BALLS", position, size, Palette.Teal, open, fontSize: 56f)
            : UiKit.Button(parent, name, "BALLS", position, size, Palette.Teal, open, SpriteShape.Circle, 60f);

    /// <summary>The panel square in front of the orthographic camera, 8 ahead of the rig, so the rig stays put while it shows.</summary>
    private static SceneObject Panel(SceneObject cameraPos, SceneObject camera)
    {
        SceneObject panel = cameraPos.AddChild("BallPanel");
        Quaternion look = camera.LocalRotation;
        Vector3 eye = new(0f, RunnerGameManager.CollectionCameraHeight, camera.LocalPosition.Z);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, look);
        float along = (CameraManager.FollowDistance - eye.Z) / forward.Z;
        panel.LocalPosition = eye + forward * along;
        panel.LocalRotation = look;
        panel.Add(new BallPanelManager());
        panel.Active = false;
        return panel;
    }

    /// <summary>A soft gradient behind the sheet, with a few pale rounds; it also takes stray taps.</summary>
    private static void Backdrop(SceneObject panel)
    {
        SceneObject back = panel.AddChild("BallPanelBackdrop");
        back.LocalPosition = new Vector3(0f, 0f, 5f);
        var size = new Vector2(7f, 11f);
        back.Add(new MeshRenderer(Gradient(size, Color.Hex("#F1EBFF"), Color.Hex("#D9ECFF")), new Material("BallPanelBackdrop", Color.White) { Unlit = true }));
        back.Add(new BoxVolume { Size = new Vector3(size.X, size.Y, 0.1f) });

        (Vector2 At, float Size)[] rounds = { (new(-2.1f, 3.1f), 2.4f), (new(2.3f, 0.6f), 3f), (new(-1.8f, -2.6f), 2.2f), (new(1.6f, -3.9f), 1.6f) };
        for (int i = 0; i < rounds.Length; i++)
        {
            SceneObject r = back.AddChild("BackdropRound");
            r.LocalPosition = new Vector3(rounds[i].At.X, rounds[i].At.Y, -0.1f);
            r.Add(new Sprite { Shape = SpriteShape.Circle, Size = new Vector2(rounds[i].Size), Color = new Color(1f, 1f, 1f, 0.45f), Billboard = true });
        }
    }

    /// <summary>Ball i on its card: the tappable object (its volume covers the card), its look, marker and tag anchor.</summary>
    private static void Ball(SceneObject sheet, int i, GameMeshes meshes, Material material, out SceneObject marker, out SceneObject anchor)
    {
        SceneObject ball = sheet.AddChild(SelectBallManager.BallName(i));
        ball.LocalPosition = Slot(i);
        ball.Add(new BoxVolume { Size = new Vector3(CardSize.X, CardSize.Y, 1f), Center = new Vector3(0f, -CardDrop, 0f) });
        ball.Add(new BallClick());

        CardSprite(ball, "CardShadow", new Vector2(0.035f, -CardDrop - 0.045f), CardSize, new Color(0.24f, 0.16f, 0.5f, 0.16f));
        marker = CardSprite(ball, "Marker", new Vector2(0f, -CardDrop), CardSize + new Vector2(0.13f), Palette.Gold);
        marker.Active = false;
        CardSprite(ball, "Card", new Vector2(0f, -CardDrop), CardSize, Palette.Card);

        SceneObject look = ball.AddChild("Look");
        look.LocalScale = new Vector3(BallSize);
        look.Add(new MeshRenderer(meshes.Ball(i), material));
        look.Add(new VisualSpin { DegreesPerSecond = 35f });

        anchor = ball.AddChild("PriceAnchor");
        anchor.LocalPosition = new Vector3(0f, -TagDrop, 0f);
    }

    /// <summary>Where ball i sits on the sheet: pages one page height apart downwards, rows of three, four and three.</summary>
    private static Vector3 Slot(int i)
    {
        int page = i / 10;
        int slot = i % 10;
        (int row, int column, int inRow) = slot switch
        {
            < 3 => (0, slot, 3),
            < 7 => (1, slot - 3, 4),
            _ => (2, slot - 7, 3),
        };
        float x = (column - (inRow - 1) * 0.5f) * ColumnPitch;
        float y = PageMiddle + RowPitch * (1 - row) - page * SelectBallManager.PageHeight;
        return new Vector3(x, y, 0f);
    }

    private static SceneObject CardSprite(SceneObject ball, string name, Vector2 at, Vector2 size, Color color)
    {
        SceneObject o = ball.AddChild(name);
        o.LocalPosition = new Vector3(at.X, at.Y, CardBehind);
        o.Add(new Sprite { Shape = SpriteShape.RoundedRectangle, Size = size, Color = color, Billboard = true });
        return o;
    }

    /// <summary>Ball i's tag: "FREE" for the first ten, else a coin and the price with a lock badge; an "OWNED" note lies beneath.</summary>
    private static Panel PriceTag(SceneObject tags, int i, out Label owned)
    {
        string n = i.ToString(CultureInfo.InvariantCulture);
        owned = UiKit.Label(tags, "Owned_" + n, "OWNED", Vector2.Zero, TagSize, 38f, Palette.Green);
        if (i < SelectBallManager.FreeBalls)
        {
            Panel free = UiKit.Panel(tags, "Price_" + n, Vector2.Zero, TagSize, Palette.Green, TagSize.Y * 0.5f, blocksTouches: false);
            UiKit.Label(free.Owner, "PriceText_" + n, "FREE", Vector2.Zero, TagSize, 42f, Color.White);
            return free;
        }

        Panel tag = UiKit.Panel(tags, "Price_" + n, Vector2.Zero, TagSize, Palette.GoldLight, TagSize.Y * 0.5f, blocksTouches: false, border: Palette.GoldDark);
        UiKit.Icon(tag.Owner, "PriceCoin_" + n, SpriteShape.Coin, new Vector2(14f, 9f), new Vector2(44f, 44f), Color.White);
        UiKit.Label(tag.Owner, "PriceText_" + n, SelectBallManager.Price.ToString(CultureInfo.InvariantCulture), new Vector2(62f, 0f), new Vector2(108f, TagSize.Y), 44f, Palette.Ink);
        // The lock sits in the card's top corner, above the tag.
        Panel badge = UiKit.Panel(tag.Owner, "Lock_" + n, new Vector2(TagSize.X * 0.5f + 62f, TagSize.Y * 0.5f - 250f), new Vector2(60f, 60f), Palette.InkSoft, 30f, blocksTouches: false);
        UiKit.Icon(badge.Owner, "LockIcon_" + n, SpriteShape.Lock, new Vector2(8f, 8f), new Vector2(44f, 44f), Color.White);
        return tag;
    }

    private static void Header(SceneObject canvas, RunnerGameManager rgm, BallPanelTexts texts)
    {
        UiKit.Panel(canvas, "BallHeaderShade", new Vector2(0f, HeaderBottom - 4f), new Vector2(Canvas.Width, 14f), Shade, 0f, blocksTouches: false);
        Panel header = UiKit.Panel(canvas, "BallHeader", Vector2.Zero, new Vector2(Canvas.Width, HeaderBottom), Palette.Title, 0f);
        SceneObject h = header.Owner;
        UiKit.IconButton(h, "BallBackButton", SpriteShape.ArrowLeft, new Vector2(36f, 48f), 132f, Palette.Orange, rgm.SELECT_BALL_BACK)
            .Shortcut = ButtonShortcut.Back;
        UiKit.Label(h, "BallTitle", "BALLS", new Vector2(0f, 40f), new Vector2(Canvas.Width, 150f), 116f, Color.White, shadow: Palette.TextShadow);
        UiKit.Label(h, "BallHint", "TAP A BALL TO ROLL WITH IT", new Vector2(0f, 220f), new Vector2(Canvas.Width, 80f), 44f, Color.Hex("#E6DDFF"));

        var pillSize = new Vector2(280f, 100f);
        Panel pill = UiKit.Panel(h, "BallCoins", new Vector2(Canvas.Width - 36f - pillSize.X, 64f), pillSize, Palette.Pill, 50f, blocksTouches: false, border: Palette.GoldDark);
        UiKit.Icon(pill.Owner, "BallCoinsIcon", SpriteShape.Coin, new Vector2(18f, 16f), new Vector2(68f, 68f), Color.White);
        texts.Coins = UiKit.Label(pill.Owner, "BallCoinsText", "0", new Vector2(96f, 0f), new Vector2(pillSize.X - 120f, pillSize.Y), 58f, Palette.Ink, TextAlign.Right);
        // Five digits already run past the pill at full size.
        texts.Coins.ShrinkToFit = true;
    }

    private static void Footer(SceneObject canvas, SelectBallManager sbm, BallPanelTexts texts)
    {
        UiKit.Panel(canvas, "BallFooterShade", new Vector2(0f, FooterTop - 10f), new Vector2(Canvas.Width, 14f), Shade, 0f, blocksTouches: false);
        Panel footer = UiKit.Panel(canvas, "BallFooter", new Vector2(0f, FooterTop), new Vector2(Canvas.Width, Canvas.Height - FooterTop), Palette.Title, 0f);
        SceneObject f = footer.Owner;
        float height = Canvas.Height - FooterTop;
        const float button = 170f;
        float top = (height - button) * 0.5f;
        sbm.PrevButton = PageButton(f, BallClick.PrevButtonName, SpriteShape.ArrowLeft, new Vector2(36f, top), button);
        sbm.NextButton = PageButton(f, BallClick.NextButtonName, SpriteShape.ArrowRight, new Vector2(Canvas.Width - 36f - button, top), button);
        texts.Page = UiKit.Label(f, "BallPageText", "PAGE 1 OF 5", new Vector2(0f, 0f), new Vector2(Canvas.Width, height), 50f, Color.White);

        var size = new Vector2(Canvas.Width - 2f * (36f + button + 22f), height - 36f);
        Panel msg = UiKit.Panel(f, "UnlockBallMsg", new Vector2((Canvas.Width - size.X) * 0.5f, 18f), size, Palette.Red, 44f, blocksTouches: false, border: Color.White);
        SceneObject m = msg.Owner;
        UiKit.Label(m, "UnlockBallMsgTitle", "NOT ENOUGH COINS", new Vector2(0f, 16f), new Vector2(size.X, 60f), 44f, Color.White);
        float mid = size.X * 0.5f;
        UiKit.Icon(m, "UnlockBallMsgCoin", SpriteShape.Coin, new Vector2(mid - 96f, 90f), new Vector2(70f, 70f), Color.White);
        sbm.MsgTextValue = UiKit.Label(m, "MsgTextValue", "400", new Vector2(mid - 14f, 80f), new Vector2(190f, 90f), 76f, Color.White, TextAlign.Left);
        sbm.MsgTextValue.ShrinkToFit = true;
        UiKit.Label(m, "UnlockBallMsgMore", "MORE TO UNLOCK", new Vector2(0f, 172f), new Vector2(size.X, 44f), 34f, Color.Hex("#FFE3E8"));
        m.Active = false;
        sbm.UnlockBallMsg = m;
    }

    /// <summary>A paging button: its click is a tap released on its object, recorded by its <see cref="BallClick"/>.</summary>
    private static SceneObject PageButton(SceneObject parent, string name, SpriteShape arrow, Vector2 at, float size)
    {
        Button b = UiKit.IconButton(parent, name, arrow, at, size, Palette.Orange, null);
        BallClick click = b.Owner.Add(new BallClick());
        b.OnClick = click.OnTapReleased;
        return b.Owner;
    }

    /// <summary>A quad facing the panel's viewer, coloured from top to bottom.</summary>
    private static Mesh Gradient(Vector2 size, Color top, Color bottom)
    {
        float x = size.X * 0.5f;
        float y = size.Y * 0.5f;
        Vector3[] v = { new(-x, y, 0f), new(x, y, 0f), new(x, -y, 0f), new(-x, -y, 0f) };
        Vector3[] n = { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        Color[] c = { top, top, bottom, bottom };
        // Both windings: drawn whichever way the backend culls.
        int[] idx = { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 };
        return new Mesh("BallPanelBackdrop", v, n, idx, c);
    }
}
