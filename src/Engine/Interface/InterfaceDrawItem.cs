using System.Numerics;

namespace BattleSandbox.Engine.Interface;

/// <summary>One graphic to draw: its element's units to screen pixels (y up) and its rectangle in those units.</summary>
public readonly record struct InterfaceDrawItem(Graphic Graphic, Matrix3x2 ToScreen, UiRect Rect);
