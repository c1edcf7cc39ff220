namespace Zelvo.Engine;

/// <summary>Advances the tweens of one loop once per frame.</summary>
internal sealed class TweenRunner
{
    private readonly GameLoop loop;

    public TweenRunner(GameLoop loop) => this.loop = loop;

    public void Advance()
    {
        _ = loop;
    }
}
