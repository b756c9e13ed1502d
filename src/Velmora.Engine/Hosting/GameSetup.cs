using Velmora.Engine.Input;
using Velmora.Engine.Settings;
using Velmora.Engine.Sound;

namespace Velmora.Engine.Hosting;

/// <summary>What a host hands the game: log, settings, seed, sound device, touch and key sources and an optional audio file.</summary>
public sealed class GameSetup
{
    public required Log Log { get; init; }

    public required SettingsStore Settings { get; init; }

    public ulong Seed { get; init; }

    public ISoundDevice SoundDevice { get; init; } = new NullSoundDevice();

    public required ITouchSource TouchSource { get; init; }

    /// <summary>The keyboard and gamepad; by default one that never presses anything.</summary>
    public IKeyPadSource KeySource { get; init; } = new ScriptedKeys();

    /// <summary>The most fixed steps in one frame; 0 lets them cover the whole clamped frame.</summary>
    public int MaxStepsPerFrame { get; init; }

    /// <summary>Where the mix of everything played goes as a WAV file (the game owns and closes it), or null.</summary>
    public Stream? AudioOut { get; init; }

    /// <summary>The audio file's name, for the log.</summary>
    public string AudioOutName { get; init; } = "the audio file";
}
