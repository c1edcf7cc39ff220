using System.Buffers.Binary;

namespace Zelvo.Content.Sound;

/// <summary>Writes and reads 16-bit PCM WAV files.</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        var dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], AudioClip.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], AudioClip.Rate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            var v = (short)Math.Clamp(Math.Round(clip.Samples[i] * 32767.0), -32767, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], v);
        }
        return bytes;
    }

    /// <summary>Reads a file written by <see cref="Encode"/> (canonical 44-byte header) back into samples.</summary>
    public static (int Rate, int Channels, int Bits, float[] Samples) Decode(byte[] bytes)
    {
        var s = bytes.AsSpan();
        if (!s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8) || !s[36..40].SequenceEqual("data"u8))
            throw new InvalidDataException("not a canonical WAV file");
        var channels = BinaryPrimitives.ReadInt16LittleEndian(s[22..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(s[24..]);
        var bits = BinaryPrimitives.ReadInt16LittleEndian(s[34..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(s[40..]) / 2;
        var samples = new float[count];
        for (var i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]) / 32767f;
        return (rate, channels, bits, samples);
    }
}
