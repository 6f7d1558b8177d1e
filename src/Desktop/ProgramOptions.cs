using System.Globalization;

namespace BattleSandbox.Desktop;

/// <summary>The program's command line.</summary>
public sealed record ProgramOptions
{
    public const string Usage = "usage: BattleSandbox.Desktop [--headless] [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--seed N] [--threads N] [--previews DIR] [--replay FILE] | lab ...";

    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }

    /// <summary>A recorded session to play back instead of playing (in the window, or headless to check it).</summary>
    public string? Replay { get; init; }

    /// <summary>Write every catalogue entry's preview picture into this folder (made when missing), then exit.</summary>
    public string? Previews { get; init; }

    /// <summary>
    /// The first scene to load instead of the game's own (hidden flag <c>--scene NAME</c>, for
    /// checks such as the render check scene; not in the usage text).
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>
    /// Mouse and keys played from a file instead of the real ones (hidden flag <c>--input FILE</c>,
    /// for scripted checks of the real window; see <c>Input.InputScript</c>).
    /// </summary>
    public string? InputScript { get; init; }

    /// <summary>
    /// Headless only, for the reliability tests (hidden flag <c>--save-stress</c>): every frame
    /// places one more stone and saves the world (see <see cref="SaveStress"/>).
    /// </summary>
    public bool SaveStress { get; init; }

    /// <summary>
    /// The window's size in pixels instead of 1280×720 (hidden flag <c>--window WxH</c>, for checks of
    /// the layout at other sizes; not in the usage text).
    /// </summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Threads the world's frame shares (default: one per core).</summary>
    public int? Threads { get; init; }

    /// <summary>Parses the flags; null with an error message on anything it does not know.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0)
                    { error = "--frames needs a whole number of frames"; return null; }
                    o = o with { Frames = n };
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    { error = "--seed needs a whole number"; return null; }
                    o = o with { Seed = seed };
                    break;
                case "--threads":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int threads) || threads < 1)
                    { error = "--threads needs a number of threads, 1 or more"; return null; }
                    o = o with { Threads = threads };
                    break;
                case "--screenshot":
                    var shot = Next();
                    if (string.IsNullOrWhiteSpace(shot)) { error = "--screenshot needs a file name"; return null; }
                    o = o with { Screenshot = shot };
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = dir };
                    break;
                case "--replay":
                    var replay = Next();
                    if (string.IsNullOrWhiteSpace(replay)) { error = "--replay needs a recording file"; return null; }
                    o = o with { Replay = replay };
                    break;
                case "--previews":
                    var previews = Next();
                    if (string.IsNullOrWhiteSpace(previews)) { error = "--previews needs a folder"; return null; }
                    o = o with { Previews = previews };
                    break;
                case "--scene":
                    var scene = Next();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a scene name"; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--save-stress":
                    o = o with { SaveStress = true };
                    break;
                case "--window":
                    var size = Next()?.Split('x');
                    if (size is not { Length: 2 } || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int ww)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int wh) || ww < 64 || wh < 64)
                    { error = "--window needs a size such as 480x720"; return null; }
                    o = o with { WindowSize = (ww, wh) };
                    break;
                case "--input":
                    var script = Next();
                    if (string.IsNullOrWhiteSpace(script)) { error = "--input needs a script file"; return null; }
                    o = o with { InputScript = script };
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.SaveStress && !o.Headless) { error = "--save-stress runs headless only"; return null; }
        if (o.Headless && o.Screenshot is not null) { error = "--screenshot needs a window; drop --headless"; return null; }
        if (o.Headless && o.Previews is not null) { error = "--previews needs a window to draw in; drop --headless"; return null; }
        return o;
    }
}
