using System.Globalization;
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Desktop.Input;

/// <summary>
/// Mouse and keys played from a file, frame by frame, through the same pointer mapping as the real
/// mouse, so a scripted run exercises the game's own input paths. One step per line:
/// <c>FRAME down X Y</c>, <c>FRAME move X Y</c>, <c>FRAME up</c>, <c>FRAME wheel NOTCHES</c>,
/// <c>FRAME key NAME</c> (a tap of an engine key); positions are window pixels from the top-left.
/// Blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class InputScript
{
    private readonly record struct Step(int Frame, string Action, Vector2 Position, float Amount, Key Key);

    private readonly List<Step> _steps;
    private int _next;
    private PointerTouchMapper? _mapper;
    private Vector2 _mouse;
    private bool _down;

    private InputScript(List<Step> steps) => _steps = steps;

    public int Count => _steps.Count;

    /// <summary>The last frame the script acts on.</summary>
    public int LastFrame => _steps.Count == 0 ? 0 : _steps[^1].Frame;

    public static InputScript Parse(string text)
    {
        var steps = new List<Step>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 2 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                throw new FormatException($"line {lineNo}: expected 'FRAME ACTION ...'");
            float Num(int i) => i < f.Length && float.TryParse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
                ? v : throw new FormatException($"line {lineNo}: '{f[1]}' needs a number at position {i + 1}");
            var step = f[1] switch
            {
                "down" or "move" => new Step(frame, f[1], new Vector2(Num(2), Num(3)), 0f, default),
                "up" => new Step(frame, "up", default, 0f, default),
                "wheel" => new Step(frame, "wheel", default, Num(2), default),
                "key" => new Step(frame, "key", default, 0f,
                    f.Length > 2 && Enum.TryParse<Key>(f[2], ignoreCase: true, out var key) ? key : throw new FormatException($"line {lineNo}: unknown key")),
                _ => throw new FormatException($"line {lineNo}: unknown action '{f[1]}'"),
            };
            if (steps.Count > 0 && frame < steps[^1].Frame) throw new FormatException($"line {lineNo}: frames must not go back");
            steps.Add(step);
        }
        return new InputScript(steps);
    }

    /// <summary>The script in a file; a FormatException says what is wrong, with a file that cannot be read too.</summary>
    public static InputScript Load(IFileSystem fs, string path)
    {
        string text;
        try
        {
            text = fs.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"cannot read '{path}': {ex.Message}", ex);
        }
        return Parse(text);
    }

    /// <summary>Feeds this frame's steps (frames count from 1, the first stepped frame).</summary>
    public void Feed(World world, int frame)
    {
        _mapper ??= new PointerTouchMapper(world.Input);
        bool pressed = false, released = false;
        float wheel = 0f;
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            var s = _steps[_next++];
            switch (s.Action)
            {
                case "down": _mouse = s.Position; _down = true; pressed = true; break;
                case "move": _mouse = s.Position; break;
                case "up": _down = false; released = true; break;
                case "wheel": wheel += s.Amount; break;
                case "key": world.Input.TapKey(s.Key); break;
            }
        }
        _mapper.Feed(new RawPointerState
        {
            ScreenWidth = world.Screen.Width,
            ScreenHeight = world.Screen.Height,
            MousePosition = _mouse,
            MouseInWindow = true,
            MouseDown = _down,
            MousePressed = pressed,
            MouseReleased = released,
            Wheel = wheel,
        });
    }
}
