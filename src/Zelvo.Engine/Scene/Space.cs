namespace Zelvo.Engine;

/// <summary>Frame in which a rotation or translation is expressed.</summary>
public enum Space
{
    World,
    Self,
}
