using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Effects;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// The scene's one spawner of named particle effects; an effect is known by its template's name. Effects
/// with a lifetime are put away when it runs out and played again for a later request of the same name.
/// </summary>
public sealed class VFXManager : Component
{
    public List<SceneObject> _VFXPrefabs = new();

    private readonly Dictionary<SceneObject, Stack<SceneObject>> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, (SceneObject Template, ParticleEffect[] Emitters)> _made = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneObject Effect, double Until)> _live = new();

    /// <summary>
    /// The effect named <paramref name="vfxName"/> (the first template of that name) at <paramref name="pos"/>,
    /// at the top of the hierarchy; null when no template has the name. With a lifetime above 0 it goes after
    /// that many seconds (and the same object may serve a later request); otherwise it stays until its owner
    /// destroys it.
    /// </summary>
    public SceneObject? MakeVfx(string vfxName, Vector3 pos, float lifeTime)
    {
        SceneObject? template = null;
        foreach (var t in _VFXPrefabs)
            if (string.Equals(t.Name, vfxName, StringComparison.Ordinal)) { template = t; break; }
        if (template is null) return null;
        if (lifeTime <= 0f) return World.Instantiate(template, pos, Quaternion.Identity);

        var effect = Reuse(template, pos) ?? Make(template, pos);
        _live.Add((effect, World.Time.Time + lifeTime));
        return effect;
    }

    // PERF: hit effects come by the thousand in a battle; a put-away one is played again instead of made anew.
    private SceneObject? Reuse(SceneObject template, Vector3 pos)
    {
        if (!_parked.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var effect = stack.Pop();
            if (!effect.Exists() || effect.Transform.Parent is not null) { _made.Remove(effect); continue; }
            effect.Transform.SetPositionAndRotation(pos, Quaternion.Identity);
            effect.SetActive(true);
            foreach (var emitter in _made[effect].Emitters)
            {
                emitter.Stop(clear: true);
                emitter.Play();
            }
            return effect;
        }
        return null;
    }

    private SceneObject Make(SceneObject template, Vector3 pos)
    {
        var effect = World.Instantiate(template, pos, Quaternion.Identity);
        _made[effect] = (template, effect.GetComponentsInChildren<ParticleEffect>(includeInactive: true).ToArray());
        return effect;
    }

    protected override void Update()
    {
        double now = World.Time.Time;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var (effect, until) = _live[i];
            if (until > now + 1e-6) continue;
            _live[i] = _live[^1];
            _live.RemoveAt(_live.Count - 1);
            if (!effect.Exists()) { _made.Remove(effect); continue; }
            effect.SetActive(false);
            var template = _made[effect].Template;
            if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<SceneObject>();
            stack.Push(effect);
        }
    }
}
