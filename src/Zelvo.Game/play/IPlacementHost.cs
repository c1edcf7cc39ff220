using Zelvo.Engine;

/// <summary>What a placement component needs from the screen whose copy it moves.</summary>
public interface IPlacementHost
{
    /// <summary>The look of a waiting piece on the model.</summary>
    Material HighlightMaterial { get; }

    /// <summary>Called when a copy reaches its target.</summary>
    void PlayDonSound();
}
