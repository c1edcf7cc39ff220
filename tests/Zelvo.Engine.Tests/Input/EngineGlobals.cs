namespace Zelvo.Engine.Tests;

/// <summary>Tests that touch the engine's process-wide input, UI and font state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineGlobals
{
    public const string Name = "Engine globals";
}
