using System.Numerics;

namespace BattleSandbox.Game.Save;

/// <summary>A rotation in serialisable form. The world file does not store rotations; loaded items start unrotated.</summary>
public sealed class SQuaternion
{
#pragma warning disable IDE1006 // lower case: the keys of the world file
    public float x;
    public float y;
    public float z;
    public float w = 1f;
#pragma warning restore IDE1006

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
