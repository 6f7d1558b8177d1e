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
    [Authored] internal List<SceneObject> _VFXPrefabs = new();

    private readonly Dictionary<SceneObject, Stack<SceneObject>> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, (SceneObject Template, ParticleEffect[] Emitters)> _made = new(ReferenceEqualityComparer.Instance);
    // Live played effects, one lane per template in the order they started.
    private readonly Dictionary<SceneObject, LiveLane> _lanes = new(ReferenceEqualityComparer.Instance);
    private readonly List<LiveLane> _laneList = new();

    /// <summary>
    /// The most copies of one played effect alive at a time. A big battle asks for thousands of hit effects a
    /// second; past this many the oldest is started again at the new spot, so a battle of any size makes at
    /// most this many copies (each one a clone of the template, a hitch when made by the thousand) and the
    /// particles drawn stay bounded.
    /// </summary>
    public const int MaxLivePerEffect = 256;

    /// <summary>
    /// The effects a battle's bullets play by the thousand (hits on mobs, trees and stones): their copies are
    /// all made when the scene starts, so the first volleys of a big battle clone none.
    /// </summary>
    public static readonly string[] PreparedEffects = { HealthMob.HitEffect, HealthTree.HitEffect, HealthStone.HitEffect };

    // PERF: a 10,000-mob battle has every copy of these playing within seconds; made on the fly, the first two
    // frames of fire cloned hundreds of effects (0.5 MB, several ms). Made here, with room for their particles,
    // they cost the scene's load instead.
    protected override void Start()
    {
        foreach (string name in PreparedEffects)
        {
            if (Template(name) is not { } template) continue;
            var lane = LaneOf(template);
            while (lane.Made < MaxLivePerEffect)
            {
                var effect = Make(template, Vector3.Zero);
                foreach (var emitter in _made[effect].Emitters) emitter.ReserveParticles();
                PutAway(effect);
                lane.Made++;
            }
        }
    }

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
        var lane = LaneOf(template);
        double until = World.Time.Time + lifeTime;
        if (lane.Count == MaxLivePerEffect)
        {
            var oldest = lane.Oldest.Effect;
            if (oldest.Exists())
            {
                Restart(oldest, pos);
                lane.ReplaceOldest(oldest, until);
                return;
            }
            _made.Remove(oldest);
            lane.DropOldest();
        }
        var effect = Reuse(template, pos);
        if (effect is null)
        {
            effect = Make(template, pos);
            MakeSpares(template, lane, pos);
        }
        lane.Add(effect, until);
    }

    private LiveLane LaneOf(SceneObject template)
    {
        if (!_lanes.TryGetValue(template, out var lane))
        {
            _lanes[template] = lane = new LiveLane();
            _laneList.Add(lane);
        }
        return lane;
    }

    // PERF: a battle's hit effects climb to the cap in its first seconds; making one copy whenever none is
    // put away allocated in most of those frames. A dry pool is refilled by as many copies as were made
    // (at most 32 at a time, never past the cap), so it grows in a few frames only.
    private void MakeSpares(SceneObject template, LiveLane lane, Vector3 pos)
    {
        int spares = Math.Min(Math.Min(lane.Made, 32), MaxLivePerEffect - lane.Made - 1);
        lane.Made++;
        for (int i = 0; i < spares; i++)
        {
            PutAway(Make(template, pos));
            lane.Made++;
        }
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
            Restart(effect, pos);
            return effect;
        }
        return null;
    }

    private void Restart(SceneObject effect, Vector3 pos)
    {
        effect.Transform.SetPositionAndRotation(pos, Quaternion.Identity);
        effect.SetActive(true);
        foreach (var emitter in _made[effect].Emitters)
        {
            emitter.Stop(clear: true);
            emitter.Play();
        }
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
        foreach (var lane in _laneList)
            lane.RemoveEnded(now, this);
    }

    private void PutAway(SceneObject effect)
    {
        if (!effect.Exists()) { _made.Remove(effect); return; }
        effect.SetActive(false);
        var template = _made[effect].Template;
        if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<SceneObject>();
        stack.Push(effect);
    }

    /// <summary>The live copies of one template in a ring, oldest first; sized once so playing never grows it.</summary>
    private sealed class LiveLane
    {
        private readonly (SceneObject Effect, double Until)[] _ring = new (SceneObject, double)[MaxLivePerEffect];
        private int _head;
        public int Count { get; private set; }

        /// <summary>Copies made for this lane so far, played or put away.</summary>
        public int Made;

        public (SceneObject Effect, double Until) Oldest => _ring[_head];

        public void Add(SceneObject effect, double until) => _ring[(_head + Count++) % _ring.Length] = (effect, until);

        /// <summary>The oldest entry, full ring: started again, it becomes the newest.</summary>
        public void ReplaceOldest(SceneObject effect, double until)
        {
            _ring[_head] = (effect, until);
            _head = (_head + 1) % _ring.Length;
        }

        public void DropOldest()
        {
            _ring[_head] = default;
            _head = (_head + 1) % _ring.Length;
            Count--;
        }

        /// <summary>Puts away every entry whose time is up, keeping the others in their order.</summary>
        public void RemoveEnded(double now, VFXManager owner)
        {
            int kept = 0;
            for (int i = 0; i < Count; i++)
            {
                var entry = _ring[(_head + i) % _ring.Length];
                if (entry.Until > now + 1e-6) _ring[(_head + kept++) % _ring.Length] = entry;
                else owner.PutAway(entry.Effect);
            }
            for (int i = kept; i < Count; i++) _ring[(_head + i) % _ring.Length] = default;
            Count = kept;
        }
    }
}
