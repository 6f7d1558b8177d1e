namespace BattleSandbox.Game.Tests.Window;

/// <summary>
/// A player's first minute as mouse steps (window pixels at 1280×720, from the top-left): open the
/// spawn panel, zoom in with the wheel, place three blue soldiers on open ground, switch team, place
/// three red ones facing them.
/// </summary>
internal static class PlayableScript
{
    public const int Frames = 250;

    public const string Text = """
        # open the spawn panel, zoom in a little with the wheel over the map
        10 down 76 648
        12 up
        13 move 640 300
        14 wheel 1
        30 wheel 1
        # three soldiers of the blue team on the left
        50 down 260 300
        52 up
        75 down 280 360
        77 up
        100 down 250 410
        102 up
        # switch to the red team, then three on the right
        120 down 1085 504
        122 up
        140 down 360 290
        142 up
        165 down 380 350
        167 up
        190 down 350 405
        192 up
        """;
}
