using System.Numerics;
using Velmora.Desktop;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Replays;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;
using Velmora.Engine.Ui;
using Velmora.Platform.Ads;
using Velmora.Replay;
using Velmora.Run;
using Velmora.Scenes;
using Velmora.Tests.Scenes;
using Velmora.Tests.Sound;

namespace Velmora.Tests.Replay;

// The game scene counts its entries in a shared static: these games must not run beside the other game-scene tests.
[Collection(GamePlayCollection.Name)]
public sealed class RunReplayTests
{
    /// <summary>A live game that records its runs, stepped by hand at any frame time.</summary>
    private sealed class RecordedGame : IDisposable
    {
        public RecordedGame(string? folder = null, ulong seed = 3, ISoundDevice? sound = null)
        {
            Log = new Log { ToConsole = false };
            Settings = new SettingsStore(folder == null ? null : Path.Combine(folder, SettingsStore.FileName), Log, writeInBackground: false);
            Host = new HeadlessHost(Log, Settings, seed: seed, sound: sound);
            VelmoraApp.Install(Game, AdsMode.Fill);
            Recorder = RunRecorder.Install(Game, new ReplayFiles(folder, Log));
            RunnerGameManager.GamePlayCounter = 0;
            Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
        }

        public Log Log { get; }

        public SettingsStore Settings { get; }

        public HeadlessHost Host { get; }

        public Game Game => Host.Game;

        public RunRecorder Recorder { get; }

        public void Dispose() => Host.Dispose();
    }

    private static Button ButtonNamed(Game game, string name) =>
        game.Scene.Objects.First(o => o.Name == name && o.ActiveInHierarchy).Get<Button>()!;

    private static float[] FrameTimes(string pattern) => pattern switch
    {
        "10" => [1f / 10f],
        "60" => [1f / 60f],
        "144" => [1f / 144f],
        // Uneven frames, one beyond the clamp, as a busy desktop gives them.
        _ => [1f / 60f, 1f / 144f, 1f / 30f, 0.05f, 1f / 60f, 0.5f, 1f / 90f, 0.013f],
    };

    /// <summary>
    /// Plays PLAY, then steers left and right until the run has ended or the time is up; the ball's path per frame.
    /// With <paramref name="by"/> "keys" PLAY is reached by Tab and Enter and the arrows are held; with "stick" a
    /// plugged-in pad's D-pad and A press PLAY and its stick steers, part way and to the rim.
    /// </summary>
    private static List<Vector3> PlayScripted(RecordedGame g, float[] times, double seconds, bool pressPlay = true, string by = "touch")
    {
        var path = new List<Vector3>();
        int frame = 0;
        bool played = !pressPlay;
        bool navigated = false;
        ScriptedKeys keys = g.Host.Keys;
        if (by == "stick" && keys.PadName == null)
        {
            keys.Connect("Velmora test pad");
        }

        while (g.Game.Clock.UnscaledTime < seconds)
        {
            double t = g.Game.Clock.UnscaledTime;
            if (!played && t > 1.0)
            {
                if (by == "touch")
                {
                    played = true;
                    g.Host.Touch.Tap(ButtonNamed(g.Game, "PlayButton").CanvasCenter);
                }
                else if (!navigated)
                {
                    // The first navigation key brings the ring up; the press comes a frame later.
                    navigated = true;
                    Tap(keys, by, Key.Tab, PadButton.Down);
                }
                else
                {
                    played = true;
                    Tap(keys, by, Key.Enter, PadButton.A);
                }
            }
            else if (played)
            {
                // Held at one edge for 1.3 s, then the other, lifted now and then.
                int phase = (int)(t / 1.3);
                bool lifted = phase % 4 == 3;
                bool left = phase % 2 == 0;
                switch (by)
                {
                    case "keys":
                        Hold(keys, Key.Left, !lifted && left);
                        Hold(keys, Key.Right, !lifted && !left);
                        break;
                    case "stick":
                        keys.SetStick(lifted ? Vector2.Zero : new Vector2(left ? -0.7f : 1f, 0.1f));
                        break;
                    default:
                        if (lifted)
                        {
                            g.Host.Touch.Release();
                        }
                        else
                        {
                            g.Host.Touch.Press(new Vector2(left ? 150f : 930f, 1300f + (float)(t % 1.0) * 40f));
                        }

                        break;
                }
            }

            g.Game.Frame(times[frame++ % times.Length]);
            path.Add(g.Game.Scene.Find<RunnerGameManager>()!.Balls[0].Position);
        }

        return path;
    }

