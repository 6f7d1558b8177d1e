using BattleSandbox.Desktop.Audio;
using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using Raylib_cs;

namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// Plays a recording in the window: the recorded session as the player saw it, under a bar of the
/// viewer's own (over the foot of the picture): pause, the speeds 0.25× to 4×, a seek bar and the time. Seeking forward plays the
/// frames without drawing them, at full speed, behind a progress bar; seeking back starts again from
/// the beginning and does the same. The viewer's mouse and keys never reach the played world. At the
/// end it compares the world with the recorded end and says whether they match.
/// Keys: Space pause, [ and ] speed, Left and Right five seconds back and forth, Home the start.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    public const int BarHeight = 64;
    private static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    private const int NormalSpeed = 2;

    private readonly ReplayPlayer _player;
    private readonly Log _log;
    private readonly IFileSystem _fs;
    private SceneRenderer? _renderer;
    private FontLibrary? _fonts;
    private InterfaceRenderer? _ui;
    private RaylibAudioBackend? _audio;
    private CombatFeedbackDrawer? _feedback;
    private int _speed = NormalSpeed;
    private bool _paused;
    private float _owed;
    private ReplayVerdict? _verdict;
    private float[] _secondsAt = [];
    private (int Frame, string Text)[] _notes = [];

    private ReplayViewer(ReplayPlayer player, Log log, IFileSystem fs)
    {
        _player = player;
        _log = log;
        _fs = fs;
    }

    /// <summary>Opens the window and plays <paramref name="replay"/> until the window closes.</summary>
    /// <param name="frameLimit">Close after this many drawn frames (checks and screenshots).</param>
    /// <param name="screenshot">Save the last drawn frame here (with <paramref name="frameLimit"/>).</param>
    public static int Run(Replay replay, string name, Log log, IFileSystem fs, int? frameLimit = null, string? screenshot = null)
    {
        var h = replay.Header;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        // The recorded screen exactly, so the played interface lies where the player saw it; the bar lies over its foot.
        Raylib.InitWindow(h.ScreenWidth, h.ScreenHeight, $"{WindowRunner.Title} - replay {name}");
        if (!Raylib.IsWindowReady())
        {
            log.Error("Could not open a window (is a display available?).");
            return 1;
        }
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        int exit;
        // The entries get the pictures of their models the game's window gives them, before each world's scene loads.
        using (var viewer = new ReplayViewer(new ReplayPlayer(replay, fs, log, catalogue => SpawnPreviews.Apply(catalogue, log)), log, fs))
            exit = viewer.Loop(frameLimit, screenshot);
        Raylib.CloseWindow();
        return exit;
    }

    private int Loop(int? frameLimit, string? screenshot)
    {
        _secondsAt = new float[_player.FrameCount + 1];
        for (int i = 0; i < _player.FrameCount; i++) _secondsAt[i + 1] = _secondsAt[i] + _player.Replay.Frames[i].DeltaTime;
        _notes = _player.Replay.Notes.ToArray();
        if (_player.Replay.Problem is { } problem) _log.Warning($"Replay: {problem}");
        Attach();
        int drawn = 0, exit = 0;
        while (!Raylib.WindowShouldClose())
        {
            HandleViewerInput();
            Advance();
            FollowRecordedScreen();
            bool last = frameLimit is { } limit && ++drawn >= limit;
            exit = Draw(seeking: null, last ? screenshot : null);
            _audio?.Update();
            if (last) break;
        }
        return exit;
    }

    // The session's window may have changed size: the played world draws at the recorded size, so the window follows it.
    private void FollowRecordedScreen()
    {
        var screen = _player.World.Screen;
        if (screen.Width != Raylib.GetScreenWidth() || screen.Height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(screen.Width, screen.Height);
    }

    private void Advance()
    {
        if (_paused || _player.AtEnd) { CheckEnd(); return; }
        float speed = Speeds[_speed];
        _owed += speed;
        int steps = (int)(_owed + 1e-4f);
        _owed -= steps;
        for (int i = 0; i < steps && _player.StepFrame(); i++) { }
        CheckEnd();
    }

    private void CheckEnd()
    {
        if (_verdict is null && _player.AtEnd)
        {
            _verdict = _player.Finish();
            _log.Info($"Replay: {_verdict.Message}");
        }
    }

    private void HandleViewerInput()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) _paused = !_paused;
        if (Raylib.IsKeyPressed(KeyboardKey.LeftBracket)) _speed = Math.Max(0, _speed - 1);
        if (Raylib.IsKeyPressed(KeyboardKey.RightBracket)) _speed = Math.Min(Speeds.Length - 1, _speed + 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Right)) SeekTo(FrameAtSeconds(_secondsAt[Math.Min(_player.Frame, _player.FrameCount)] + 5f));
        if (Raylib.IsKeyPressed(KeyboardKey.Left)) SeekTo(FrameAtSeconds(_secondsAt[Math.Min(_player.Frame, _player.FrameCount)] - 5f));
        if (Raylib.IsKeyPressed(KeyboardKey.Home)) SeekTo(0);
        if (!Raylib.IsMouseButtonPressed(MouseButton.Left)) return;
        var mouse = Raylib.GetMousePosition();
        var layout = Layout();
        if (Raylib.CheckCollisionPointRec(mouse, layout.Pause)) _paused = !_paused;
        for (int i = 0; i < Speeds.Length; i++)
            if (Raylib.CheckCollisionPointRec(mouse, layout.Speeds[i])) { _speed = i; _paused = false; }
        if (Raylib.CheckCollisionPointRec(mouse, layout.SeekHit))
        {
            float t = Math.Clamp((mouse.X - layout.Seek.X) / layout.Seek.Width, 0f, 1f);
            SeekTo((int)MathF.Round(t * _player.FrameCount));
        }
    }

    private int FrameAtSeconds(float seconds)
    {
        int i = Array.BinarySearch(_secondsAt, Math.Max(0f, seconds));
        return Math.Clamp(i >= 0 ? i : ~i, 0, _player.FrameCount);
    }

    /// <summary>Forward plays headless to the frame; back starts again from the beginning first.</summary>
    private void SeekTo(int target)
    {
        target = Math.Clamp(target, 0, _player.FrameCount);
        if (target == _player.Frame) return;
        if (target < _player.Frame)
        {
            Detach();
            _player.Restart();
            _verdict = null;
            Attach();
        }
        int from = _player.Frame;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (_player.Frame < target && _player.StepFrame())
        {
            // A progress frame every ~50 ms keeps the window answering while the frames run.
            if (clock.ElapsedMilliseconds < 50) continue;
            clock.Restart();
            Draw((float)(_player.Frame - from) / Math.Max(1, target - from));
            if (Raylib.WindowShouldClose()) return;
        }
        _owed = 0f;
        CheckEnd();
    }

    private void Attach()
    {
        var world = _player.World;
        _renderer = new SceneRenderer(world);
        _fonts = new FontLibrary(_log);
        _ui = new InterfaceRenderer(world, _renderer.Textures, _fonts);
        _audio = RaylibAudioBackend.Create(world, silent: true);
        _feedback = new CombatFeedbackDrawer(world);
    }

    private void Detach()
    {
        _audio?.Dispose();
        _ui?.Dispose();
        _fonts?.Dispose();
        _renderer?.Dispose();
        _audio = null; _ui = null; _fonts = null; _renderer = null; _feedback = null;
    }

    private sealed record BarLayout(Rectangle Bar, Rectangle Pause, Rectangle[] Speeds, Rectangle Seek, Rectangle SeekHit, int TextX);

    private BarLayout Layout()
    {
        int w = Raylib.GetScreenWidth(), top = Raylib.GetScreenHeight() - BarHeight;
        var pause = new Rectangle(12, top + 12, 40, 40);
        var speeds = new Rectangle[Speeds.Length];
        for (int i = 0; i < speeds.Length; i++) speeds[i] = new Rectangle(62 + i * 52, top + 16, 48, 32);
        float seekX = 62 + Speeds.Length * 52 + 16;
        float seekW = Math.Max(80, w - seekX - 200);
        var seek = new Rectangle(seekX, top + 28, seekW, 8);
        return new BarLayout(new Rectangle(0, top, w, BarHeight), pause, speeds, seek,
            new Rectangle(seekX - 6, top + 8, seekW + 12, 48), (int)(seekX + seekW + 16));
    }

    private int Draw(float? seeking, string? screenshot = null)
    {
        int exit = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (seeking is null)
        {
            _renderer?.Draw();
            _feedback?.Draw();
            _ui?.Draw();
        }
        DrawBar(seeking);
        if (screenshot is not null) exit = SaveScreenshot(screenshot);
        Raylib.EndDrawing();
        _renderer?.EndFrame();
        return exit;
    }

    private int SaveScreenshot(string path) => ScreenshotFile.Save(_fs, path, _log) ? 0 : 1;

    private void DrawBar(float? seeking)
    {
        var l = Layout();
        var ink = new Color(235, 238, 242, 255);
        var accent = new Color(51, 133, 245, 255);
        var idle = new Color(77, 87, 107, 255);
        Raylib.DrawRectangleRec(l.Bar, new Color(28, 32, 40, 225));

        // Pause: two bars while playing, a triangle while paused.
        Raylib.DrawRectangleRounded(l.Pause, 0.25f, 4, _paused ? accent : idle);
        if (_paused)
            Raylib.DrawTriangle(new(l.Pause.X + 14, l.Pause.Y + 10), new(l.Pause.X + 14, l.Pause.Y + 30), new(l.Pause.X + 30, l.Pause.Y + 20), ink);
        else
        {
            Raylib.DrawRectangle((int)l.Pause.X + 13, (int)l.Pause.Y + 10, 5, 20, ink);
            Raylib.DrawRectangle((int)l.Pause.X + 23, (int)l.Pause.Y + 10, 5, 20, ink);
        }
        string[] plain = { "1/4", "1/2", "1x", "2x", "4x" };
        for (int i = 0; i < Speeds.Length; i++)
        {
            Raylib.DrawRectangleRounded(l.Speeds[i], 0.25f, 4, i == _speed ? accent : idle);
            string label = plain[i];
            int tw = Measure(label, 18);
            Text(label, (int)(l.Speeds[i].X + (l.Speeds[i].Width - tw) / 2), (int)l.Speeds[i].Y + 7, 18, ink);
        }

        float done = seeking ?? (_player.FrameCount == 0 ? 1f : (float)_player.Frame / _player.FrameCount);
        Raylib.DrawRectangleRounded(l.Seek, 1f, 4, idle);
        // A tick over the seek bar where the player changed the world.
        foreach (var (noteFrame, _) in _notes)
        {
            int x = (int)(l.Seek.X + l.Seek.Width * Math.Clamp((float)noteFrame / Math.Max(1, _player.FrameCount), 0f, 1f));
            Raylib.DrawRectangle(x, (int)l.Seek.Y - 10, 2, 8, new Color(250, 210, 90, 255));
        }
        Raylib.DrawRectangleRounded(l.Seek with { Width = l.Seek.Width * done }, 1f, 4, seeking is null ? accent : new Color(240, 160, 40, 255));
        if (seeking is null) Raylib.DrawCircle((int)(l.Seek.X + l.Seek.Width * done), (int)(l.Seek.Y + l.Seek.Height / 2), 9, ink);

        int frame = Math.Min(_player.Frame, _player.FrameCount);
        string time = seeking is { } s ? $"seeking {s * 100:0} %" : $"{Clock(_secondsAt[frame])} / {Clock(_secondsAt[^1])}";
        Text(time, l.TextX, (int)l.Bar.Y + 22, 18, ink);
        string? status = _verdict?.Message ?? _player.Problem ?? (_paused ? "paused" : RecentNote(frame));
        if (status is not null)
        {
            var colour = _verdict is { Complete: true, WorldMatches: not false, WorldFileMatches: true } ? new Color(120, 210, 120, 255) : new Color(240, 170, 80, 255);
            if (_verdict is null && _player.Problem is null) colour = ink;
            // A strip of its own just above the bar: the verdict is a sentence.
            int width = Math.Min((int)l.Bar.Width - 24, Measure(status, 18) + 24);
            Raylib.DrawRectangle(12, (int)l.Bar.Y - 34, width, 28, new Color(28, 32, 40, 225));
            Text(Fit(status, width - 24, 18), 24, (int)l.Bar.Y - 29, 18, colour);
        }
    }

    /// <summary>The player's last action within three seconds before this frame, as the log wrote it.</summary>
    private string? RecentNote(int frame)
    {
        for (int i = _notes.Length - 1; i >= 0; i--)
        {
            var (at, text) = _notes[i];
            if (at > frame) continue;
            return _secondsAt[frame] - _secondsAt[Math.Min(at, _player.FrameCount)] < 3f ? $"{Clock(_secondsAt[Math.Min(at, _player.FrameCount)])}  {text}" : null;
        }
        return null;
    }

    // The game's own font when it was found, so the bar reads like the rest of the interface.
    private void Text(string text, int x, int y, int size, Color colour)
    {
        if (_fonts is { } f) Raylib.DrawTextEx(f.Font, text, new System.Numerics.Vector2(x, y), size, 1f, colour);
        else Raylib.DrawText(text, x, y, size, colour);
    }

    private int Measure(string text, int size) =>
        _fonts is { } f ? (int)Raylib.MeasureTextEx(f.Font, text, size, 1f).X : Raylib.MeasureText(text, size);

    private string Fit(string text, float width, int size)
    {
        if (Measure(text, size) <= width) return text;
        while (text.Length > 4 && Measure(text + "...", size) > width) text = text[..^1];
        return text + "...";
    }

    private static string Clock(float seconds)
    {
        int s = (int)seconds;
        return $"{s / 60}:{s % 60:00}";
    }

    public void Dispose()
    {
        Detach();
        _player.Dispose();
    }
}
