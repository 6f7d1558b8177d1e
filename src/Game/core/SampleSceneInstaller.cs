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
    public SettingsManager _SettingsManager = null!;
    public GameManager _GameManager = null!;
    public CamerasDirector _CamerasDirector = null!;
    public SoundDirector _SoundDirector = null!;
    public InputManager _InputManager = null!;
    public PlayerController _PlayerController = null!;
    public SpawnManager _SpawnManager = null!;
    public VFXManager _VFXManager = null!;
    public SaveManager _SaveManager = null!;
    public MobController _MobController = null!;

    public override void InstallBindings()
    {
        Container.Bind<SettingsManager>().FromInstance(_SettingsManager).AsSingle().NonLazy();
        Container.Bind<GameManager>().FromInstance(_GameManager).AsSingle().NonLazy();
        Container.Bind<CamerasDirector>().FromInstance(_CamerasDirector).AsSingle().NonLazy();
        Container.Bind<SoundDirector>().FromInstance(_SoundDirector).AsSingle().NonLazy();
        Container.Bind<InputManager>().FromInstance(_InputManager).AsSingle().NonLazy();
        Container.Bind<PlayerController>().FromInstance(_PlayerController).AsSingle().NonLazy();
        Container.Bind<SpawnManager>().FromInstance(_SpawnManager).AsSingle().NonLazy();
        Container.Bind<VFXManager>().FromInstance(_VFXManager).AsSingle().NonLazy();
        Container.Bind<SaveManager>().FromInstance(_SaveManager).AsSingle().NonLazy();
        Container.Bind<MobController>().FromInstance(_MobController).AsSingle().NonLazy();
    }
}
