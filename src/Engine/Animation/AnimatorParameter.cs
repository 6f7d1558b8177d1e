namespace BattleSandbox.Engine.Animation;

/// <summary>
/// A parameter's value, as a controller declares it (its default) or as an animator reports it
/// (with the animator-clock seconds since it last changed).
/// </summary>
public readonly record struct AnimatorParameter(
    string Name,
    AnimatorParameterType Type,
    float FloatValue = 0f,
    int IntValue = 0,
    bool BoolValue = false,
    float TimeSinceChanged = 0f);
