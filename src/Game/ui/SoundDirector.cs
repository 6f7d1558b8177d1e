using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Ui;

/// <summary>Plays, stops and finds sounds by name; arrives with the sound work.</summary>
public sealed class SoundDirector : Component;
