namespace Zelvo.Engine;

/// <summary>Builds the node tree of a named screen under <see cref="Screen.Root"/>.</summary>
public interface IScreenLayout
{
    string Name { get; }

    void Build(Screen screen);
}
