namespace BattleSandbox.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until someone consumes or resets it.</summary>
    Trigger,
}
