/*
 * Plays clips through raylib and hands out integer voice ids that go dead once the sound ends, is
 * stopped or loses its player to a newer one. Play claims one of a fixed set of slots, then an
 * alias of the clip for a one-shot or a music stream for a loop, and writes the id into that alias
 * or stream. Calls that take a voice id go through Live, which checks that slot and player still
 * carry it. Update must run regularly while loops play, because it refills their streams.
 */
using System.Buffers.Binary;
using Raylib_cs;
using Velmora.Engine.Sound;

namespace Velmora.Engine.Raylib;

/// <summary>
/// raylib's audio behind <see cref="ISoundDevice"/>: one-shot clips from a small pool of sound aliases, looping
/// clips as streams. Without a sound device every call is a silent no-op.
/// </summary>
/// <remarks>
/// Used from the game thread only. <see cref="Open"/> opens the device; the host calls it once the first frame is
/// shown, and a clip played before that opens it then, so nothing is lost.
/// </remarks>
public sealed unsafe class RaylibSoundDevice : ISoundDevice, IDisposable
{
    /// <summary>
    /// The loaded sound plus three aliases, so a clip can overlap itself four times; a fifth play
    /// takes over the one started longest ago.
    /// </summary>
    private const int AliasesPerClip = 4;
    /// <summary>
    /// Limits how many voices live at once, and is also the base of the voice id: id = generation *
    /// 64 + slot index.
    /// </summary>
    private const int VoiceSlots = 64;

    /// <summary>raylib mixes in 32-bit float stereo.</summary>
    private const int DeviceChannels = 2;

    /// <summary>Only raylib's audio thread uses it, through <see cref="LimitMix"/>.</summary>
    private static readonly Limiter DeviceLimiter = new(WavMixer.SampleRate);

    private readonly Log _log;
    private readonly Slot[] _slots = new Slot[VoiceSlots];
    private readonly List<ClipVoices> _clips = new();
    /// <summary>
    /// Counts plays and stamps both slot and alias, so the smallest stamp marks the oldest when one
    /// must be taken over.
    /// </summary>
    private long _plays;
    private bool _paused;
    private bool _opened;

    public RaylibSoundDevice(Log log)
    {
        _log = log;
        for (int i = 0; i < VoiceSlots; i++)
        {
            _slots[i] = new Slot();
        }
    }

    public bool Available { get; private set; }

    /// <summary>Opens the audio device; when none is there, logs one line and stays silent.</summary>
    public void Open()
    {
        if (_opened)
        {
            return;
        }

        // Set before the attempt, so a missing device is tried and logged once and not again on
        // each Play.
        _opened = true;
        AlsaQuiet.Apply();
        // raylib's own warning would repeat the line below.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Available = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!Available)
        {
            _log.Write("no sound device; running silent");
            return;
        }

        Raylib_cs.Raylib.AttachAudioMixedProcessor(&LimitMix);
    }

    /// <summary>The device's mixed output, on raylib's audio thread: the same limiter as the audio file's mix.</summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) =>
        DeviceLimiter.Process(new Span<float>(buffer, (int)(frames * DeviceChannels)), DeviceChannels);

