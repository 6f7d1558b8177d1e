using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Game.Ui;

/// <summary>The selected team's colour swatch: its colour is drawn by the image on the same object.</summary>
public sealed class ColorImage : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (GetComponent<Image>() is { } image) image.Color = value;
        }
    }
}
