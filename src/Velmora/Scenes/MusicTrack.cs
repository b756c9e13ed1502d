using Velmora.Engine.Hosting;
using Velmora.Engine.Sound;

namespace Velmora.Scenes;

/// <summary>
/// The game's music clip, rendered once per game on a worker thread so no frame waits for it; the music object
/// starts playing it in the first frame after it is ready.
/// </summary>
public sealed class MusicTrack
{
    private readonly Lazy<Task<SoundClip>> _render;

    private MusicTrack(Func<Task<SoundClip>> render)
    {
        _render = new Lazy<Task<SoundClip>>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The clip once rendered (starting the render on first use), else null.</summary>
    public SoundClip? Clip
    {
        get
        {
            Task<SoundClip> t = _render.Value;
            return t.IsCompletedSuccessfully ? t.Result : null;
        }
    }

    /// <summary>A track of the game's own tune.</summary>
    public static MusicTrack OfTune() => new(static () => Task.Run(BackgroundTune.Render));

    /// <summary>
    /// A track of the game's own tune whose rendering, once asked for, waits for <paramref name="start"/>: a window
    /// lets its first frame be drawn before the render's threads take the processor.
    /// </summary>
    public static MusicTrack OfTuneAfter(Task start) =>
        new(() => start.ContinueWith(static _ => BackgroundTune.Render(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));

    /// <summary>A track of a clip that is ready at once (tests use a short one).</summary>
    public static MusicTrack Of(SoundClip clip) => new(() => Task.FromResult(clip));

    /// <summary>
    /// The game's track, set up on first use: the tune when something listens (a sound device or an audio file),
    /// else a silent clip at once, since a tune nobody hears is not worth a worker's time.
    /// </summary>
    public static MusicTrack Of(Game game) => game.Services.GetOrAdd(game, static g => g.Sound.Device.Available ? OfTune() : Unheard());

    /// <summary>A silent clip under the tune's name, ready at once: the music plays on, to nobody.</summary>
    public static MusicTrack Unheard() => Of(new SoundClip(BackgroundTune.ClipName, Array.Empty<float>(), BackgroundTune.Rate));

    /// <summary>Blocks until the clip is rendered (headless runs, so their audio file starts the same way every time).</summary>
    public SoundClip WaitUntilReady() => _render.Value.GetAwaiter().GetResult();
}
