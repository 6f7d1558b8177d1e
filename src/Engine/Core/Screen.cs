namespace BattleSandbox.Engine.Core;

/// <summary>The drawing surface's size in pixels; the desktop updates it when the window is resized.</summary>
public sealed class Screen
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    internal Screen(int width, int height) => Resize(width, height);

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
