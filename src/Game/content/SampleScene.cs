using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Services;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The game scene: the ground, the player's rig with the main camera, the ten managers, the
/// composition root and the entry point, wired as an editor would; the interface comes from
/// <see cref="GameInterface"/>, the sounds from <see cref="GameSounds"/>.
/// </summary>
public static class SampleScene
{
    public const string Name = "SampleScene";

    public const float GroundSize = 200f;

    /// <summary>The camera stands this far back along its view from the point it looks at (well within a 100-unit ray).</summary>
    public const float CameraDistance = 60f;

    /// <summary>How far the camera looks down from the horizontal, in degrees.</summary>
    public const float CameraPitch = 55f;

    /// <summary>The player's first zoom: half the visible height in world units.</summary>
    public const float StartZoom = 18f;

    public static void Build(Engine.Core.World world, GameContent content)
    {
        var catalogue = content.Catalogue;

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Mathf.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();

        var ground = world.CreateObject("Ground");
        ground.Tag = Tags.Ground;
        ground.Transform.LocalScale = new Vector3(content.GroundSize, 1f, content.GroundSize);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveType.Plane;
        groundRenderer.Color = Palette.Grass;
        // A thin slab whose top is the ground plane; taps and spawns look for its tag.
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(1f, 0.2f, 1f);
        groundCollider.Center = new Vector3(0f, -0.1f, 0f);
        // Mobs walk the whole ground; houses, trunks and stones cut themselves out as they appear.
        world.Navigation.Configure(groundRenderer.Bounds, cellSize: 1f, agentRadius: 0.4f);

        // The player's rig: a camera target on the ground that panning moves, a virtual camera that
        // follows it, looking down at the fixed angle; the main camera takes the live virtual camera's pose.
        var player = world.CreateObject("Player");
        var cameraTarget = world.CreateObject("CameraTarget", player.Transform);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = StartZoom;
        camera.BackgroundColor = Palette.Sky;
        var playerCamera = VirtualCameraFor(world, "PlayerCamera", cameraTarget.Transform, StartZoom);
        // Already where the player's view puts it, so even the first frame looks at the ground's centre.
        cam.Transform.Rotation = playerCamera.Transform.Rotation;
        cam.Transform.Position = cameraTarget.Transform.Position + playerCamera.FollowOffset;
        var playerController = player.AddComponent<PlayerController>();
        playerController._CameraTarget = cameraTarget.Transform;
        playerController._Camera = playerCamera;
        playerController._GroundRenderer = groundRenderer;
        var playerGuns = world.CreateObject("GunManager", player.Transform).AddComponent<PlayerGunManager>();
        playerGuns._GunContainer = playerGuns.Transform;
        playerGuns._DefaultGunSO = catalogue.MoveTool;
        playerGuns._SpawnGunSO = catalogue.SpawnTool;
        playerController._GunManager = playerGuns;

        var settings = world.CreateObject("Settings").AddComponent<SettingsManager>();
        settings._AudioMixer = world.Audio.Mixer;
        settings._PublisherHost = BuildSettings.Current.PublisherHost;
        settings.UrlOpener = content.UrlOpener;
        var gameManager = world.CreateObject("World").AddComponent<GameManager>();
        gameManager._GroundRenderer = groundRenderer;
        gameManager._FogSO = catalogue.Fog;
        var sounds = GameSounds.Build(world);
        // Buttons on a phone may buzz; the desktop says once that it cannot.
        sounds.SceneObject.AddComponent<Vibration>();

        var input = world.CreateObject("Input");
        var inputManager = input.AddComponent<InputManager>();
        input.AddComponent<DesktopControls>();
        var inGame = world.CreateObject("InGame", input.Transform).AddComponent<InputStatePlayerInGame>();
        inputManager.PlayerInputInGameState = inGame;
        var mobControl = world.CreateObject("MobControl", input.Transform).AddComponent<InputStateMobControl>();
        inputManager.PlayerMobControlState = mobControl;
        mobControl._PlayerCameraName = playerCamera.SceneObject.Name;
        OtherInputModes.Build(world, input.Transform);

        // Steering a mob has its own camera target and a close view, so leaving gives the player's view back as it was.
        var mobController = world.CreateObject("MobController").AddComponent<MobController>();
        var mobTarget = world.CreateObject("MobCameraTarget", mobController.Transform);
        mobController._CameraTarget = mobTarget.Transform;
        mobController._Camera = VirtualCameraFor(world, InputStateMobControl.CameraName, mobTarget.Transform, MobController.ControlZoom);
        // A light kick: the view is far above the mob, so each degree moves the picture a lot.
        mobController._CameraRecoil = mobController._Camera.SceneObject.AddComponent<CameraRecoil>();
        mobController._CameraRecoil.RecoilAmount = 0.4f;
        var camerasDirector = world.CreateObject("CamerasDirector").AddComponent<CamerasDirector>();
        camerasDirector.CineCams.Add(playerCamera);
        camerasDirector.CineCams.Add(mobController._Camera);

        var spawnManager = GameInterface.Build(world, new GameInterface.Wiring
        {
            Catalogue = catalogue,
            Input = inputManager,
            InGame = inGame,
            MobControl = mobControl,
            Settings = settings,
            Sounds = sounds,
            MobController = mobController,
        });
        var vfx = world.CreateObject("VFX").AddComponent<VFXManager>();
        vfx._VFXPrefabs.AddRange(catalogue.Effects);
        var saveManager = world.CreateObject("SaveManager").AddComponent<SaveManager>();
        SaveNotice.Build(world, saveManager);
        WorldSlotsPanel.Build(world, saveManager).AddToPauseMenu(inGame._PauseMenu);
        // The advert facade: kept across loads; the one made when the game scene is loaded again removes itself.
        var adverts = world.CreateObject("ADManager");
        adverts.AddComponent<AdEngineNetwork>();
        adverts.AddComponent<AdSessionFreeItems>();
        adverts.AddComponent<ADManager>();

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

    private static VirtualCamera VirtualCameraFor(Engine.Core.World world, string name, Transform follow, float size)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Rotation = Mathf.Euler(CameraPitch, 0f, 0f);
        var vcam = obj.AddComponent<VirtualCamera>();
        vcam.Follow = follow;
        vcam.FollowOffset = VirtualCamera.OffsetFor(CameraDistance, CameraPitch);
        vcam.OrthographicSize = size;
        return vcam;
    }
}
