/*
 * Registers manager components already authored in the game scene under their own concrete types,
 * so an [Inject] field declared with one of those types, as in GameManager or DesktopControls,
 * receives the scene's instance.
 */
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Core;

/// <summary>The game scene's composition root: binds the ten scene managers, single and eager, in this order.</summary>
public sealed class SampleSceneInstaller : Installer
{
    /// <summary>
    /// The null! initialisers here only quiet the nullable check; the scene has to assign the
    /// references before InstallBindings reads them.
    /// </summary>
    [Authored] internal SettingsManager _SettingsManager = null!;
    [Authored] internal GameManager _GameManager = null!;
    [Authored] internal CamerasDirector _CamerasDirector = null!;
    [Authored] internal SoundDirector _SoundDirector = null!;
    [Authored] internal InputManager _InputManager = null!;
    [Authored] internal PlayerController _PlayerController = null!;
    [Authored] internal SpawnManager _SpawnManager = null!;
    [Authored] internal VFXManager _VFXManager = null!;
    [Authored] internal SaveManager _SaveManager = null!;
    [Authored] internal MobController _MobController = null!;

    public override void InstallBindings()
    {
        Container.Bind<SettingsManager>().FromInstance(_SettingsManager).AsSingle().NonLazy();
        // GameManager injects SpawnManager and SaveManager, which are bound further down, so its
        // dependencies cannot be resolved from the bindings made up to this point.
        Container.Bind<GameManager>().FromInstance(_GameManager).AsSingle().NonLazy();
        Container.Bind<CamerasDirector>().FromInstance(_CamerasDirector).AsSingle().NonLazy();
        Container.Bind<SoundDirector>().FromInstance(_SoundDirector).AsSingle().NonLazy();
        Container.Bind<InputManager>().FromInstance(_InputManager).AsSingle().NonLazy();
        Container.Bind<PlayerController>().FromInstance(_PlayerController).AsSingle().NonLazy();
        // UndoHistory injects this same instance, so its PlacedEvent listener also hears
        // placements that other holders of the manager trigger.
        Container.Bind<SpawnManager>().FromInstance(_SpawnManager).AsSingle().NonLazy();
        Container.Bind<VFXManager>().FromInstance(_VFXManager).AsSingle().NonLazy();
        Container.Bind<SaveManager>().FromInstance(_SaveManager).AsSingle().NonLazy();
        Container.Bind<MobController>().FromInstance(_MobController).AsSingle().NonLazy();
    }
}
