using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Input;

/// <summary>Registry of the scene's virtual cameras; arrives with the camera rig work.</summary>
public sealed class CamerasDirector : Component;
