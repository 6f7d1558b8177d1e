/*
 * Builds the lobby's Replays button and the list it opens, wiring both to one LobbyReplays
 * component placed on the given root. The whole list hangs under a stretched dim, and that dim is
 * what the component receives as its panel, so switching one object shows or hides backdrop,
 * title, rows and note together. The open button stays outside the dim and so remains when the
 * list is hidden.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Content;

/// <summary>The lobby's Replays button and its list of recordings (see <see cref="LobbyReplays"/>).</summary>
public static class LobbyReplaysPanel
{
    /// <summary>
    /// The last row's offset is -96 - 9 * 52 = -564 in a panel 640 high, so more rows need a taller
    /// panel or tighter spacing.
    /// </summary>
    public const int Rows = 10;

    public static LobbyReplays Build(Transform root, GameContent content)
    {
        var replays = root.SceneObject.AddComponent<LobbyReplays>();
        replays.Lifetime = content.Lifetime;
        var open = InterfaceBuilder.CreateButton(root, "ReplaysButton", "Replays", InterfaceBuilder.BottomLeft,
            new Vector2(40f, 40f), new Vector2(220f, 72f), new Color(0.35f, 0.38f, 0.45f), fontSize: 32f);
        open.OnClick.AddListener(replays.PressButtonReplays);

        // The list covers the lobby as the Worlds list does: the lobby dimmed behind it (its title showed through
        // and around the list) and its buttons out of reach until the list closes.
        var dim = InterfaceBuilder.CreateStretched(root, "ReplaysDim");
        dim.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var panel = InterfaceBuilder.CreatePanel(dim.Transform, "ReplaysPanel", InterfaceBuilder.Center, Vector2.Zero, new Vector2(560f, 640f));
        replays._Panel = dim.SceneObject;
        panel.Color = InterfaceBuilder.PanelColor.WithAlpha(0.98f);
        InterfaceBuilder.CreateLabel(panel.Transform, "ReplaysTitle", "Replays", InterfaceBuilder.TopCenter,
            new Vector2(0f, -20f), new Vector2(400f, 60f), fontSize: 40f);
        var close = InterfaceBuilder.CreateButton(panel.Transform, "ReplaysCloseButton", "X", InterfaceBuilder.TopRight,
            new Vector2(-12f, -12f), new Vector2(56f, 56f), new Color(0.35f, 0.38f, 0.45f), fontSize: 30f);
        close.OnClick.AddListener(replays.PressButtonClose);
        for (int i = 0; i < Rows; i++)
        {
            // The lambda below needs its own copy: a for loop has one shared variable, so
            // capturing i would make each row pass 10 when pressed.
            int index = i;
            var entry = InterfaceBuilder.CreateButton(panel.Transform, $"ReplayEntry{i + 1}", "-", InterfaceBuilder.TopCenter,
                new Vector2(0f, -96f - i * 52f), new Vector2(480f, 46f), fontSize: 24f);
            entry.OnClick.AddListener(() => replays.PressButtonEntry(index));
            // Added in row order, so a position in this list equals the index its button passes;
            // ReplayEntry1 passes 0.
            replays._Entries.Add(entry);
        }
        var empty = InterfaceBuilder.CreateLabel(panel.Transform, "ReplaysEmpty", "No sessions recorded yet", InterfaceBuilder.Center,
            Vector2.Zero, new Vector2(480f, 60f), fontSize: 28f);
        replays._EmptyNote = empty.SceneObject;
        // Hides the finished list, so the lobby starts with its own buttons in reach.
        dim.SceneObject.SetActive(false);
        return replays;
    }
}
