namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// What one drawn frame cost the renderer: the objects it drew and the draw calls it issued (each mesh
/// submitted, each instanced group, each flush of raylib's immediate batch of quads).
/// </summary>
public sealed class DrawStats
{
    public int Objects { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>The figures of the last finished frame, for the overlay and the benchmark.</summary>
    public int LastObjects { get; private set; }
    public int LastDrawCalls { get; private set; }

    public void CountObject() => Objects++;
    public void CountObjects(int n) => Objects += n;
    public void CountDrawCall() => DrawCalls++;

    public void EndFrame()
    {
        LastObjects = Objects;
        LastDrawCalls = DrawCalls;
        Objects = 0;
        DrawCalls = 0;
    }
}
