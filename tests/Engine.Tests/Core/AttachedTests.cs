/*
 * Checks that World.Attached runs its factory on the first request in a world and returns that
 * same object afterwards, by counting factory calls across two worlds: three requests must make
 * only two objects.
 */
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Core;

public class AttachedTests
{
    private sealed class Counter
    {
        public readonly World Owner;
        public Counter(World owner) => Owner = owner;
    }

    [Fact]
    public void Each_world_makes_its_own_attached_system_once_and_keeps_it()
    {
        var a = TestWorld.Create();
        var b = TestWorld.Create();
        int made = 0;
        Counter Make(World w) { made++; return new Counter(w); }

        var first = a.Attached(Make);
        Assert.Same(first, a.Attached(Make));
        var other = b.Attached(Make);
        Assert.NotSame(first, other);
        Assert.Same(b, other.Owner);
        Assert.Equal(2, made);
    }
}