    /// <summary>
    /// Returns the new voice's id, or -1 when there is no device or the clip is empty. Live turns
    /// -1 into no voice, so callers can pass it on unchecked.
    /// </summary>
    public int Play(SoundClip clip, float volume, bool loop)
    {
        Open();
        if (!Available || clip.Samples.Length == 0)
        {
            return -1;
        }

        ClipVoices cv = VoicesOf(clip);
        int slotIndex = FreeSlot();
        Slot slot = _slots[slotIndex];
        // A new generation makes ids from the slot's earlier uses stale. The third voice in slot 5
        // gets 3 * 64 + 5 = 197.
        slot.Generation++;
        int voice = slot.Generation * VoiceSlots + slotIndex;
        slot.Clip = cv;
        slot.Started = ++_plays;
        // Must match what raylib is told below, since Apply skips the call when this flag already
        // has the wanted value.
        slot.Paused = _paused;
        float v = Math.Clamp(volume, 0f, 1f);
        if (loop)
        {
            ClipVoices.LoopStream ls = FreeLoop(cv, clip);
            ls.Voice = voice;
            slot.Loop = ls;
            slot.Alias = -1;
            Raylib_cs.Raylib.SetMusicVolume(ls.Music, v);
            Raylib_cs.Raylib.PlayMusicStream(ls.Music);
            if (_paused)
            {
                Raylib_cs.Raylib.PauseMusicStream(ls.Music);
            }
        }
        else
        {
            // One-shot samples are decoded on the first such play, so a clip that is only looped
            // never gets them.
            if (cv.Sounds.Length == 0)
            {
                cv.SetSounds(LoadSounds(clip));
            }

            int alias = FreeAlias(cv);
            Raylib_cs.Sound s = cv.Sounds[alias];
            // The alias may still be sounding for an older voice. Writing the new id into
            // AliasVoice next is what ends that voice, as its slot is left untouched.
            Raylib_cs.Raylib.StopSound(s);
            cv.AliasVoice[alias] = voice;
            cv.AliasStarted[alias] = _plays;
            slot.Loop = null;
            slot.Alias = alias;
            Raylib_cs.Raylib.SetSoundVolume(s, v);
            Raylib_cs.Raylib.PlaySound(s);
            if (_paused)
            {
                Raylib_cs.Raylib.PauseSound(s);
            }
        }

        return voice;
    }

    public void SetVolume(int voice, float volume)
    {
        Slot? s = Live(voice);
        if (s == null)
        {
            return;
        }

        float v = Math.Clamp(volume, 0f, 1f);
        if (s.Loop != null)
        {
            Raylib_cs.Raylib.SetMusicVolume(s.Loop.Music, v);
        }
        else
        {
            Raylib_cs.Raylib.SetSoundVolume(s.Clip!.Sounds[s.Alias], v);
        }
    }

    /// <summary>
    /// Marks the stream or alias as free with -1 so FreeLoop or FreeAlias can hand it out again,
    /// then empties the slot.
    /// </summary>
    public void Stop(int voice)
    {
        Slot? s = Live(voice);
        if (s == null)
        {
            return;
        }

        if (s.Loop != null)
        {
            Raylib_cs.Raylib.StopMusicStream(s.Loop.Music);
            s.Loop.Voice = -1;
        }
        else
        {
            Raylib_cs.Raylib.StopSound(s.Clip!.Sounds[s.Alias]);
            s.Clip.AliasVoice[s.Alias] = -1;
        }

        s.Clear();
    }

    public bool IsPlaying(int voice) => Live(voice) != null;

    public void SetPaused(bool paused)
    {
        if (!Available || paused == _paused)
        {
            // With no device the flag is still kept, so a clip whose Play opens the device later
            // starts paused.
            _paused = paused;
            return;
        }

        _paused = paused;
        for (int i = 0; i < VoiceSlots; i++)
        {
            Slot s = _slots[i];
            if (IsLive(s, i))
            {
                // A held voice stays paused whatever the global pause does.
                Apply(s, paused || s.Held);
            }
        }
    }

    public void SetVoiceHeld(int voice, bool held)
    {
        Slot? s = Live(voice);
        if (s == null)
        {
            return;
        }

        s.Held = held;
        // Releasing a held voice during a global pause leaves it paused; it resumes when the
        // global pause ends.
        Apply(s, _paused || held);
    }

    /// <summary>Pauses or resumes one live voice's sound or stream when it is not already so.</summary>
    private static void Apply(Slot s, bool paused)
    {
        if (paused == s.Paused)
        {
            return;
        }

        if (s.Loop != null)
        {
            if (paused)
            {
                Raylib_cs.Raylib.PauseMusicStream(s.Loop.Music);
            }
            else
            {
                Raylib_cs.Raylib.ResumeMusicStream(s.Loop.Music);
            }
        }
        else
        {
            Raylib_cs.Sound snd = s.Clip!.Sounds[s.Alias];
            if (paused)
            {
                Raylib_cs.Raylib.PauseSound(snd);
            }
            else
            {
                Raylib_cs.Raylib.ResumeSound(snd);
            }
        }

        s.Paused = paused;
    }

