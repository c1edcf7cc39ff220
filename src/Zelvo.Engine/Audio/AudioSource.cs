namespace Zelvo.Engine;

/// <summary>Plays a clip from its node: play, stop, loop, play when enabled, volume.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? voice;
    private AudioClip? voiceClip;
    private List<IAudioVoice> oneShots = new();
    private float volume = 1f;
    private bool wantPlaying;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }
    public float Pitch { get; set; } = 1f;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            voice?.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never for a looping clip) or <see cref="Stop"/>.</summary>
    public bool IsPlaying => wantPlaying && (Loop || (voice?.IsPlaying ?? false));

    public void Play()
    {
        if (Clip is null) return;
        if (voice is null || voiceClip != Clip)
        {
            voice?.Dispose();
            voice = AudioDevice.CreateVoice(Clip);
            voiceClip = Clip;
        }
        voice.Stop();
        voice.Play(EffectiveVolume, Pitch);
        wantPlaying = true;
    }

    public void Stop()
    {
        wantPlaying = false;
        voice?.Stop();
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        oneShots.RemoveAll(v =>
        {
            if (v.IsPlaying) return false;
            v.Dispose();
            return true;
        });
        var v = AudioDevice.CreateVoice(clip);
        v.Play(EffectiveVolume * volumeScale, Pitch);
        oneShots.Add(v);
    }

    public override void OnCloned(Component original, CloneMap map)
    {
        // A copy starts silent with voices of its own.
        voice = null;
        voiceClip = null;
        wantPlaying = false;
        oneShots = new List<IAudioVoice>();
    }

    public override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    public override void Update()
    {
        // raylib sounds do not loop by themselves.
        if (wantPlaying && Loop && voice is not null && !voice.IsPlaying) voice.Play(EffectiveVolume, Pitch);
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy()
    {
        Stop();
        voice?.Dispose();
        voice = null;
        foreach (var v in oneShots) v.Dispose();
        oneShots.Clear();
    }

    private float EffectiveVolume => Mute ? 0f : volume;
}
