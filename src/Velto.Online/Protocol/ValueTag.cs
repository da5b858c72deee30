namespace Velto.Online.Protocol;

/// <summary>The type byte in front of every property value and call argument.</summary>
public enum ValueTag : byte
{
    Int = 1,
    Float = 2,
    String = 3,
    Bool = 4,
    Vector3 = 5,
    Quaternion = 6,
}
