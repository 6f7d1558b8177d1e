using System.Diagnostics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// The frame-time overlay (F3 shows and hides it): frames per second, the milliseconds of simulation and
/// of drawing, the objects drawn and the draw calls, averaged over half a second so the figures can be read.
/// </summary>
public sealed class FrameTimeOverlay
{
    private const double WindowSeconds = 0.5;

    private readonly World _world;
    private readonly DrawStats _stats;
    private readonly Stopwatch _clock = new();
    private long _simStart, _drawStart;
    private double _simSum, _drawSum, _elapsed;
    private int _frames, _objectsSum, _callsSum;
    private string _text = "";

    public FrameTimeOverlay(World world, DrawStats stats)
    {
        _world = world;
        _stats = stats;
        _clock.Start();
    }

    public bool Visible { get; set; }

    public void BeginSimulation() => _simStart = _clock.ElapsedTicks;
    public void EndSimulation() => _simSum += Ms(_simStart);
    public void BeginDrawing() => _drawStart = _clock.ElapsedTicks;

    /// <summary>Ends the frame's drawing time, takes the renderer's counts, and draws the overlay when shown.</summary>
    public void EndDrawing(float frameSeconds)
    {
        // GL fills pixels on its own threads after the draws are handed over: while the figures are shown,
        // the drawing time waits for that too, or it would show only this thread's part of the frame.
        if (Visible) NativeGl.Finish();
        _drawSum += Ms(_drawStart);
        _objectsSum += _stats.LastObjects;
        _callsSum += _stats.LastDrawCalls;
        _frames++;
        _elapsed += frameSeconds;
        if (_world.Input.GetKeyDown(Key.F3)) Visible = !Visible;
        if (_elapsed >= WindowSeconds)
        {
            // PERF: the text is built twice a second, not every frame.
            _text = $"{_frames / _elapsed:0} fps   sim {_simSum / _frames:0.0} ms   draw {_drawSum / _frames:0.0} ms   "
                + $"objects {_objectsSum / _frames:N0}   draw calls {_callsSum / _frames:N0}";
            _simSum = _drawSum = _elapsed = 0;
            _frames = _objectsSum = _callsSum = 0;
        }
        if (!Visible || _text.Length == 0) return;
        const int size = 20, pad = 6;
        int width = Raylib.MeasureText(_text, size);
        // Bottom middle, clear of the buttons along the top and the tools on the left.
        int x = Math.Max(8, (Raylib.GetScreenWidth() - width) / 2 - pad), y = Raylib.GetScreenHeight() - size - 2 * pad - 8;
        Raylib.DrawRectangle(x, y, width + 2 * pad, size + 2 * pad, new Color(0, 0, 0, 170));
        Raylib.DrawText(_text, x + pad, y + pad, size, Color.RayWhite);
    }

    private double Ms(long since) => (_clock.ElapsedTicks - since) * 1000.0 / Stopwatch.Frequency;
}
