using System.Buffers.Binary;

namespace Velmora.Engine.Sound;

/// <summary>The 44-byte header of a mono 16-bit PCM WAV file, the one format the game writes.</summary>
public static class WavHeader
{
    public const int Bytes = 44;

    /// <summary>Writes the header for <paramref name="dataBytes"/> bytes of samples at <paramref name="sampleRate"/> into the first <see cref="Bytes"/> bytes.</summary>
    public static void WriteMono16(Span<byte> to, int sampleRate, uint dataBytes)
    {
        "RIFF"u8.CopyTo(to);
        BinaryPrimitives.WriteUInt32LittleEndian(to[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(to[8..]);
        "fmt "u8.CopyTo(to[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(to[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(to[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(to[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(to[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(to[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(to[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(to[34..], 16);
        "data"u8.CopyTo(to[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(to[40..], dataBytes);
    }
}
