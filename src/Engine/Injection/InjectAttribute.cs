namespace BattleSandbox.Engine.Injection;

/// <summary>Marks a field (of any visibility, in any base class) that the container fills.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When true a missing binding leaves the field as it is instead of failing.</summary>
    public bool Optional { get; init; }
}
