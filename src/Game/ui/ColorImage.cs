using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// A flat colour swatch of the interface (the selected team's colour). Stands in for an image
/// widget until the interface widgets exist; it only holds its colour.
/// </summary>
public sealed class ColorImage : Component
{
    public Color Color = Color.White;
}
