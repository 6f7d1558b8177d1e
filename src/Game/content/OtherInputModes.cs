using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Input;
using static BattleSandbox.Engine.Interface.InterfaceBuilder;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The two input modes no play of the game enters (a scene button could): the upgrades view and
/// the egg-roller screen, each with its own canvas. The input manager does not initialise them, so
/// their canvases are hidden here, as the scene starts.
/// </summary>
public static class OtherInputModes
{
    public static (InputStateUpgrades Upgrades, InputStateEggRoller EggRoller) Build(Engine.Core.World world, Transform input)
    {
        var upgrades = world.CreateObject("Upgrades", input).AddComponent<InputStateUpgrades>();
        var upgradesCanvas = CreateCanvas(world, "UpgradesCanvas");
        upgrades._Canvas = upgradesCanvas;
        CreateLabel(upgradesCanvas.Transform, "Title", "Upgrades", TopCenter, new Vector2(0f, -24f), new Vector2(600f, 60f), 40f);
        var exit = CreateButton(upgradesCanvas.Transform, "ExitUpgradesButton", "Back", TopLeft, new Vector2(16f, -16f), new Vector2(160f, 72f));
        exit.OnClick.AddListener(upgrades.PressButtonExit);

        var roller = world.CreateObject("EggRoller", input).AddComponent<InputStateEggRoller>();
        var rollerCanvas = CreateCanvas(world, "EggRollerCanvas");
        roller._Canvas = rollerCanvas;
        var root = rollerCanvas.Transform;
        CreateLabel(root, "Title", "Egg roller", TopCenter, new Vector2(0f, -24f), new Vector2(600f, 60f), 40f);
        roller._TextRarity = CreateLabel(root, "Rarity", "", Center, new Vector2(0f, 40f), new Vector2(500f, 60f), 36f);
        roller._ButtonAutoRoll = CreateButton(root, "AutoRollButton", "Auto roll", BottomCenter, new Vector2(-130f, 40f), new Vector2(220f, 72f));
        roller._ButtonHideRoll = CreateButton(root, "HideRollButton", "Hide", BottomCenter, new Vector2(130f, 40f), new Vector2(220f, 72f));
        var close = CreateButton(root, "CloseEggRollerButton", "Back", TopLeft, new Vector2(16f, -16f), new Vector2(160f, 72f));
        close.OnClick.AddListener(roller.CloseEggRoller);

        InterfaceWidgets.AddPressFeedback(upgradesCanvas.Transform, rollerCanvas.Transform);
        // Hidden from the start: nothing calls these modes' own Init.
        upgradesCanvas.SceneObject.SetActive(false);
        rollerCanvas.SceneObject.SetActive(false);
        roller._ButtonAutoRoll.SceneObject.SetActive(false);
        roller._ButtonHideRoll.SceneObject.SetActive(false);
        roller._TextRarity.SceneObject.SetActive(false);
        return (upgrades, roller);
    }
}
