namespace Zelvo.Content.Sound;

/// <summary>One generated sound: its resource name, whether it loops, and how to make it.</summary>
public sealed record SoundArt(string Name, bool Loop, Func<AudioClip> Synthesize)
{
    public string RelativePath => Name + ".wav";

    /// <summary>Synthesizes and masters the sound: no DC, the common loudness, peaks under the ceiling.</summary>
    public AudioClip Render()
    {
        var clip = Synthesize();
        if (Loop) Mastering.RemoveMean(clip);
        else Mastering.PrepareOneShot(clip);
        Mastering.Normalise(clip);
        return clip;
    }

    public byte[] RenderWav() => WavFile.Encode(Render());
}

/// <summary>Every sound and track the game ships.</summary>
public static class SoundCatalog
{
    private static SoundArt Effect(string name, Func<float[]> make) => new(name, false, () => new AudioClip(1, make()));
    private static SoundArt Music(SongPlan plan) => new(plan.Name, true, () => Composer.Render(plan));

    public static readonly IReadOnlyList<SongPlan> Songs =
    [
        new("Sound/bgm_home", 104, 60, [0, 4, 5, 3], 16, Voice.Marimba, Voice.Pluck, Pad: true, Groove.Light, 101),
        new("Sound/bgm_island", 116, 65, [0, 3, 1, 4], 20, Voice.Bell, Voice.Marimba, Pad: false, Groove.Full, 202),
        new("Sound/bgm_calendar", 88, 67, [0, 5, 1, 4], 12, Voice.Bell, Voice.Pluck, Pad: true, Groove.Shaker, 303),
        new("Sound/game_bgm1", 120, 62, [0, 4, 5, 3], 16, Voice.Marimba, Voice.Pluck, Pad: false, Groove.Full, 401),
        new("Sound/game_bgm2", 108, 57, [5, 3, 0, 4], 16, Voice.Pluck, Voice.Marimba, Pad: true, Groove.Light, 502),
        new("Sound/game_bgm3", 96, 63, [0, 2, 3, 4], 16, Voice.Bell, Voice.Marimba, Pad: true, Groove.Light, 603, Swing: 0.12f),
        new("Sound/game_bgm4", 126, 58, [0, 3, 5, 4], 20, Voice.Marimba, Voice.Bell, Pad: false, Groove.Full, 704),
    ];

    public static readonly IReadOnlyList<SoundArt> All =
    [
        Effect("Sound/click", Effects.Click),
        Effect("Sound/drag", Effects.Drag),
        Effect("Sound/done", Effects.Done),
        Effect("Sound/complete", Effects.Complete),
        Effect("Sound/swap", Effects.Swap),
        Effect("Sound/refuse", Effects.Refuse),
        Effect("Sound/train_leave", Effects.TrainLeave),
        Effect("Sound/train_arrive", Effects.TrainArrive),
        Effect("Sound/capture", Effects.Capture),
        .. Songs.Select(Music),
    ];
}
