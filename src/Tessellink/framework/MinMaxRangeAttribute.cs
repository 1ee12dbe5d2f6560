namespace Tessellink.Framework;

/// <summary>Marks a two-value field as a range between the limits, for tools; no effect in the game.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinMaxRangeAttribute(float minLimit, float maxLimit) : Attribute
{
    public float minLimit { get; } = minLimit;
    public float maxLimit { get; } = maxLimit;
}
