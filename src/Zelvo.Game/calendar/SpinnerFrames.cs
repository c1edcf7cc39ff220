using Zelvo.Engine;

/// <summary>A looping sprite animation: frames shown one after another at a fixed rate. Other pictures copy its current frame.</summary>
public sealed class SpinnerFrames : Component
{
    public List<Sprite> frames = new();
    public float framesPerSecond = 12;
    private float elapsed;

    public Sprite? CurrentSprite => frames.Count == 0 ? null : frames[(int)(elapsed * framesPerSecond) % frames.Count];

    public override void Update() => elapsed += Time.DeltaTime;

    /// <summary>The packaged frames "<paramref name="prefix"/>1" … that exist.</summary>
    public static List<Sprite> Load(string prefix, int count)
    {
        var list = new List<Sprite>();
        for (int i = 1; i <= count; i++)
            if (Resources.Load<Sprite>(prefix + i) is { } sprite) list.Add(sprite);
        return list;
    }
}