    private static void Tap(ScriptedKeys keys, string by, Key key, PadButton button)
    {
        if (by == "stick")
        {
            keys.Tap(button);
        }
        else
        {
            keys.Tap(key);
        }
    }

    private static void Hold(ScriptedKeys keys, Key key, bool down)
    {
        if (down)
        {
            keys.Press(key);
        }
        else
        {
            keys.Release(key);
        }
    }

    [Theory]
    [InlineData("10")]
    [InlineData("60")]
    [InlineData("144")]
    [InlineData("mixed")]
    // Recorded with a banner along the bottom, watched without one: the touches are the game's, not the screen's.
    [InlineData("60", true)]
    // Steered by held arrow keys, and by a gamepad's stick; the run before was started by keys or the pad too.
    [InlineData("60", false, "keys")]
    [InlineData("mixed", false, "keys")]
    [InlineData("60", false, "stick")]
    [InlineData("mixed", true, "stick")]
    public void RecordedRun_PlayedBackInAFreshGame_FollowsTheSamePathAndEndsTheSame(string pattern, bool bannerUp = false, string by = "touch")
    {
        RunReplay replay;
        List<Vector3> recorded;
        using (var g = new RecordedGame())
        {
            if (bannerUp)
            {
                g.Game.Viewport = new GameViewport(0f, 180f);
            }

            // A first run, left after a few seconds as RETRY leaves it (a load at the end of a frame), so the run
            // recorded begins mid-session: the clock, the fixed-step remainder and the random numbers are well on.
            PlayScripted(g, FrameTimes(pattern), 6.0, by: by);
            g.Game.Scenes.Load(RunnerGameManager.GamePlaySceneName);
            recorded = PlayScripted(g, FrameTimes(pattern), 46.0, pressPlay: false, by: by);
            // The first frame is the old run's last (the load comes at its end).
            recorded.RemoveAt(0);
            g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
            replay = g.Recorder.Files.Last!;
        }

        // Through its file, as a later start would read it.
        replay = RunReplay.Parse(replay.ToBytes(), out string? problem)!;
        Assert.Null(problem);
        Assert.True(replay.Frames > 0 && replay.Frames <= recorded.Count);

        using ReplayGame played = ReplayGame.Start(replay, new Log { ToConsole = false });
        for (int i = 0; i < replay.Frames; i++)
        {
            played.Game.Frame(0f);
            Assert.Equal(recorded[i], played.Game.Scene.Find<RunnerGameManager>()!.Balls[0].Position);
        }

        Assert.True(played.Finished);
        RunnerScoreManager score = played.Watch.Score!;
        Assert.Equal(replay.Score, score.ScoreValue);
        Assert.Equal(replay.Coins, score.CoinValue);
        Assert.Equal(replay.Diamonds, score.DiamondValue);
        Assert.Equal(replay.Hearts, score.HeartValue);
        Assert.True(played.Matches);
        Assert.True(replay.Score > 1f);
        // The ball went to both sides, so the steering (by whatever device) was played back, not just the start.
        Assert.True(recorded.Min(p => p.X) < -1f && recorded.Max(p => p.X) > 1f);

        // Played out, the picture holds: the host's time runs on, the run's does not.
        Vector3 last = recorded[replay.Frames - 1];
        for (int i = 0; i < 30; i++)
        {
            played.Game.Frame(1f / 60f);
        }

        Assert.Equal(last, played.Game.Scene.Find<RunnerGameManager>()!.Balls[0].Position);
        Assert.Equal(replay.Score, score.ScoreValue);
    }

