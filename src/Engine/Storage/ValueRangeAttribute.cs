namespace CityDrive.Engine.Storage;

/// <summary>
/// The values a saved float (or each float of a saved array) can mean. Reading a value outside it keeps the
/// record's own value for the field, as a value that is not finite always does, and says so once.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;
    public float Max { get; } = max;
}
