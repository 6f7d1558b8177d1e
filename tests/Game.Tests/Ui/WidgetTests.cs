using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Tests.Ui;

using World = BattleSandbox.Engine.Core.World;

/// <summary>The small interface widgets: the count badge, windows, press feedback, spinners and self-destruction.</summary>
public sealed class WidgetTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A world whose one scene is built by <paramref name="build"/>.</summary>
    internal static World SceneWith(Action<World> build)
    {
        var world = new World();
        world.Scenes.Register("S", build);
        world.Scenes.Load("S");
        return world;
    }

    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(-1, false, "-1")]
    [InlineData(-40, false, "-40")]
    [InlineData(1, true, "1")]
    [InlineData(12, true, "12")]
    public void A_badge_is_shown_exactly_while_its_count_is_above_0(int count, bool shown, string text)
    {
        Notify? notify = null;
        SceneWith(w =>
        {
            var canvas = InterfaceBuilder.CreateCanvas(w, "C");
            var badge = InterfaceBuilder.CreateImage(canvas.Transform, "Badge", InterfaceBuilder.Center, default, new(40f, 40f), Engine.Maths.Color.White);
            notify = canvas.SceneObject.AddComponent<Notify>();
            notify._Vis = badge.SceneObject;
            notify._TextCount = InterfaceBuilder.CreateLabel(badge.Transform, "Count", "", InterfaceBuilder.Center, default, new(40f, 40f));
        });
        Assert.False(notify!._Vis!.ActiveSelf); // a fresh badge has nothing to count

        notify.ShowNotify(5);
        notify.ShowNotify(count);
        Assert.Equal(shown, notify._Vis.ActiveSelf);
        Assert.Equal(text, notify._TextCount!.Text);
    }
}
