/*
 * Presses the game's real buttons and checks how the tool indicator reflects the chosen tool and
 * tab in outlines, colours and the spawn button's icon. Each test presses, runs one frame so that
 * the interface can catch up, and then reads the images. The helpers look objects up by name at
 * each use, so a check sees the present state of the scene.
 */
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>The tool buttons tell the player which tool a drag will use and what a tap will place.</summary>
public sealed class ToolIndicatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this game is not shared between
    /// tests; Dispose ends it.
    /// </summary>
    private readonly GameHarness _h = GameHarness.StartGame();

    public void Dispose() => _h.Dispose();

    private ToolIndicator Indicator => _h.Find<ToolIndicator>();

    private Image ImageOf(string name) => _h.World.FindObjectByName(name)!.GetComponent<Image>()!;

    private Image SpawnIcon => _h.Button("SpawnButton").Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;

    [Fact]
    public void With_the_panel_closed_and_the_spawn_tool_on_the_spawn_button_shows_the_selected_entry_and_with_move_it_does_not()
    {
        // Taken before any press, this is the icon that must return whenever no entry is shown on
        // the button.
        var plus = SpawnIcon.Sprite;
        Assert.NotNull(plus);

        _h.Press("SpawnButton");
        _h.Press("ButtonSniper");
        _h.RunFrames(1);
        Assert.True(Indicator.IsSpawnToolOn);
        Assert.Null(Indicator.ShownEntry); // the open panel shows the selection itself
        Assert.Same(plus, SpawnIcon.Sprite);

        _h.Press("CloseTabsButton");
        _h.RunFrames(1);
        var sniper = _h.Catalogue.Get<SpawnItemMobSO>("Sniper");
        Assert.True(Indicator.IsSpawnToolOn, "closing the panel keeps the spawn tool");
        Assert.Same(sniper, Indicator.ShownEntry);
        // Compares references: the button has to show the very sprite of the catalogue entry.
        Assert.Same(sniper.ItemIcon!.Sprite, SpawnIcon.Sprite);
        Assert.True(ImageOf("SpawnButton").BorderWidth > 0f, "the active tool's button is outlined");
        Assert.Equal(0f, ImageOf("NavigateButton").BorderWidth);

        _h.Press("NavigateButton");
        _h.RunFrames(1);
        Assert.True(Indicator.IsMoveToolOn);
        Assert.Null(Indicator.ShownEntry);
        Assert.Same(plus, SpawnIcon.Sprite);
        Assert.True(ImageOf("NavigateButton").BorderWidth > 0f);
        Assert.Equal(GameInterface.Accent, ImageOf("NavigateButton").Color);
        Assert.Equal(0f, ImageOf("SpawnButton").BorderWidth);
    }

    [Fact]
    public void Only_the_open_tab_is_lit()
    {
        _h.Press("SpawnButton");
        _h.RunFrames(1);
        Assert.Equal(GameInterface.Accent, ImageOf("TabMobs").Color);
        Assert.Equal(GameInterface.Muted, ImageOf("TabGuns").Color);

        // Switching tabs must do both halves, light the new one and dim the old, so both colours
        // are checked again.
        _h.Press("TabGuns");
        _h.RunFrames(1);
        Assert.Equal(GameInterface.Muted, ImageOf("TabMobs").Color);
        Assert.Equal(GameInterface.Accent, ImageOf("TabGuns").Color);
        Assert.True(ImageOf("TabGuns").BorderWidth > 0f);
    }
}
