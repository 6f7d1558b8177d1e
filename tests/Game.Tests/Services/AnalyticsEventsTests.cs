/*
 * Checks the names and parameters that AnalyticsEvents sends, and the lines the local client
 * writes for them. AnalyticsEvents is given no client; it reports to the one last set with
 * AnalyticsService.Use, so the constructor installs a recorder and Dispose resets the service.
 * Tests that need another client, or none, replace the recorder before sending.
 */
using System.Text.Json;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Services;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Services;

public sealed class AnalyticsEventsTests : IDisposable
{
    private readonly RecordingAnalyticsClient _recorder = new();

    public AnalyticsEventsTests() => AnalyticsService.Use(_recorder);

    public void Dispose() => AnalyticsService.Reset();

    /// <summary>
    /// The rows hold delegates, so building them sends nothing; an event goes out only when the
    /// test calls send, after the constructor has installed the recorder. The last column is the
    /// parameters as key=value joined by ";", with an empty string for none.
    /// </summary>
    public static TheoryData<Action, string, string> Events() => new()
    {
        { () => AnalyticsEvents.LoadWorld("DefaultWorld"), "load_world", "world_name=DefaultWorld" },
        { () => AnalyticsEvents.ChangeTeam("Enemy"), "cahnge_team", "team_name=Enemy" },
        { () => AnalyticsEvents.TakeControl("Police"), "take_control", "mob_name=Police" },
        { () => AnalyticsEvents.DeleteItem("Oak"), "delete_item", "item_name=Oak" },
        { () => AnalyticsEvents.SelectItem("Zombie"), "select_item", "item_name=Zombie" },
        { () => AnalyticsEvents.OpenSpawnManager(), "open_spawn", "" },
        { () => AnalyticsEvents.ShowInter("menu", true), "int_viewed", "place=menu;fake_rv=True" },
        { () => AnalyticsEvents.ShowReward("chest"), "rv_viewed", "place=chest" },
        { () => AnalyticsEvents.ShowRateUs(), "show_rateus", "" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_operation_sends_its_event_name_and_keys_in_order(Action send, string name, string parameters)
    {
        send();
        // Single also fails when one operation sends two events.
        var e = Assert.Single(_recorder.Events);
        Assert.Equal(name, e.Name);
        Assert.Equal(parameters, string.Join(";", e.Parameters.Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void The_fake_rv_flag_is_sent_as_a_boolean()
    {
        AnalyticsEvents.ShowInter("x", false);
        // The table above compares text, where the boolean true and the string "True" look alike,
        // so the type is checked here.
        Assert.IsType<bool>(Assert.Single(_recorder.Events)["fake_rv"]);
    }

    [Fact]
    public void Every_event_gets_a_map_of_its_own()
    {
        var maps = new List<IDictionary<string, object>>();
        // Takes the place of the constructor's recorder, because this test needs the very
        // dictionaries that were passed.
        AnalyticsService.Use(new Capture(maps));
        AnalyticsEvents.ShowRateUs();
        AnalyticsEvents.OpenSpawnManager();
        Assert.Equal(2, maps.Count);
        // With one shared map, a client that keeps it would see an earlier event's parameters
        // change when the next is sent.
        Assert.NotSame(maps[0], maps[1]);
        Assert.All(maps, Assert.Empty);
    }

    [Fact]
    public void The_local_client_appends_one_JSON_line_per_event()
    {
        using var folder = new TempDataFolder();
        // The client's clock is a lambda over this variable, so assigning 3.5 later moves the time
        // for the second event only.
        double now = 1.25;
        var client = new LocalAnalyticsClient(folder.File(LocalAnalyticsClient.FileName), () => now);
        AnalyticsService.Use(client);
        AnalyticsEvents.SelectItem("Ёлка");
        now = 3.5;
        AnalyticsEvents.ShowInter("menu", true);

        var lines = File.ReadAllLines(client.Path);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal(1.25, first.RootElement.GetProperty("time").GetDouble());
        Assert.Equal("select_item", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("Ёлка", first.RootElement.GetProperty("parameters").GetProperty("item_name").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        // The flag must stay a JSON true in the file and not become the string "True".
        Assert.Equal(JsonValueKind.True, second.RootElement.GetProperty("parameters").GetProperty("fake_rv").ValueKind);
    }

    [Fact]
    public void Without_a_client_events_are_dropped()
    {
        // Undoes the constructor's Use; the recorder itself lives on, and its empty list shows
        // that it is no longer reached.
        AnalyticsService.Reset();
        AnalyticsEvents.OpenSpawnManager();
        Assert.Same(NullAnalyticsClient.Instance, AnalyticsService.Instance);
        Assert.Empty(_recorder.Events);
    }

    /// <summary>
    /// Keeps the dictionary itself and not a copy, since the test compares references.
    /// </summary>
    private sealed class Capture(List<IDictionary<string, object>> maps) : IAnalyticsClient
    {
        public void ReportEvent(string eventName, IDictionary<string, object> parameters) => maps.Add(parameters);
    }
}
