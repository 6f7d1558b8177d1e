using System.Numerics;

namespace BattleSandbox.Game.Save;

/// <summary>A rotation in serialisable form. The world file does not store rotations; loaded items start unrotated.</summary>
public sealed class SQuaternion
{
    public float x;
    public float y;
    public float z;
    public float w = 1f;

    public SQuaternion() { }

    public SQuaternion(Quaternion q)
    {
        x = q.X;
        y = q.Y;
        z = q.Z;
        w = q.W;
    }

    public Quaternion ToQuaternion() => new(x, y, z, w);
}
