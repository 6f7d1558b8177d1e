namespace BattleSandbox.Engine.Animation;

/// <summary>
/// A controller as content builds it: clip slots by name and parameter declarations. It is an
/// asset: every animator that uses it shares it, so it is built once and then left alone.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<string> _slots = new();
    private readonly Dictionary<string, AnimationClip?> _clips = new();
    private readonly List<AnimatorParameter> _parameters = new();

    public AnimatorController(string name) : base(name) { }

    public override IReadOnlyList<string> ClipSlots => _slots;

    public override IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public override AnimationClip? GetClip(string slot) => _clips.GetValueOrDefault(slot);

    /// <summary>Declares a slot (or refills it) with a clip; the slot keeps its first position.</summary>
    public AnimatorController AddClip(string slot, AnimationClip? clip)
    {
        if (!_clips.ContainsKey(slot)) _slots.Add(slot);
        _clips[slot] = clip;
        return this;
    }

    public AnimatorController AddInteger(string name, int defaultValue = 0) =>
        Declare(new AnimatorParameter(name, AnimatorParameterType.Int, IntValue: defaultValue));

    public AnimatorController AddFloat(string name, float defaultValue = 0f) =>
        Declare(new AnimatorParameter(name, AnimatorParameterType.Float, FloatValue: defaultValue));

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        Declare(new AnimatorParameter(name, AnimatorParameterType.Bool, BoolValue: defaultValue));

    public AnimatorController AddTrigger(string name) =>
        Declare(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    private AnimatorController Declare(AnimatorParameter p)
    {
        if (_parameters.Exists(q => q.Name == p.Name))
            throw new ArgumentException($"Controller '{Name}' already declares parameter '{p.Name}'.", nameof(p));
        _parameters.Add(p);
        return this;
    }
}
