namespace Zelvo.Content.Art;

/// <summary>The measures every picture shares (see STYLE.md).</summary>
public static class ArtStyle
{
    public const float Radius = 28;
    public const float SmallRadius = 16;
    /// <summary>Icon stroke at a 140 px button; icons scale it with their box.</summary>
    public const float Stroke = 10;
    public const float IconBox = 140;
    /// <summary>Height of a button's lip, and how far the pressed face drops.</summary>
    public const float Lip = 12;
    public const float ShadowDy = 8;
    public const float ShadowSigma = 10;
    /// <summary>Transparent margin kept around every picture for its shadow.</summary>
    public const int Margin = 24;

    public const float TitleSize = 64;
    public const float ButtonTextSize = 52;
    public const float BodyTextSize = 40;
    public const float SmallTextSize = 32;
}
