using Rl = Raylib_cs.Raylib;

namespace Zelvo.Engine.Raylib;

/// <summary>Reads the length and format of a sound through raylib's decoders (no audio device needed).</summary>
internal static class SoundDecoder
{
    public static (float Length, int Channels, int SampleRate)? Probe(byte[] data, string type)
    {
        if (data.Length == 0) return null;
        RaylibLog.Quiet();
        var wave = Rl.LoadWaveFromMemory(type, data);
        try
        {
            if (wave.SampleRate == 0 || wave.Channels == 0) return null;
            return ((float)wave.SampleCount / wave.SampleRate, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally
        {
            if (wave.SampleRate != 0) Rl.UnloadWave(wave);
        }
    }
}
