using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// What is left to see of a felled tree: its trunk and crown topple away from whoever felled it, lie a
/// moment, then sink into the ground. Only a picture: the tree itself is gone the moment it dies.
/// </summary>
public sealed class TreeFall : Component
{
    public const float FallTime = 0.9f;
    public const float LieTime = 0.8f;
    public const float SinkTime = 0.9f;

    private Vector3 _axis = Vector3.UnitZ;
    private Vector3 _base;
    private float _age;
    private readonly List<MeshRenderer> _parts = new();
    private readonly List<float> _alpha = new();

    /// <summary>Moves the tree's drawn parts onto a new object that falls; the tree can then be destroyed at once.</summary>
    public static void Topple(InteractableTree tree, DamageInfo dInfo)
    {
        var world = tree.World;
        var t = tree.Transform;
        var pos = t.Position;
        var away = dInfo.Sender is { } sender && sender.Exists() ? pos - sender.Transform.Position : Vector3.UnitX;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f) away = Vector3.UnitX;
        var fall = world.CreateObject(tree.Name + "Falling");
        fall.Transform.Position = pos;
        var falling = fall.AddComponent<TreeFall>();
        falling._base = pos;
        // Tipping over towards the away direction: the top leaves up for that way.
        falling._axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(away)));
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var part = t.GetChild(i);
            if (part.SceneObject.GetComponent<MeshRenderer>() is not { } renderer) continue;
            part.SetParent(fall.Transform, worldPositionStays: true);
            falling._parts.Add(renderer);
            falling._alpha.Add(renderer.Color.A);
        }
        world.Destroy(fall, FallTime + LieTime + SinkTime);
    }

    protected override void Update()
    {
        _age += World.Time.DeltaTime;
        // Slow to start, fast at the end, as a trunk giving way.
        float f = Math.Clamp(_age / FallTime, 0f, 1f);
        float angle = MathF.PI * 0.5f * f * f;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(_axis, angle);
        float sink = Math.Clamp((_age - FallTime - LieTime) / SinkTime, 0f, 1f);
        Transform.Position = _base - new Vector3(0f, sink * 1.2f, 0f);
        if (sink <= 0f) return;
        for (int i = 0; i < _parts.Count; i++)
            _parts[i].Color = _parts[i].Color.WithAlpha(_alpha[i] * (1f - sink));
    }
}
