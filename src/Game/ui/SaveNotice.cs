using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game.Save;
using static BattleSandbox.Engine.Interface.InterfaceBuilder;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// One line at the top of the screen for a few seconds when the world could not be read as it was
/// (a backup was loaded instead), so the player knows why the world looks older.
/// </summary>
public sealed class SaveNotice : Component
{
    public const float ShowSeconds = 8f;

    [Authored] internal SaveManager? _SaveManager;
    [Authored] internal Label? _Label;

    private double _hideAt = -1;

    /// <summary>The text on screen now, or null when nothing is shown.</summary>
    public string? Shown => _Label is { } label && label.SceneObject.ActiveSelf ? label.Text : null;

    public static SaveNotice Build(Engine.Core.World world, SaveManager saveManager)
    {
        var canvas = CreateCanvas(world, "SaveNoticeCanvas", sortOrder: 50);
        var label = CreateLabel(canvas.Transform, "SaveNoticeText", "", TopCenter, new Vector2(0f, -40f), new Vector2(1100f, 44f),
            fontSize: 26f, color: new Color(1f, 0.92f, 0.7f, 1f));
        label.SceneObject.SetActive(false);
        var notice = canvas.SceneObject.AddComponent<SaveNotice>();
        notice._SaveManager = saveManager;
        notice._Label = label;
        return notice;
    }

    protected override void Update()
    {
        if (_Label is null || _SaveManager is null) return;
        if (_hideAt < 0 && _SaveManager.LoadNotice is { } text)
        {
            _Label.Text = text;
            _Label.SceneObject.SetActive(true);
            _hideAt = World.Time.UnscaledTime + ShowSeconds;
        }
        else if (_hideAt >= 0 && World.Time.UnscaledTime >= _hideAt && _Label.SceneObject.ActiveSelf)
        {
            _Label.SceneObject.SetActive(false);
        }
    }
}