    /// <summary>
    /// What a frame of a run played by keys or a pad left: the ball, the pause, the ring and what it rings (an ad in
    /// front is the platform's, which a replay shows only as covered frames).
    /// </summary>
    private static (Vector3 Ball, bool Paused, bool Ring, string? Focused) Seen(Game game)
    {
        RunnerGameManager rgm = game.Scene.Find<RunnerGameManager>()!;
        return (rgm.Balls[0].Position, rgm.pause, game.Focus.Visible, game.Covered ? "(an ad)" : game.Focus.FocusedWidget?.Owner.Name);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("stick")]
    public void RunNavigatedAndPausedByKeysOrPad_PlaysBackTheSameRingPausesAndPath(string by)
    {
        RunReplay replay;
        var recorded = new List<(Vector3 Ball, bool Paused, bool Ring, string? Focused)>();
        int resumed = int.MaxValue;
        bool pad = by == "stick";
        using (var g = new RecordedGame())
        {
            ScriptedKeys keys = g.Host.Keys;
            if (pad)
            {
                // Plugged in before the run's scene loads, so the run begins with it.
                keys.Connect("Velmora test pad");
                g.Host.Step();
                g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
            }

            RunnerGameManager rgm = g.Game.Scene.Find<RunnerGameManager>()!;
            for (int frame = 0; frame < 1500; frame++)
            {
                switch (frame)
                {
                    case 60:
                        Tap(keys, by, Key.Down, PadButton.Down);
                        break;
                    case 61:
                        Tap(keys, by, Key.Enter, PadButton.A);
                        break;
                    case 300:
                        // Pause from the run, move the ring on the pause card, go back into the run.
                        Tap(keys, by, Key.Escape, PadButton.Start);
                        break;
                    case 360:
                        Tap(keys, by, Key.Tab, PadButton.Down);
                        break;
                    case >= 420 when frame % 30 == 0 && rgm.pause:
                        // Back closes the pause's ad once it offers its close, then resumes the run.
                        Tap(keys, by, Key.Escape, PadButton.B);
                        break;
                    case >= 420 when resumed == int.MaxValue && !rgm.pause:
                        resumed = frame;
                        break;
                }

                bool right = frame is >= 180 and < 300;
                bool left = frame >= resumed + 20 && frame < resumed + 300;
                if (pad)
                {
                    keys.SetStick(new Vector2(right ? 1f : left ? -0.6f : 0f, 0f));
                }
                else
                {
                    Hold(keys, Key.Right, right);
                    Hold(keys, Key.Left, left);
                }

                g.Game.Frame(1f / 60f);
                recorded.Add(Seen(g.Game));
            }

            Assert.Contains(recorded, f => f.Paused && f.Ring && f.Focused is not null and not "(an ad)");
            Assert.True(resumed < 1100);
            Assert.False(recorded[^1].Paused);
            g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
            replay = RunReplay.Parse(g.Recorder.Files.Last!.ToBytes(), out string? problem)!;
            Assert.Null(problem);
        }

        // Kept up to the crash that ended it, if one did.
        Assert.True(replay.Frames > resumed + 100 && replay.Frames <= recorded.Count);
        var log = new Log { ToConsole = false };
        var lines = new List<string>();
        log.AddSink(lines.Add);
        using ReplayGame played = ReplayGame.Start(replay, log);
        for (int i = 0; i < replay.Frames; i++)
        {
            played.Game.Frame(0f);
            Assert.Equal(recorded[i], Seen(played.Game));
        }

        Assert.True(played.Matches, played.Summary());
        // The pad was plugged in when the run began: the replay does not plug it in again.
        Assert.Equal(pad, replay.Start.PadConnected);
        Assert.DoesNotContain(lines, l => l.StartsWith("gamepad", StringComparison.Ordinal));
    }

