using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Scenes;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;
using Velmora.Engine.Ui;
using Velmora.Platform;
using Velmora.Platform.Ads;
using Velmora.Tests.Platform;
using Velmora.Player;
using Velmora.Run;
using Velmora.Scenes;

namespace Velmora.Tests.Scenes;

/// <summary>
/// The real game scene on a headless host: fakes in the services, the entry counter reset, the scene loaded
/// and its first frame run. By default the track's own objects stay hidden, so a test lays its own hazards.
/// </summary>
internal sealed class GamePlayFixture : IDisposable
{
    /// <summary>The music every fixture plays: two seconds of a 440 Hz tone at half scale, a whole number of cycles so it loops cleanly.</summary>
    public static readonly SoundClip TestTune = new("TestTune", Enumerable.Range(0, 88200).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / 44100f)).ToArray(), 44100);

    /// <param name="simulatedAds">Use the simulated ad networks in this mode instead of the scriptable fakes.</param>
    /// <param name="scene">The scene to start in.</param>
    public GamePlayFixture(float fps = 60f, bool trackLive = false, Action<SettingsStore>? stored = null, AdsMode? simulatedAds = null, string scene = RunnerGameManager.GamePlaySceneName, string? settingsFile = null, Stream? audioOut = null)
    {
        RunnerGameManager.GamePlayCounter = 0;
        Log = new Log { ToConsole = false };
        Log.AddSink(LogLines.Add);
        Settings = new SettingsStore(settingsFile, Log, false);
        stored?.Invoke(Settings);
        Host = new HeadlessHost(Log, Settings, seed: 1, fps: fps, audioOut: audioOut);
        Game.Services.Set(MusicTrack.Of(TestTune));
        if (simulatedAds == null)
        {
            Game.Services.Set<IAdUnitAds>(Units);
            Game.Services.Set<IPlacementAds>(Placements);
        }

        Game.Services.Set<IUtcClock>(UtcClock);
        VelmoraApp.Install(Game, simulatedAds ?? AdsMode.Normal);
        Game.Services.Set<INetworkReachability>(Network);
        if (!trackLive)
        {
            Game.Scenes.RegisterReusable(RunnerGameManager.GamePlaySceneName, built => GamePlayScene.Build(built, trackLive: false), GamePlayScene.Dress);
        }

        Game.Scenes.LoadNow(scene);
        Step();
    }

    public Log Log { get; }

    public List<string> LogLines { get; } = new();

    public SettingsStore Settings { get; }

    public HeadlessHost Host { get; }

    public Game Game => Host.Game;

    public FakeNetworkReachability Network { get; } = new();

    public FakeAdUnitAds Units { get; } = new();

    public FakePlacementAds Placements { get; } = new();

    public FakeUtcClock UtcClock { get; } = new();

    /// <summary>Interstitials asked to show, from either network.</summary>
    public int InterstitialShows => Units.InterstitialShows + Placements.InterstitialShows;

    public Scene Scene => Game.Scene;

    public double Time => Game.Clock.Time;

    public RunnerGameManager RGM => Scene.Find<RunnerGameManager>()!;

    public RunnerSpeedManager RSM => Scene.Find<RunnerSpeedManager>()!;

    public RunnerScoreManager Score => Scene.Find<RunnerScoreManager>()!;

    public GamePlayTemplates Templates => Scene.Find<GamePlayTemplates>(includeInactive: true)!;

    /// <summary>The ball shown for the stored choice.</summary>
    public SceneObject Ball => RGM.Balls[Scene.Find<ChosenBall>(includeInactive: true)!.Index(RGM.Balls.Count)];

    public RunnerPlayerManager Player => Ball.Get<RunnerPlayerManager>()!;

    public BoxVolume BallBox => Ball.Get<BoxVolume>()!;

    public SceneObject Named(string name) => Scene.FindNamed(name) ?? throw new InvalidOperationException("no object " + name);

    public Button Button(string name) => Named(name).Get<Button>() ?? throw new InvalidOperationException(name + " is no button");

    public Label Label(string name) => Named(name).Get<Label>() ?? throw new InvalidOperationException(name + " is no label");

    public bool Shown(string name) => Named(name).ActiveInHierarchy;

    /// <summary>Presses and releases a shown button as a finger would (two frames).</summary>
    public void Click(string name)
    {
        Button b = Button(name);
        if (!b.Owner.ActiveInHierarchy)
        {
            throw new InvalidOperationException(name + " is not shown");
        }

        Host.Click(b);
    }

    public void Play() => Click("PlayButton");

    /// <summary>Presses CONTINUE on the game-over panel and watches the ad-unit rewarded ad to its end; the next frame grants the continue.</summary>
    public void ContinueAfterRewardedView()
    {
        FakeRewardedAd ad = Units.RewardedAd;
        if (!ad.Loaded)
        {
            ad.FinishLoad();
        }

        Click("ContinueButton");
        ad.WatchToTheEnd();
        Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs frames until the game clock has reached a time.</summary>
    public void RunUntil(double time)
    {
        while (Game.Clock.Time < time - 1e-9)
        {
            Host.Step();
        }
    }

    /// <summary>Runs frames until a condition holds, failing after a limit of game time.</summary>
    public void RunUntil(Func<bool> condition, float limitSeconds = 10f)
    {
        double end = Time + limitSeconds;
        while (!condition())
        {
            if (Time > end)
            {
                throw new TimeoutException("condition not met within " + limitSeconds + " s");
            }

            Host.Step();
        }
    }

    /// <summary>Copies a template with its own rotation at a point <paramref name="ahead"/> units in front of the ball.</summary>
    public SceneObject LayAhead(Template template, float ahead, float x = 0f, float y = 0f) =>
        Scene.Copy(template, new Vector3(x, y, Ball.Position.Z + ahead));

    /// <summary>Copies a template with its own rotation at a world point.</summary>
    public SceneObject LayAt(Template template, Vector3 position) =>
        Scene.Copy(template, position);

    /// <summary>A plain object tagged "Enemy" with a box where the ball will meet it.</summary>
    public SceneObject Enemy(float ahead, float x = 0f)
    {
        var o = new SceneObject("TestEnemy", "Enemy") { LocalPosition = new Vector3(x, 0.5f, Ball.Position.Z + ahead) };
        o.Add(new BoxVolume { Size = new Vector3(1.5f, 1f, 1f) });
        return Scene.Add(o);
    }

    public int CountNamed(string name)
    {
        int n = 0;
        foreach (SceneObject o in Scene.Objects)
        {
            if (o.Name == name && !o.Removed)
            {
                n++;
            }
        }

        return n;
    }

    public int LogCount(string line) => LogLines.Count(l => l == line);

    public int Played(string clip) => Host.SoundDevice.Played.Count(p => p == clip);

    /// <summary>The house-ad overlay of the simulated networks.</summary>
    public HouseAdOverlay Overlay => Game.Services.Get<HouseAdOverlay>();

    /// <summary>Runs frames for this many seconds of the host's unscaled clock (which runs on while an ad covers the game).</summary>
    public void RunUnscaled(double seconds)
    {
        double end = Game.Clock.UnscaledTime + seconds - 1e-9;
        while (Game.Clock.UnscaledTime < end)
        {
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
