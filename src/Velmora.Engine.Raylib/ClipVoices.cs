using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>The raylib side of one sound clip: a sound with a few aliases so it can overlap, and looping streams.</summary>
internal sealed unsafe class ClipVoices
{
    /// <summary>The loaded sound first, then its aliases; empty until the clip is first played once-off.</summary>
    /// <remarks>A clip only ever looped (the music) streams from its WAV image and never needs the whole sound decoded.</remarks>
    public Raylib_cs.Sound[] Sounds { get; private set; } = Array.Empty<Raylib_cs.Sound>();

    /// <summary>The voice each alias plays for, or -1.</summary>
    public int[] AliasVoice { get; private set; } = Array.Empty<int>();

    /// <summary>When each alias was last started (a play counter), to steal the oldest.</summary>
    public long[] AliasStarted { get; private set; } = Array.Empty<long>();

    public void SetSounds(Raylib_cs.Sound[] sounds)
    {
        Sounds = sounds;
        AliasVoice = new int[sounds.Length];
        AliasStarted = new long[sounds.Length];
        Array.Fill(AliasVoice, -1);
    }

    public List<LoopStream> Loops { get; } = new();

    /// <summary>A looping stream over the clip, read from a WAV image kept in native memory while it plays.</summary>
    internal sealed class LoopStream
    {
        public Music Music;

        public byte* Data;

        public int Voice = -1;
    }
}
