namespace Velto.Engine.Scene;

/// <summary>Which frame a rotation or move is given in.</summary>
public enum Space
{
    /// <summary>The object's own axes.</summary>
    Self,

    /// <summary>The world's axes.</summary>
    World,
}
