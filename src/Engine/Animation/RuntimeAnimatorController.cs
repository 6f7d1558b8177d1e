namespace BattleSandbox.Engine.Animation;

/// <summary>What an animator plays from: named clip slots and the parameters it declares.</summary>
public abstract class RuntimeAnimatorController
{
    protected RuntimeAnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>The slot names, in the order they were declared.</summary>
    public abstract IReadOnlyList<string> ClipSlots { get; }

    /// <summary>Declared parameters with their defaults.</summary>
    public abstract IReadOnlyList<AnimatorParameter> Parameters { get; }

    /// <summary>The clip in a slot; null for an empty or unknown slot.</summary>
    public abstract AnimationClip? GetClip(string slot);

    public bool HasSlot(string slot)
    {
        foreach (var s in ClipSlots)
            if (s == slot) return true;
        return false;
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}
