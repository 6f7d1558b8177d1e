using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Physics;

/// <summary>
/// A walking body: an upright capsule moved by <see cref="Move"/>, which stands it on the solid
/// ground beneath and reports its velocity and ground contact. Deliberately minimal: it does not
/// slide along walls or push other bodies.
/// </summary>
public sealed class CharacterController : Collider
{
    // Authored (copied on instantiation); setting one has the physics world re-read this collider.
    [Authored] private Vector3 _center = new(0f, 1f, 0f);
    [Authored] private float _radius = 0.5f;
    [Authored] private float _height = 2f;

    public Vector3 Center { get => _center; set { _center = value; MarkChanged(); } }
    public float Radius { get => _radius; set { _radius = value; MarkChanged(); } }
    public float Height { get => _height; set { _height = value; MarkChanged(); } }

    /// <summary>Gap within which the feet count as touching the ground.</summary>
    [Authored] public float SkinWidth = 0.08f;

    /// <summary>Highest ledge the feet climb onto while moving.</summary>
    [Authored] public float StepOffset = 0.3f;

    /// <summary>Displacement of the last <see cref="Move"/> divided by that frame's time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Whether the feet touched solid ground at the end of the last <see cref="Move"/>.</summary>
    public bool IsGrounded { get; private set; }

    internal override WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale) =>
        CapsuleCollider.Capsule(position, rotation, scale, Center, Radius, Height, CapsuleAxis.Y);

    /// <summary>Moves by <paramref name="motion"/> (world units this frame); gravity is the caller's.</summary>
    public void Move(Vector3 motion)
    {
        var t = Transform;
        var start = t.Position;
        var target = start + motion;
        float feetOffset = (Center.Y - Height * 0.5f) * MathF.Abs(t.LossyScale.Y);
        float newFeet = target.Y + feetOffset;
        float top = MathF.Max(start.Y + feetOffset, newFeet) + StepOffset;
        float reach = top - newFeet + SkinWidth;
        bool grounded = false;
        var physics = World.Physics;
        if (physics.RaycastCore(new Vector3(target.X, top, target.Z), -Vector3.UnitY, reach,
                Layers.DefaultRaycastMask, triggers: false, exclude: this, out var hit)
            && (motion.Y <= 0f || hit.Point.Y >= newFeet))
        {
            target.Y = hit.Point.Y - feetOffset;
            grounded = true;
        }
        t.Position = target;
        float dt = World.Time.DeltaTime;
        Velocity = dt > 0f ? (target - start) / dt : Vector3.Zero;
        IsGrounded = grounded;
        physics.Resync(this);
    }
}
