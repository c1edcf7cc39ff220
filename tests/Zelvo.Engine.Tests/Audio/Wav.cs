namespace Zelvo.Engine.Tests;

/// <summary>Makes small mono 16-bit PCM WAV files for tests.</summary>
internal static class Wav
{
    public static byte[] Tone(double seconds, int sampleRate, double hz = 440)
    {
        int samples = (int)Math.Round(seconds * sampleRate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * hz * 2 * Math.PI / sampleRate) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
