namespace BattleSandbox.Engine.Spatial;

/// <summary>
/// Which groups a spatial query wants. Groups 0..31 each have a bit; every other group number is wanted
/// or not as a whole, except that <see cref="AllBut"/> can leave out any one number.
/// </summary>
public readonly struct GroupMask
{
    private readonly uint _bits;
    private readonly bool _others; // groups outside 0..31
    private readonly bool _hasExcept;
    private readonly int _except; // a group outside 0..31 left out

    private GroupMask(uint bits, bool others, bool hasExcept = false, int except = 0)
    {
        _bits = bits;
        _others = others;
        _hasExcept = hasExcept;
        _except = except;
    }

    public static GroupMask All => new(uint.MaxValue, true);

    public static GroupMask None => default;

    /// <summary>Every group but <paramref name="group"/>.</summary>
    public static GroupMask AllBut(int group) =>
        (uint)group < 32 ? new GroupMask(~(1u << group), true) : new GroupMask(uint.MaxValue, true, true, group);

    /// <summary>Only <paramref name="group"/>, which must be in 0..31.</summary>
    public static GroupMask Only(int group) => None.With(group);

    /// <summary>This mask and <paramref name="group"/> (in 0..31).</summary>
    public GroupMask With(int group)
    {
        if ((uint)group >= 32) throw new ArgumentOutOfRangeException(nameof(group), "only groups 0..31 can be named one by one");
        return new GroupMask(_bits | 1u << group, _others, _hasExcept, _except);
    }

    public bool Contains(int group) =>
        (uint)group < 32 ? (_bits >> group & 1u) != 0 : _others && !(_hasExcept && group == _except);

    /// <summary>
    /// Of <paramref name="slots"/> slots, where groups below the last each have their own and every other
    /// group shares the last: a bit for each slot no wanted group can sit in.
    /// </summary>
    internal uint SkippedSlots(int slots)
    {
        int shared = slots - 1;
        uint skip = ~_bits & ((1u << shared) - 1);
        if (!_others && (_bits >> shared) == 0) skip |= 1u << shared;
        return skip;
    }
}
