namespace BattleSandbox.Engine.Animation;

/// <summary>
/// A controller that is another one with some named clips replaced (a gun's own attack clip in the
/// attack slot). Slots and parameters are the base's; only the overridden slots differ.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip?> _overrides = new();

    public AnimatorOverrideController(RuntimeAnimatorController baseController)
        : base(baseController.Name)
    {
        BaseController = baseController;
    }

    public RuntimeAnimatorController BaseController { get; }

    public override IReadOnlyList<string> ClipSlots => BaseController.ClipSlots;

    public override IReadOnlyList<AnimatorParameter> Parameters => BaseController.Parameters;

    public int OverrideCount => _overrides.Count;

    /// <summary>
    /// The clip in a slot: the override when there is one, else the base's. Setting replaces the
    /// slot's clip; setting null takes the override away. A slot the base lacks is a content error.
    /// </summary>
    public AnimationClip? this[string slot]
    {
        get => GetClip(slot);
        set
        {
            if (!BaseController.HasSlot(slot))
                throw new ArgumentException($"Controller '{Name}' has no clip slot '{slot}'.", nameof(slot));
            if (value is null) _overrides.Remove(slot);
            else _overrides[slot] = value;
        }
    }

    public bool IsOverridden(string slot) => _overrides.ContainsKey(slot);

    public override AnimationClip? GetClip(string slot) =>
        _overrides.TryGetValue(slot, out var clip) ? clip : BaseController.GetClip(slot);
}
