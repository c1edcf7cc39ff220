namespace Zelvo.Engine.Tests.Audio;

/// <summary>The test process never opens an audio device: everything here is the silent path.</summary>
public class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AudioClip clip = AudioClip.FromBytes(Wav.Tone(0.5, 22050), ".wav", "beep")!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Clip_header_is_read_without_a_device()
    {
        Assert.False(AudioDevice.Available);
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Null(AudioClip.FromBytes([1, 2, 3], ".wav", "junk"));
        Assert.Null(AudioClip.FromBytes([], ".ogg", "empty"));
    }

    [Fact]
    public void Silent_source_plays_for_the_clip_length_then_stops()
    {
        var source = new SceneNode("s").AddComponent<AudioSource>();
        source.Clip = clip;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.3);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_source_plays_until_stopped()
    {
        var source = new SceneNode("s").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        host.StepSeconds(2);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_node_becomes_active_and_disabling_stops()
    {
        var node = new SceneNode("music");
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        Assert.False(source.IsPlaying);
        node.SetActive(true);
        Assert.True(source.IsPlaying);
        node.SetActive(false);
        Assert.False(source.IsPlaying);

        var quiet = new SceneNode("quiet");
        quiet.SetActive(false);
        var q = quiet.AddComponent<AudioSource>();
        q.Clip = clip;
        q.PlayOnAwake = false;
        quiet.SetActive(true);
        Assert.False(q.IsPlaying);
    }

    [Fact]
    public void Nothing_fails_without_a_clip()
    {
        var source = new SceneNode("s").AddComponent<AudioSource>();
        source.Play();
        source.Stop();
        source.PlayOneShot(clip, 0.5f);
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        Assert.False(source.IsPlaying);
    }
}
