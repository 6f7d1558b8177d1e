namespace BattleSandbox.Engine.Core;

/// <summary>
/// Marks a field as editor data, copied when an object is instantiated, whatever its name.
/// Without it the rule is: public fields and fields named <c>_Capital</c> are authored;
/// <c>_camelCase</c> fields are runtime state and start fresh in every copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;

/// <summary>Keeps a public or <c>_Capital</c> field out of instantiation copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeAttribute : Attribute;
