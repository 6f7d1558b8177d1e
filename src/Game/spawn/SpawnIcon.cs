using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Spawn;

/// <summary>
/// An entry's picture, described by the shape and colours of its template's main part, so buttons
/// and spawn places can draw it without art files; <see cref="Sprite"/> is the picture painted from
/// the template when the catalogue is built.
/// </summary>
public sealed record SpawnIcon(PrimitiveType Shape, Color Color, Color Accent)
{
    public Sprite? Sprite { get; init; }

    /// <summary>A picture of the entry's real model, when the program could render one; the spawn panel prefers it.</summary>
    public Sprite? Preview { get; init; }
}