    [Fact]
    public void Tape_KeepsKeysAndPad_OnlyWhenTheyChangeOrArePressed()
    {
        var tape = new FrameTape();
        var keys = new KeyPadState();
        var frame = new ReplayFrame { FrameTime = 1f / 60f, Touch = new TouchState(false, new Vector2(5f, 6f), false, false) };
        tape.Append(frame, keys);
        int first = tape.Bytes.Length;
        tape.Append(frame, keys);
        // Nothing new: the frame is its flags byte alone.
        Assert.Equal(first + 1, tape.Bytes.Length);

        keys.BeginFrame();
        keys.SetPad(true, "Velmora test pad");
        keys.SetKey(Key.Right, true, presses: 2, repeats: 1);
        keys.SetPadButton(PadButton.A, true, presses: 1);
        keys.SetStick(new Vector2(0.5f, -0.25f));
        tape.Append(frame, keys);
        keys.BeginFrame();
        tape.Append(frame, keys);

        var reader = new FrameTape.Reader(tape.Bytes.ToArray());
        var read = new KeyPadState();
        Assert.True(reader.TryNext(out _, read));
        Assert.True(reader.TryNext(out _, read));
        Assert.False(read.PadConnected);
        Assert.True(reader.TryNext(out _, read));
        Assert.Equal(("Velmora test pad", true, 2, 3, true, 1), (read.PadName, read.Held(Key.Right), read.Presses(Key.Right), read.Steps(Key.Right), read.Held(PadButton.A), read.Presses(PadButton.A)));
        Assert.Equal(new Vector2(0.5f, -0.25f), read.Stick);
        Assert.True(read.AnyKeyPressed && read.AnyPadPressed);
        // The presses were that frame's; what is held stays.
        Assert.True(reader.TryNext(out _, read));
        Assert.Equal((true, 0, true, 0, false), (read.Held(Key.Right), read.Presses(Key.Right), read.Held(PadButton.A), read.Presses(PadButton.A), read.AnyKeyPressed));
        Assert.True(reader.AtEnd);
    }

