using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// A camera pose that the main camera takes while this one is live (enabled, on an active object,
/// and the highest <see cref="Priority"/>; among equals the one enabled last). With a
/// <see cref="Follow"/> target it stands at the target plus <see cref="FollowOffset"/> (world
/// axes); with a <see cref="LookAt"/> target it turns to face it; otherwise its own transform is
/// the pose. Its object's transform is moved to the pose it computes.
/// </summary>
public sealed class VirtualCamera : Component
{
    [Authored] public int Priority = 10;
    [Authored] public Transform? Follow;
    [Authored] public Transform? LookAt;
    [Authored] public Vector3 FollowOffset = new(0f, 30f, -21f);

    /// <summary>Half the visible height in world units (the lens).</summary>
    [Authored] public float OrthographicSize = 10f;

    /// <summary>Seconds the position takes to catch up most of the way with the follow target; 0 is rigid.</summary>
    [Authored] public float FollowDamping;

    private bool _hasPose;

    /// <summary>The offset of a camera <paramref name="distance"/> units back from its target, pitched down by <paramref name="pitchDegrees"/>, world +z up the screen.</summary>
    public static Vector3 OffsetFor(float distance, float pitchDegrees)
    {
        float a = pitchDegrees * Mathf.Deg2Rad;
        return new Vector3(0f, MathF.Sin(a) * distance, -MathF.Cos(a) * distance);
    }

    internal override void OnEnterWorld() => World.Cameras.AddVirtual(this);

    internal override void OnLeaveWorld() => World.Cameras.RemoveVirtual(this);

    /// <summary>Moves this camera's transform to its pose for this frame.</summary>
    internal void UpdatePose(float deltaTime)
    {
        var t = Transform;
        if (Follow is { } follow && follow.SceneObject.Exists())
        {
            var goal = follow.Position + FollowOffset;
            if (FollowDamping > 0f && _hasPose && deltaTime > 0f)
            {
                // Exponential catch-up: frame-rate independent, never overshoots.
                float k = 1f - MathF.Exp(-deltaTime * 3f / FollowDamping);
                t.Position = Vector3.Lerp(t.Position, goal, k);
            }
            else t.Position = goal;
        }
        if (LookAt is { } look && look.SceneObject.Exists())
        {
            var dir = look.Position - t.Position;
            if (dir.LengthSquared() > 1e-8f) t.Rotation = Mathf.LookRotation(dir, Vector3.UnitY);
        }
        _hasPose = true;
    }

    /// <summary>Forgets the last pose, so the next one is taken without damping.</summary>
    internal void ResetDamping() => _hasPose = false;
}
