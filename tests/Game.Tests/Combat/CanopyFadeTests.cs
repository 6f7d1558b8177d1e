using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Tests.Combat;

/// <summary>Tree crowns turn see-through over a mob, in drawn frames, and solid again once it has gone.</summary>
public sealed class CanopyFadeTests
{
    [Fact]
    public void A_crown_fades_while_a_mob_stands_under_it_and_comes_back_when_it_leaves()
    {
        using var a = new Arena();
        var under = a.Item("Oak", 0f, 0f).GetComponent<Canopy>()!;
        var apart = a.Item("Pine", 20f, 0f).GetComponent<Canopy>()!;
        var mob = a.Mob("Soldier", 0.5f, 0.3f, MobType.Friend);
        mob.Agent!.Enabled = false; // keep it where it was put
        void Drawn(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                a.H.RunFrames(1);
                a.H.World.Cameras.Renderers.Present();
            }
        }

        a.H.RunFrames(30);
        Assert.Equal(1f, under.Opacity); // a run without a window never fades anything
        Drawn(30);
        Assert.Equal(Canopy.SeeThrough, under.Opacity);
        Assert.Equal(Canopy.SeeThrough, under._Crown!.Color.A);
        Assert.Equal(1f, apart.Opacity);

        mob.Transform.Position = new System.Numerics.Vector3(-12f, 0f, -12f);
        Drawn(30);
        Assert.Equal(1f, under.Opacity);
        Assert.Equal(1f, under._Crown.Color.A);
    }
}
