using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Injection;

/// <summary>What a container needs of the world to make live copies it can inject before they wake.</summary>
internal interface IObjectInstantiator
{
    /// <summary>
    /// Copies <paramref name="original"/> into the world; <paramref name="beforeAwake"/> sees the copy's root
    /// after the copy is in the world and before any of its creation-time work runs.
    /// </summary>
    SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, Action<SceneObject>? beforeAwake);
}
