using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The game scene: the ground, the player's rig with the main camera, the ten managers, the
/// composition root and the entry point, wired as an editor would.
/// </summary>
public static class SampleScene
{
    public const string Name = "SampleScene";

    public const float GroundSize = 200f;

    /// <summary>The camera stands this far back along its view from the point it looks at (well within a 100-unit ray).</summary>
    public const float CameraDistance = 60f;

    public static void Build(Engine.Core.World world, GameContent content)
    {
        var catalogue = content.Catalogue;

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Mathf.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();

        var ground = world.CreateObject("Ground");
        ground.Tag = Tags.Ground;
        ground.Transform.LocalScale = new Vector3(GroundSize, 1f, GroundSize);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveType.Plane;
        groundRenderer.Color = Palette.Grass;
        // A thin slab whose top is the ground plane; taps and spawns look for its tag.
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(1f, 0.2f, 1f);
        groundCollider.Center = new Vector3(0f, -0.1f, 0f);
        // Mobs walk the whole ground; houses, trunks and stones cut themselves out as they appear.
        world.Navigation.Configure(groundRenderer.Bounds, cellSize: 1f, agentRadius: 0.4f);

        // The player's rig; the main camera hangs below it until the virtual cameras arrive.
        var player = world.CreateObject("Player");
        var cameraTarget = world.CreateObject("CameraTarget", player.Transform);
        var cam = world.CreateObject("Main Camera", cameraTarget.Transform);
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 40f;
        camera.BackgroundColor = Palette.Sky;
        cam.Transform.LocalRotation = Mathf.Euler(55f, 0f, 0f);
        cam.Transform.LocalPosition = -cam.Transform.Forward * CameraDistance;
        var playerController = player.AddComponent<PlayerController>();
        playerController._CameraTarget = cameraTarget.Transform;
        playerController._GroundRenderer = groundRenderer;
        var playerGuns = world.CreateObject("GunManager", player.Transform).AddComponent<PlayerGunManager>();
        playerGuns._GunContainer = playerGuns.Transform;
        playerGuns._DefaultGunSO = catalogue.MoveTool;
        playerGuns._SpawnGunSO = catalogue.SpawnTool;
        playerController._GunManager = playerGuns;

        var settings = world.CreateObject("Settings").AddComponent<SettingsManager>();
        var gameManager = world.CreateObject("World").AddComponent<GameManager>();
        gameManager._GroundRenderer = groundRenderer;
        gameManager._FogSO = catalogue.Fog;
        var camerasDirector = world.CreateObject("CamerasDirector").AddComponent<CamerasDirector>();
        var sounds = world.CreateObject("Sounds").AddComponent<SoundDirector>();

        var input = world.CreateObject("Input");
        var inputManager = input.AddComponent<InputManager>();
        inputManager.PlayerInputInGameState = world.CreateObject("InGame", input.Transform).AddComponent<InputStatePlayerInGame>();

        var spawnManager = BuildSpawnPanel(world, catalogue);
        var vfx = world.CreateObject("VFX").AddComponent<VFXManager>();
        vfx._VFXPrefabs.AddRange(catalogue.Effects);
        var saveManager = world.CreateObject("SaveManager").AddComponent<SaveManager>();
        var mobController = world.CreateObject("MobController").AddComponent<MobController>();

        var installer = world.CreateObject("Installer").AddComponent<SampleSceneInstaller>();
        installer._SettingsManager = settings;
        installer._GameManager = gameManager;
        installer._CamerasDirector = camerasDirector;
        installer._SoundDirector = sounds;
        installer._InputManager = inputManager;
        installer._PlayerController = playerController;
        installer._SpawnManager = spawnManager;
        installer._VFXManager = vfx;
        installer._SaveManager = saveManager;
        installer._MobController = mobController;

        // Created last, so every manager has done its own creation-time work first; the world
        // is loaded after the others are initialised.
        var entry = world.CreateObject("EntryPoint").AddComponent<EntryPoint>();
        entry._Initializables.AddRange(new[]
        {
            spawnManager.SceneObject, input, player, settings.SceneObject, gameManager.SceneObject,
        });
    }

    // The spawn panel sits below the spawn manager, so its Init finds every button.
    private static SpawnManager BuildSpawnPanel(Engine.Core.World world, Catalogue catalogue)
    {
        var root = world.CreateObject("SpawnManager");
        var spawnManager = root.AddComponent<SpawnManager>();
        spawnManager._ColorTeam_1 = Palette.Friend;
        spawnManager._ColorTeam_2 = Palette.Enemy;
        spawnManager._DefaultMob = catalogue.DefaultMob;
        spawnManager._AllSpawnItemsSO.AddRange(catalogue.All);
        spawnManager._ItemsForGenerateWorld.AddRange(catalogue.Scenery);
        spawnManager._ImageTeamColor = world.CreateObject("TeamColor", root.Transform).AddComponent<ColorImage>();
        world.CreateObject("SwitchTeamButton", root.Transform);
        world.CreateObject("CloseTabsButton", root.Transform);

        var container = world.CreateObject("Tabs", root.Transform);
        spawnManager._TabsContainer = container.Transform;
        foreach (var (tabName, entries) in catalogue.Tabs)
        {
            var tabObject = world.CreateObject(tabName, container.Transform);
            var tab = tabObject.AddComponent<SpawnTabs>();
            tab._TabName = tabName;
            spawnManager._Tabs.Add(tab);
            foreach (var itemSO in entries)
            {
                var buttonObject = world.CreateObject("Button" + itemSO.ItemName, tabObject.Transform);
                var button = buttonObject.AddComponent<SpawnItemButton>();
                button._SpawnItemSO = itemSO;
                button._ImageBorder = world.CreateObject("Border", buttonObject.Transform);
            }
        }
        return spawnManager;
    }
}
