using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Services;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Core;

/// <summary>
/// Loads the saved world at start or generates a new one, clears the fog around the centre,
/// and writes the world back on focus loss, pause, quit and every few minutes of play, whether
/// the run loaded its world or generated it (a first session is kept like any other).
/// </summary>
public sealed class GameManager : Component, IInitializable
{
    public const string WorldFileName = "DefaultWorld";

    // Generation constants, as the game has always used them: changing any moves every
    // generated world's scenery.
    public const int SceneryStep = 2;
    public const float NoiseScale = 5f;
    public const float SceneryThreshold = 0.8f;
    public const int FogStep = 14;
    public const float ClearRadius = 50f;

    /// <summary>How far beyond the ground's edge an item may stand and still be saved and loaded.</summary>
    public const float PlayAreaMargin = 50f;

    /// <summary>Seconds of play (scaled time, so not while paused) between autosaves.</summary>
    public const float AutosaveInterval = 300f;

    [Authored] internal MeshRenderer? _GroundRenderer;
    [Authored] internal SpawnItemSO? _FogSO;

    private bool _isWorldLoaded;
    private bool _hasWorld;

    [Inject] private SaveManager _saveManager = null!;
    [Inject] private SpawnManager _spawnManager = null!;

    /// <summary>True once a world has been read from the file; never false again.</summary>
    public bool IsWorldLoaded => _isWorldLoaded;

    /// <summary>The noise the scenery pass samples; tests put their own in.</summary>
    internal Func<float, float, float> Noise { get; set; } = PerlinNoise.Sample;

    public void Init() => LoadSave();

    public void LoadSave()
    {
        if (_GroundRenderer is not null)
        {
            var ground = _GroundRenderer.Bounds;
            _saveManager.PlayArea = new Bounds(ground.Center, ground.Size + new Vector3(2f * PlayAreaMargin));
        }
        var data = _saveManager.LoadWorld(WorldFileName);
        if (data is null)
        {
            GenerateNewWorld();
            ClearClouds();
            StartSaving();
            return;
        }
        foreach (var record in data.SavedObjects)
            _spawnManager.SpawnItem(record.ItemName, record.Position.ToVector3(), (MobType)record.MobType);
        World.Log.Info($"World loaded: {data.SavedObjects.Count} records.");
        ClearClouds();
        _isWorldLoaded = true;
        StartSaving();
        AnalyticsEvents.LoadWorld(WorldFileName);
    }

    private void StartSaving()
    {
        _hasWorld = true;
        World.Scheduler.Cancel(this, nameof(Autosave));
        World.Scheduler.InvokeRepeating(this, nameof(Autosave), AutosaveInterval, AutosaveInterval);
    }

    /// <summary>Writes the world now, if one stands; false when there is none or the write failed.</summary>
    /// <remarks>Not while a scene load is pending: the world in play is on its way out (it was saved before
    /// going home, and a kept world being loaded has just been written in its place).</remarks>
    public bool SaveNow() => _hasWorld && !World.Scenes.IsLoadPending && _saveManager.SaveWorld(WorldFileName);

    private void Autosave() => SaveNow();

    public void GenerateNewWorld()
    {
        if (_GroundRenderer is not null)
        {
            var bounds = _GroundRenderer.Bounds;
            var min = bounds.Min;
            float sx = bounds.Size.X;
            float sz = bounds.Size.Z;
            if (sx > 0f)
            {
                // Noise at offsets from the corner, unseeded: the places are the same for every
                // world on this ground; only the entry at each place is drawn at random.
                var scenery = _spawnManager.ItemsForGenerateWorld;
                for (int x = 0; x < sx; x += SceneryStep)
                    for (int z = 0; z < sz; z += SceneryStep)
                    {
                        float n = Noise(x / NoiseScale, z / NoiseScale);
                        if (n <= SceneryThreshold || scenery.Count == 0) continue;
                        var entry = scenery[World.Random.Range(0, scenery.Count)];
                        _spawnManager.SpawnItem(entry, new Vector3(min.X + x, 0f, min.Z + z), MobType.Neutral);
                    }

                for (int x = 0; x < sx; x += FogStep)
                    for (int z = 0; z < sz; z += FogStep)
                        _spawnManager.SpawnItem(_FogSO, new Vector3(min.X + x, 0f, min.Z + z), MobType.Neutral);
            }
        }
        _saveManager.SaveWorld(WorldFileName);
    }

    /// <summary>Removes every fog item whose collider lies within the clear radius of the ground's centre.</summary>
    public void ClearClouds()
    {
        if (_GroundRenderer is null) return;
        var centre = _GroundRenderer.Bounds.Center;
        // All layers, triggers included: fog stands on "IgnoreRaycast" and is a trigger volume.
        var found = World.Physics.OverlapSphere(centre, ClearRadius, Layers.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var collider in found)
            if (collider.SceneObject.GetComponent<SpawnItemFog>() is not null)
                World.Destroy(collider.SceneObject);
    }

    public void SetPauseGame(bool pause) => World.Time.TimeScale = pause ? 0f : 1f;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SaveNow();
    }

    // A phone pauses an app it may then end without a word: the pause is a save point too.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveNow();
    }

    protected override void OnApplicationQuit() => SaveNow();
}
