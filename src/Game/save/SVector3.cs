/*
 * Copies a position component by component between Vector3 and public fields that the JSON
 * serialiser can write.
 */
using System.Numerics;

namespace BattleSandbox.Game.Save;

/// <summary>A position as the world file stores it.</summary>
public sealed class SVector3
{
#pragma warning disable IDE1006 // lower case: the keys of the world file
    /// <summary>
    /// SaveDataJson reads "x", "y" and "z" back as literal keys, so renaming a field here breaks
    /// loading.
    /// </summary>
    public float x;
    public float y;
    public float z;
#pragma warning restore IDE1006

    public SVector3() { }

    public SVector3(Vector3 v)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
    }

    public Vector3 ToVector3() => new(x, y, z);
}