    public void Update()
    {
        if (!Available || _paused)
        {
            return;
        }

        for (int i = 0; i < VoiceSlots; i++)
        {
            Slot s = _slots[i];
            // Comparing ids skips a stream that now belongs to another voice. Paused and held
            // loops are not fed, as they consume nothing.
            if (s.Loop != null && !s.Held && s.Loop.Voice == s.Generation * VoiceSlots + i)
            {
                Raylib_cs.Raylib.UpdateMusicStream(s.Loop.Music);
            }
        }
    }

    /// <summary>
    /// Splits the id back into slot and generation: 197 % 64 = 5 and 197 / 64 = 3. Gives null
    /// unless slot 5 is still in generation 3 and its player is live.
    /// </summary>
    private Slot? Live(int voice)
    {
        if (voice < 0 || !Available)
        {
            return null;
        }

        int index = voice % VoiceSlots;
        Slot s = _slots[index];
        return s.Generation == voice / VoiceSlots && IsLive(s, index) ? s : null;
    }

    private static bool IsLive(Slot s, int index)
    {
        if (s.Clip == null)
        {
            return false;
        }

        int voice = s.Generation * VoiceSlots + index;
        if (s.Loop != null)
        {
            return s.Loop.Voice == voice;
        }

        // Nothing reports a one-shot's end, so raylib is asked here. A paused one counts as live
        // without asking, otherwise a pause would free its slot.
        return s.Clip.AliasVoice[s.Alias] == voice && (s.Paused || Raylib_cs.Raylib.IsSoundPlaying(s.Clip.Sounds[s.Alias]));
    }

    /// <summary>
    /// Returns the first slot without a live voice, cleared of its last use. When all 64 are live,
    /// the voice started longest ago is stopped to make room.
    /// </summary>
    private int FreeSlot()
    {
        int oldest = 0;
        for (int i = 0; i < VoiceSlots; i++)
        {
            Slot s = _slots[i];
            if (!IsLive(s, i))
            {
                s.Clear();
                return i;
            }

            if (s.Started < _slots[oldest].Started)
            {
                oldest = i;
            }
        }

        Stop(_slots[oldest].Generation * VoiceSlots + oldest);
        return oldest;
    }

    /// <summary>
    /// Prefers an alias that is unassigned or no longer playing; failing that, returns the oldest
    /// one, which Play then cuts off.
    /// </summary>
    private static int FreeAlias(ClipVoices cv)
    {
        int oldest = 0;
        for (int i = 0; i < cv.Sounds.Length; i++)
        {
            if (cv.AliasVoice[i] < 0 || !Raylib_cs.Raylib.IsSoundPlaying(cv.Sounds[i]))
            {
                return i;
            }

            if (cv.AliasStarted[i] < cv.AliasStarted[oldest])
            {
                oldest = i;
            }
        }

        return oldest;
    }

    /// <summary>
    /// The voices hang on the clip itself, so repeated plays share the same loaded sounds and
    /// streams; the list is what Dispose walks to unload them.
    /// </summary>
    private ClipVoices VoicesOf(SoundClip clip)
    {
        if (clip.BackendHandle is ClipVoices cv)
        {
            return cv;
        }

        cv = new ClipVoices();
        clip.BackendHandle = cv;
        _clips.Add(cv);
        return cv;
    }

    /// <summary>The clip decoded into a raylib sound and its aliases, so it can overlap itself.</summary>
    private static Raylib_cs.Sound[] LoadSounds(SoundClip clip)
    {
        var wave = new Wave
        {
            SampleCount = (uint)clip.Samples.Length,
            SampleRate = (uint)Math.Max(1, clip.SampleRate),
            SampleSize = 16,
            Channels = 1,
            Data = Pcm16(clip.Samples),
        };
        var sounds = new Raylib_cs.Sound[AliasesPerClip];
        sounds[0] = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples by now, so the wave and its Pcm16 buffer can
        // go.
        Raylib_cs.Raylib.UnloadWave(wave);
        for (int i = 1; i < AliasesPerClip; i++)
        {
            sounds[i] = Raylib_cs.Raylib.LoadSoundAlias(sounds[0]);
        }

        return sounds;
    }

