namespace BattleSandbox.Engine.Animation;

/// <summary>
/// A named animation, as content describes it. The engine only carries it: which pose a clip
/// stands for (an attack swing, a fall) is the renderer's business, found by its name.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length = 1f, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds one play of the clip lasts.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public override string ToString() => $"AnimationClip({Name})";
}
