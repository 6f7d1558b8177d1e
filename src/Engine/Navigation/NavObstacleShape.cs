namespace BattleSandbox.Engine.Navigation;

public enum NavObstacleShape
{
    /// <summary>A box footprint (<see cref="NavObstacle.Size"/> x and z), turned with the object.</summary>
    Box = 0,

    /// <summary>A round footprint of <see cref="NavObstacle.Radius"/>.</summary>
    Circle = 1,
}
