using Zelvo.Content.Assets;

namespace Zelvo.Content.Tests.Art;

/// <summary>One generation into a temporary folder, shared by the tests that read its files.</summary>
public sealed class GeneratedAssetsFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zelvo-art-" + Guid.NewGuid().ToString("N"));
    public string Dir => Path.Combine(Root, "assets");
    public GenerationOutcome Outcome { get; }

    public GeneratedAssetsFixture() => Outcome = AssetGenerator.EnsureGenerated(Dir);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
