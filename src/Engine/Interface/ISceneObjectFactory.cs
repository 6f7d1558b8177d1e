using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>Makes live scene objects: what the interface builder needs of a world to put a canvas in it.</summary>
public interface ISceneObjectFactory
{
    /// <summary>A live, empty object, under <paramref name="parent"/> when one is given.</summary>
    SceneObject CreateObject(string name, Transform? parent = null);
}
