namespace Velto.Engine.Scene;

/// <summary>A field that a copy of its component does not take over (run-time state such as a physics body).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCopyAttribute : Attribute;
