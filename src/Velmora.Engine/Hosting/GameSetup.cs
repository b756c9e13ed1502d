using Velmora.Engine.Input;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;

namespace Velmora.Engine.Hosting;

/// <summary>What a host hands the game: log, settings, seed, sound device and touch source.</summary>
public sealed class GameSetup
{
    public required Log Log { get; init; }

    public required SettingsStore Settings { get; init; }

    public ulong Seed { get; init; }

    public ISoundDevice SoundDevice { get; init; } = new NullSoundDevice();

    public required ITouchSource TouchSource { get; init; }

    /// <summary>The most fixed steps in one frame; 0 lets them cover the whole clamped frame.</summary>
    public int MaxStepsPerFrame { get; init; }
}
