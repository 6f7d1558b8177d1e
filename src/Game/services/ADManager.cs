using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Services;

/// <summary>
/// The advert facade: one per run, kept across scene loads with its ad engine and the run's list
/// of entries made free by an advert. A facade made when its scene is loaded again removes itself,
/// so the first one (and its list) stays.
/// </summary>
public sealed class ADManager : Component
{
    // The one facade belongs to the flow that made it (the program's main thread; each test its own),
    // like the game's other process-wide services.
    private static readonly AsyncLocal<ADManager?> Current = new();

    private AdEngine? _adEngine;
    private AdSessionFreeItems? _adSessionFreeItems;

    /// <summary>The live facade, or null before the first one is made.</summary>
    public static ADManager? Instance => Current.Value;

    protected override void Awake()
    {
        // A facade whose world has gone (a restarted game) or that was destroyed no longer counts.
        if (Current.Value is { } first && first.Exists() && ReferenceEquals(first.SceneObject.World, World))
        {
            World.Destroy(SceneObject);
            return;
        }
        _adSessionFreeItems = GetComponent<AdSessionFreeItems>();
        _adEngine = GetComponent<AdEngine>();
        Current.Value = this;
        World.KeepAcrossScenes(SceneObject);
    }

    public void ShowInterAD(string id, Action<bool> callback) => Ads.ShowInterAD(id, callback);

    public void ShowRewardAD(string id, Action<bool> callback) => Ads.ShowRewardAD(id, callback);

    public void ShowBannerAD(string id, bool state) => Ads.ShowBannerAD(id, state);

    public void AddSessionFreeAdItem(SpawnItemSO spawnItemSO) => FreeItems.AddFreeItem(spawnItemSO);

    public bool CheckSessionFreeAdItem(SpawnItemSO spawnItemSO) => FreeItems.CheckFreeItem(spawnItemSO);

    public AdSessionFreeItems FreeItems =>
        _adSessionFreeItems ?? throw new InvalidOperationException("The advert facade has no free-items list on its object.");

    private AdEngine Ads =>
        _adEngine ?? throw new InvalidOperationException("The advert facade has no ad engine on its object.");
}
