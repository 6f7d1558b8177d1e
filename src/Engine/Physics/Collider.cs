using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Physics;

/// <summary>Base of every collider shape. Solid or trigger; on its object's layer, with its object's tag.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    public int Layer => SceneObject.Layer;

    internal override void OnEnterWorld() => World.Physics.Add(this);

    internal override void OnLeaveWorld() => World.Physics.Remove(this);
}
