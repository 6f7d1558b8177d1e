using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Mobs;

namespace BattleSandbox.Game.Spawn;

/// <summary>
/// A patch of fog over unexplored ground; a mob walking into it clears it. Bullets, taps and the
/// camera pass through. Its puffs drift in slow circles, each at its own pace.
/// </summary>
public sealed class SpawnItemFog : SpawnItem
{
    public const float DriftRadius = 1.2f;

    /// <summary>The soft discs the patch is drawn with; they drift around where the template put them.</summary>
    [Authored] internal List<Transform> _Puffs = new();

    // PERF: the puffs' home positions, kept once so the drift allocates nothing per frame.
    private Vector3[] _home = Array.Empty<Vector3>();
    private float _phase;

    protected override void Awake()
    {
        _home = new Vector3[_Puffs.Count];
        for (int i = 0; i < _Puffs.Count; i++) _home[i] = _Puffs[i].LocalPosition;
        // Neighbouring patches start at different points of their drift.
        var p = Transform.Position;
        _phase = p.X * 0.37f + p.Z * 0.61f;
    }

    protected override void Update()
    {
        float t = (float)World.Time.Time * 0.25f + _phase;
        for (int i = 0; i < _Puffs.Count && i < _home.Length; i++)
        {
            float a = t * (0.6f + 0.13f * i) + i * 1.7f;
            _Puffs[i].LocalPosition = _home[i] + new Vector3(MathF.Cos(a) * DriftRadius, MathF.Sin(a * 1.3f) * 0.25f, MathF.Sin(a) * DriftRadius);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<Mob>() is not null) World.Destroy(SceneObject);
    }
}
