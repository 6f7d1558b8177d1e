using System.Numerics;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Window;

/// <summary>Zombies in the real window: their own dark purple clothes and no team marker, where a soldier of the same side shows one.</summary>
public sealed class ZombieWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("battlesandbox-zombie-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool FriendMarker(Vector3 c) => c.Z > 0.8f && c.Z > c.X + 0.4f && c.Z > c.Y + 0.2f;
    private static bool ZombieClothes(Vector3 c) => c.X < 0.6f && c.X > c.Y + 0.03f && c.Z > c.Y + 0.05f;

    [WindowFact]
    public void A_zombie_placed_while_Friend_is_selected_wears_its_own_colours_and_no_marker_while_a_Friend_soldier_shows_its_marker()
    {
        // Where the buttons and the two spots are, from the same scene laid out headless at the picture's size.
        Vector2 zombieAt, soldierAt, spawn, zombieButton, soldierButton;
        using (var h = GameHarness.StartGame())
        {
            h.Press("SpawnButton");
            Vector2 Centre(string name) => h.World.FindObjectByName(name)!.GetComponent<Engine.Interface.RectTransform>()!.ScreenCenter;
            spawn = Centre("SpawnButton");
            zombieButton = Centre("ButtonZombie");
            soldierButton = Centre("ButtonSoldier");
            zombieAt = h.ScreenPointOf(new Vector3(-6f, 0f, 2f));
            soldierAt = h.ScreenPointOf(new Vector3(6f, 0f, 2f));
        }
        // The player's clicks (window pixels from the top-left): open the panel, place a zombie and a soldier for Friend.
        string Click(int frame, Vector2 at) => $"{frame} down {at.X:0} {720f - at.Y:0}\n{frame + 2} up\n";
        var script = Path.Combine(_dir, "zombie.txt");
        File.WriteAllText(script, Click(10, spawn) + Click(20, zombieButton) + Click(30, zombieAt) + Click(40, soldierButton) + Click(50, soldierAt));

        var png = Path.Combine(_dir, "zombie.png");
        var (exit, output) = DesktopProcess.Run(TimeSpan.FromSeconds(150),
            "--frames", "75", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"), "--seed", "1", "--input", script);
        Assert.True(exit == 0, $"the program exited with {exit}:\n{output}");
        var picture = new Picture(png);

        // Each stands about where it was placed (they walk a little); its body rises above the spot.
        var box = new Vector2(45f, 45f);
        var up = new Vector2(0f, 20f);
        int clothes = picture.Count(zombieAt + up - box, zombieAt + up + box, ZombieClothes);
        Assert.True(clothes > 30, $"the zombie's dark purple clothes should show, {clothes} pixels");
        int soldierMarker = picture.Count(soldierAt - box, soldierAt + box, FriendMarker);
        Assert.True(soldierMarker > 100, $"the soldier's Friend marker should show, {soldierMarker} pixels");
        int zombieMarker = picture.Count(zombieAt - box, zombieAt + box, FriendMarker);
        Assert.True(zombieMarker < 5, $"the zombie should show no marker, {zombieMarker} marker pixels");
    }
}
