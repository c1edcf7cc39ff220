using Zelvo.Engine;

/// <summary>A sprite animation that only keeps time: others show its <see cref="CurrentSprite"/> each frame.</summary>
public sealed class SpriteLoop : Component
{
    public List<Sprite> frames = new();
    public float framesPerSecond = 12f;
    /// <summary>False: play once and hold the last frame.</summary>
    public bool loop = true;
    private float clock;

    public Sprite? CurrentSprite
    {
        get
        {
            if (frames.Count == 0) return null;
            int i = (int)(clock * framesPerSecond);
            return frames[loop ? i % frames.Count : Math.Min(i, frames.Count - 1)];
        }
    }

    /// <summary>Starts again from the first frame.</summary>
    public void Restart() => clock = 0;

    public override void Update() => clock += Time.DeltaTime;
}