    [Fact]
    public void Replay_OfARunContinuedThroughARewardedAd_StoresNothingAndAsksForNoAd()
    {
        string folder = Directory.CreateTempSubdirectory("velmora-replay-").FullName;
        try
        {
            using (var g = new RecordedGame(folder))
            {
                PlayScripted(g, FrameTimes("60"), 40.0);
                Assert.True(g.Game.Scene.Find<RunnerGameManager>()!.GameOverPanel!.Active);
                ContinueThroughAd(g);
                PlayScripted(g, FrameTimes("mixed"), 90.0, pressPlay: false);
                Assert.True(g.Game.Scene.Find<RunnerGameManager>()!.GameOverPanel!.Active);
                g.Recorder.Files.WaitUntilWritten();
            }

            Dictionary<string, byte[]> before = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);
            RunReplay best = ReplayFiles.Load(Path.Combine(folder, ReplayFiles.BestName), null, out _)!;
            Assert.True(CoveredFrames(best) > 0);

            using (ReplayGame played = ReplayGame.Start(best, new Log { ToConsole = false }))
            {
                played.RunToEnd();
                Assert.True(played.Matches, played.Summary());
                Assert.Null(played.Game.Services.TryGet<HouseAdOverlay>());
                Assert.Null(played.Game.Settings.FilePath);
                // The ad the run saw comes back as frames covered by it; CONTINUE's ask ends at the replay's platform, which shows nothing.
                Assert.Equal(1, played.Platform.Refused);
            }

            Dictionary<string, byte[]> after = Directory.GetFiles(folder).ToDictionary(f => f, File.ReadAllBytes);
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            Assert.All(before, kv => Assert.Equal(kv.Value, after[kv.Key]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>CONTINUE on the game-over panel, then the rewarded ad watched to its end and closed.</summary>
    private static void ContinueThroughAd(RecordedGame g)
    {
        g.Host.Touch.Release();
        g.Host.Step();
        g.Host.Click(ButtonNamed(g.Game, "ContinueButton"));
        HouseAdOverlay overlay = g.Game.Services.Get<HouseAdOverlay>();
        for (int i = 0; i < 600 && overlay.OfferedClose == null; i++)
        {
            g.Host.Step();
        }

        g.Host.TapAt(overlay.OfferedClose!.CanvasCenter);
        for (int i = 0; i < 10 && g.Game.Covered; i++)
        {
            g.Host.Step();
        }

        Assert.False(g.Game.Covered);
    }

    private static int CoveredFrames(RunReplay replay)
    {
        var reader = new FrameTape.Reader(replay.Tape);
        int covered = 0;
        while (reader.TryNext(out ReplayFrame f))
        {
            covered += f.Covered ? 1 : 0;
        }

        return covered;
    }

    public static TheoryData<string> DamagedFiles => ["truncated", "wrong version", "another build", "junk", "empty", "flipped byte"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedReplayFile_IsRefusedInOneLine_AndADamagedOneKeptAside(string damage)
    {
        string folder = Directory.CreateTempSubdirectory("velmora-replay-").FullName;
        try
        {
            byte[] good;
            using (var g = new RecordedGame())
            {
                PlayScripted(g, FrameTimes("60"), 8.0);
                g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
                good = g.Recorder.Files.Last!.ToBytes();
            }

            byte[] bad = damage switch
            {
                "truncated" => good[..(good.Length * 2 / 3)],
                "wrong version" => Patched(good, 15, 9),
                "another build" => Patched(good, 20, (byte)'#'),
                "junk" => "not a replay at all\n"u8.ToArray(),
                "empty" => [],
                _ => Patched(good, good.Length - 40, (byte)(good[^40] ^ 0x5A)),
            };
            string path = Path.Combine(folder, ReplayFiles.BestName);
            File.WriteAllBytes(path, bad);
            var log = new Log { ToConsole = false };
            var lines = new List<string>();
            log.AddSink(lines.Add);

            RunReplay? read = ReplayFiles.Load(path, log, out string? problem);

            Assert.Null(read);
            Assert.NotNull(problem);
            Assert.DoesNotContain('\n', problem);
            Assert.Contains(path, problem);
            Assert.Equal([problem], lines);
            bool damaged = damage is "truncated" or "flipped byte";
            Assert.Equal(damaged, File.Exists(path + ".bad-1"));
            Assert.Equal(!damaged, File.Exists(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] Patched(byte[] bytes, int at, byte value)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    [Theory]
    [InlineData("--replay", "r.replay", "--autoplay")]
    [InlineData("--input", "play.txt", "--replay", "r.replay")]
    public void ReplayFlag_WithAnotherSourceOfTouches_IsABadCommandLine(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Contains("--replay", error);
    }

    [Fact]
    public void Recording_InTheSteadyState_AllocatesNothingPerFrame()
    {
        using var g = new RecordedGame();
        PlayScripted(g, FrameTimes("mixed"), 3.0);
        var tap = (IFrameTap)g.Game.Tap!;
        var frame = new Engine.Input.TouchState(true, new Vector2(100f, 200f), false, false);
        float dt = 1f / 60f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5000; i++)
        {
            tap.FrameStarting(g.Game, ref dt);
            tap.Touched(frame with { Position = new Vector2(i, 200f) }, g.Game.Keys);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void EveryRunOfTheKeptScene_IsRecordedFromItsOwnLoad_ReloadAfterReload()
    {
        using var g = new RecordedGame();
        RunReplay? before = null;
        for (int load = 1; load <= 4; load++)
        {
            List<Vector3> path = PlayScripted(g, FrameTimes("60"), g.Game.Clock.UnscaledTime + 3.0);
            // Leaving it ends the run: the next load brings the same kept scene back.
            g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
            RunReplay last = g.Recorder.Files.Last!;
            Assert.NotSame(before, last);
            Assert.InRange(last.Frames, path.Count - 2, path.Count);
            using ReplayGame played = ReplayGame.Start(last, new Log { ToConsole = false });
            for (int i = 0; i < last.Frames; i++)
            {
                played.Game.Frame(0f);
            }

            Assert.True(played.Matches, "load " + load + ": " + played.Summary());
            before = last;
        }

        Assert.Equal(4, g.Game.Scenes.ReuseCount);
    }

    [Fact]
    public void GameOver_AboveTheStoredBest_ShowsNewBest_AndBelowItDoesNot()
    {
        using var g = new RecordedGame();
        g.Settings.SetFloat("Best", 1000f);
        g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
        PlayScripted(g, FrameTimes("60"), 40.0);
        Assert.True(g.Game.Scene.Find<RunnerGameManager>()!.GameOverPanel!.Active);
        Assert.DoesNotContain(g.Game.Scene.Objects, o => o.Name == "NewBestBadge");

        // Some reloads later, the kept scene back each time: its run is watched as a built one's.
        g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
        g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
        g.Settings.SetFloat("Best", 0.5f);
        g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
        Assert.Equal(4, g.Game.Scenes.ReuseCount);
        PlayScripted(g, FrameTimes("60"), 80.0);
        Assert.True(g.Game.Scene.Find<RunnerGameManager>()!.GameOverPanel!.Active);
        Assert.Contains(g.Game.Scene.Objects, o => o.Name == "NewBestBadge" && o.ActiveInHierarchy);
        Assert.True(g.Recorder.Files.Best!.NewBest);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.4f, 0.7f)]
    public void WatchBest_FromTheLiveGame_PlaysTheRunsSoundsAtItsVolumes_WhileTheLiveOnesWait_ThenTheLiveMusicGoesOn(float music, float sound)
    {
        string folder = Directory.CreateTempSubdirectory("velmora-replay-").FullName;
        var device = new RecordingSoundDevice();
        try
        {
            using var g = new RecordedGame(folder, sound: device);
            // As the window does: WATCH BEST hands the best run over, to be played over the waiting game.
            RunReplay? watched = null;
            ReplayWatch.Of(g.Game)!.Play = r => watched = r;
            g.Settings.SetInt(StoredKeys.MusicTest, 1);
            g.Settings.SetFloat(StoredKeys.GameMusic, music);
            g.Settings.SetInt(StoredKeys.SoundTest, 1);
            g.Settings.SetFloat(StoredKeys.GameSound, sound);
            g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
            int runFrom = device.Voices.Count;
            PlayScripted(g, FrameTimes("60"), 40.0);
            Assert.True(g.Game.Scene.Find<RunnerGameManager>()!.GameOverPanel!.Active);
            g.Recorder.Files.WaitUntilWritten();
            List<string> runEffects = device.Voices.Skip(runFrom).Where(v => !v.Loop).Select(v => v.ToString()).ToList();

            // Turned down since: the replay keeps the run's own volumes.
            g.Settings.SetFloat(StoredKeys.GameMusic, 0.1f);
            g.Settings.SetFloat(StoredKeys.GameSound, 0.2f);
            g.Host.Touch.Release();
            g.Host.Step();
            RecordingSoundDevice.Voice liveMusic = device.Voices.Single(v => v.Loop && v.Playing);
            Assert.Equal(BackgroundTune.ClipName, liveMusic.Clip);
            Assert.Equal(0.1f, liveMusic.Volume);

            g.Host.Click(ButtonNamed(g.Game, "GameOverWatchBestButton"));
            Assert.NotNull(watched);
            // WATCH BEST's own click is still sounding: it waits with the music.
            List<RecordingSoundDevice.Voice> live = device.Voices.Where(v => v.Playing).ToList();
            Assert.True(live.Count >= 2);
            int replayFrom = device.Voices.Count;

            using (ReplayGame shown = ReplayGame.StartOver(g.Game, watched, new Log { ToConsole = false }, device))
            {
                Assert.All(live, v => Assert.True(v.Held, v + " is not held"));
                while (!shown.Finished)
                {
                    shown.Game.Frame(1f / 60f);
                    Assert.All(device.Audible, v => Assert.True(v.Handle >= replayFrom, "the live game's " + v + " sounds"));
                    Assert.False(device.Paused);
                }

                Assert.True(shown.Matches, shown.Summary());
                List<RecordingSoundDevice.Voice> replayed = device.Voices.Skip(replayFrom).ToList();
                RecordingSoundDevice.Voice replayMusic = replayed.Single(v => v.Loop);
                Assert.Equal(BackgroundTune.ClipName, replayMusic.Clip);
                Assert.Equal(music, replayMusic.Volume);
                Assert.Contains(replayMusic, device.Audible);
                List<string> replayedEffects = replayed.Where(v => !v.Loop).Select(v => v.ToString()).ToList();
                Assert.True(replayedEffects.Count > 3, string.Join(", ", replayedEffects));
                Assert.Equal(runEffects.Take(replayedEffects.Count), replayedEffects);
            }

            // The replay's voices end with it; the live game's go on from where they waited.
            Assert.All(device.Voices.Skip(replayFrom), v => Assert.False(v.Playing, v + " plays on"));
            Assert.All(live, v => Assert.True(v.Playing && !v.Held, v + " did not come back"));
            Assert.False(device.Paused);

            // Back to the start screen, as the window does: the music lives across the load and goes on.
            RunnerGameManager.GamePlayCounter = 0;
            g.Game.Scenes.LoadNow(RunnerGameManager.GamePlaySceneName);
            g.Host.Step(5);
            Assert.Same(liveMusic, device.Audible.Single(v => v.Loop));
            Assert.Equal(0.1f, liveMusic.Volume);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
