using Zelvo.Engine;

/// <summary>Opacity of a scene node: its graphic's colour alpha, or a canvas group for nodes without one.</summary>
public static class NodeFade
{
    public static void Set(SceneNode? node, float alpha)
    {
        if (node == null) return;
        if (node.GetComponent<Graphic>() is { } g) g.Color = g.Color with { A = alpha };
        else Group(node).Alpha = alpha;
    }

    /// <summary>White at <paramref name="alpha"/> (the screen's animations reset colours this way).</summary>
    public static void White(SceneNode? node, float alpha)
    {
        if (node?.GetComponent<Graphic>() is { } g) g.Color = Color.White with { A = alpha };
        else Set(node, alpha);
    }

    public static float Get(SceneNode? node) =>
        node == null ? 0 : node.GetComponent<Graphic>() is { } g ? g.Color.A : node.GetComponent<CanvasGroup>()?.Alpha ?? 1f;

    /// <summary>Fades to <paramref name="alpha"/>; a missing node gives a plain timer, so chains still go on.</summary>
    public static Tween To(SceneNode? node, float alpha, float duration)
    {
        if (node == null) return Tweens.Delay(duration);
        return node.GetComponent<Graphic>() is { } g ? g.DoFade(alpha, duration) : Group(node).DoFade(alpha, duration);
    }

    private static CanvasGroup Group(SceneNode node) => node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
}
