using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game.Services;

/// <summary>
/// The game's analytics vocabulary: one operation per event. Names and keys are the wire names
/// of our analytics and stay exactly as written ("cahnge_team" included).
/// </summary>
public static class AnalyticsEvents
{
    public static void LoadWorld(string level) => Send("load_world", new() { ["world_name"] = level });

    public static void ChangeTeam(string teamName) => Send("cahnge_team", new() { ["team_name"] = teamName });

    public static void TakeControl(string mobName) => Send("take_control", new() { ["mob_name"] = mobName });

    public static void DeleteItem(string itemName) => Send("delete_item", new() { ["item_name"] = itemName });

    public static void SelectItem(string itemName) => Send("select_item", new() { ["item_name"] = itemName });

    public static void OpenSpawnManager() => Send("open_spawn", new());

    public static void ShowInter(string id, bool fakeRv) => Send("int_viewed", new() { ["place"] = id, ["fake_rv"] = fakeRv });

    public static void ShowReward(string id) => Send("rv_viewed", new() { ["place"] = id });

    public static void ShowRateUs() => Send("show_rateus", new());

    // A new map for every event; an event without parameters still sends an empty one.
    private static void Send(string name, Dictionary<string, object> parameters) =>
        AnalyticsService.Instance.ReportEvent(name, parameters);
}