    /// <summary>
    /// Each loop sounding at the same time needs its own stream, as a stream has one play position.
    /// A stopped one is rewound and reused, so the list grows only to the largest overlap.
    /// </summary>
    private static ClipVoices.LoopStream FreeLoop(ClipVoices cv, SoundClip clip)
    {
        foreach (ClipVoices.LoopStream l in cv.Loops)
        {
            if (l.Voice < 0)
            {
                Raylib_cs.Raylib.SeekMusicStream(l.Music, 0f);
                return l;
            }
        }

        var ls = new ClipVoices.LoopStream();
        // raylib reads the stream from this memory for as long as the music lives; it is written there directly,
        // with no managed copy of the same megabytes on the way.
        int length = WavLength(clip);
        ls.Data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)length);
        WriteWav(clip, new Span<byte>(ls.Data, length));
        ls.Music = LoadFromNative(ls.Data, length);
        ls.Music.Looping = true;
        cv.Loops.Add(ls);
        return ls;
    }

    private static Music LoadFromNative(byte* data, int length)
    {
        // The file type tells raylib which decoder to use, and C needs the closing zero byte.
        fixed (byte* type = ".wav\0"u8)
        {
            return Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, length);
        }
    }

    /// <summary>
    /// Allocated with raylib's own allocator because UnloadWave frees it.
    /// </summary>
    private static void* Pcm16(float[] samples)
    {
        short* data = (short*)Raylib_cs.Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++)
        {
            data[i] = ToPcm(samples[i]);
        }

        return data;
    }

    /// <summary>
    /// NaN and infinities become silence, and the rest is clamped to -1..1 before scaling: 0.5
    /// gives 16384, -2 gives -32767. The lowest short, -32768, is not produced, which keeps the
    /// range symmetric.
    /// </summary>
    private static short ToPcm(float s) => (short)Math.Clamp((int)MathF.Round(Math.Clamp(float.IsFinite(s) ? s : 0f, -1f, 1f) * 32767f), -32767, 32767);

    private static int WavLength(SoundClip clip) => WavHeader.Bytes + clip.Samples.Length * sizeof(short);

    /// <summary>Writes a mono 16-bit PCM WAV file image of a clip into memory of <see cref="WavLength"/> bytes.</summary>
    private static void WriteWav(SoundClip clip, Span<byte> to)
    {
        int n = clip.Samples.Length;
        int rate = Math.Max(1, clip.SampleRate);
        WavHeader.WriteMono16(to, rate, (uint)(n * 2));
        Span<byte> data = to[WavHeader.Bytes..];
        float[] samples = clip.Samples;
        for (int i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], ToPcm(samples[i]));
        }
    }

    public void Dispose()
    {
        if (!_opened)
        {
            return;
        }

        _opened = false;
        foreach (ClipVoices cv in _clips)
        {
            // Aliases share the sample data of sound 0, so they are unloaded before it.
            for (int i = cv.Sounds.Length - 1; i >= 1; i--)
            {
                Raylib_cs.Raylib.UnloadSoundAlias(cv.Sounds[i]);
            }

            if (cv.Sounds.Length > 0)
            {
                Raylib_cs.Raylib.UnloadSound(cv.Sounds[0]);
            }

            foreach (ClipVoices.LoopStream l in cv.Loops)
            {
                Raylib_cs.Raylib.UnloadMusicStream(l.Music);
                // Freed only after the stream is unloaded, since raylib reads from this memory
                // until then.
                Raylib_cs.Raylib.MemFree(l.Data);
            }
        }

        _clips.Clear();
        if (Available)
        {
            // The limiter is detached before the device closes; without a device it was never
            // attached.
            Raylib_cs.Raylib.DetachAudioMixedProcessor(&LimitMix);
            Raylib_cs.Raylib.CloseAudioDevice();
        }

        Available = false;
    }

    /// <summary>One voice: which clip alias or loop stream it plays, and a generation so stale ids stay dead.</summary>
    private sealed class Slot
    {
        /// <summary>
        /// Clear leaves this alone: resetting it would let an old id match a new voice.
        /// </summary>
        public int Generation;
        public ClipVoices? Clip;
        public int Alias = -1;
        public ClipVoices.LoopStream? Loop;
        public long Started;
        /// <summary>
        /// What raylib was last told for this voice, from the global pause and Held combined.
        /// </summary>
        public bool Paused;
        public bool Held;

        public void Clear()
        {
            Clip = null;
            Loop = null;
            Alias = -1;
            Paused = false;
            Held = false;
        }
    }
}
