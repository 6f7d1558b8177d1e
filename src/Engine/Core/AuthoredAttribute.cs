namespace BattleSandbox.Engine.Core;

/// <summary>
/// Declares a field as editor data: a copy of the component (instantiating a template or a live object) takes
/// its value, re-pointed into the copied tree where it refers inside it. Every other field is runtime state
/// and starts from its initialiser in each copy, whatever its name or accessibility.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;
