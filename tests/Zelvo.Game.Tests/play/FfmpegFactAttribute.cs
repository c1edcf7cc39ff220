namespace Zelvo.Game.Tests.play;

/// <summary>A fact that needs ffmpeg on the PATH; skipped with the reason when it is missing (CI installs it).</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!VideoEncoder.IsAvailable) Skip = "ffmpeg is not on the PATH: video tests need it (Debian: apt-get install ffmpeg).";
    }
}
