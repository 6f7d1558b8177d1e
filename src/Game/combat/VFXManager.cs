using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Effects;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// The scene's one spawner of named particle effects; an effect is known by its template's name. What
/// <see cref="MakeVfx"/> hands out is the caller's own copy, destroyed when its lifetime runs out. Effects
/// that nobody holds (<see cref="PlayVfx"/>, the hit effects) are put away instead and played again for a
/// later request of the same name.
/// </summary>
public sealed class VFXManager : Component
{
    public List<SceneObject> _VFXPrefabs = new();

    private readonly Dictionary<SceneObject, Stack<SceneObject>> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, (SceneObject Template, ParticleEffect[] Emitters)> _made = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SceneObject Effect, double Until)> _live = new();

    /// <summary>
    /// A new copy of the effect named <paramref name="vfxName"/> (the first template of that name) at
    /// <paramref name="pos"/>, at the top of the hierarchy; null when no template has the name. With a lifetime
    /// above 0 it is destroyed after that many seconds (wherever its caller has put it meanwhile); otherwise it
    /// stays until its owner destroys it. It never serves another request, so its caller may keep it.
    /// </summary>
    public SceneObject? MakeVfx(string vfxName, Vector3 pos, float lifeTime)
    {
        if (Template(vfxName) is not { } template) return null;
        var effect = World.Instantiate(template, pos, Quaternion.Identity);
        if (lifeTime > 0f) World.Destroy(effect, lifeTime);
        return effect;
    }

    /// <summary>
    /// Plays the effect named <paramref name="vfxName"/> at <paramref name="pos"/> for <paramref name="lifeTime"/>
    /// seconds, then puts it away for a later request; the caller gets nothing to hold. No template of the
    /// name, or no lifetime (nobody could ever end it): nothing plays.
    /// </summary>
    public void PlayVfx(string vfxName, Vector3 pos, float lifeTime)
    {
        if (!(lifeTime > 0f) || Template(vfxName) is not { } template) return;
        var effect = Reuse(template, pos) ?? Make(template, pos);
        _live.Add((effect, World.Time.Time + lifeTime));
    }

    private SceneObject? Template(string vfxName)
    {
        foreach (var t in _VFXPrefabs)
            if (string.Equals(t.Name, vfxName, StringComparison.Ordinal)) return t;
        return null;
    }

    // PERF: hit effects come by the thousand in a battle; a put-away one is played again instead of made anew.
    private SceneObject? Reuse(SceneObject template, Vector3 pos)
    {
        if (!_parked.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var effect = stack.Pop();
            if (!effect.Exists()) { _made.Remove(effect); continue; }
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
