using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// A short line near the top of the screen saying that an action could not be done (a page no browser
/// opened); it stays a few seconds, fades, and gives way to the next one. Runs on unscaled time, so it
/// shows and leaves while the game is paused too.
/// </summary>
public sealed class Notice : Component
{
    public const float ShowSeconds = 4f;
    public const float FadeSeconds = 0.5f;

    [Authored] internal SceneObject? _Vis;
    [Authored] internal Label? _Text;
    [Authored] internal Image? _Back;

    private double _shownAt = double.NegativeInfinity;
    private Color _textColor = Color.White, _backColor = Color.Black;
    private bool _colorsKept;

    public bool IsShown => _Vis is { } vis && vis.ActiveSelf;

    public string Text => _Text?.Text ?? "";

    protected override void Awake() => _Vis?.SetActive(false);

    /// <summary>Shows <paramref name="text"/> on the scene's notice, if it has one.</summary>
    public static void Show(Engine.Core.World world, string text) => world.FindObjectOfType<Notice>()?.Show(text);

    public void Show(string text)
    {
        if (!_colorsKept)
        {
            _colorsKept = true;
            _textColor = _Text?.Color ?? Color.White;
            _backColor = _Back?.Color ?? Color.Black;
        }
        // An address gets a line of its own, so a narrow window keeps both readable.
        if (_Text is not null) _Text.Text = text.Replace(" https://", "\nhttps://", StringComparison.Ordinal);
        _shownAt = World.Time.UnscaledTime;
        _Vis?.SetActive(true);
        SetAlpha(1f);
    }

    protected override void Update()
    {
        if (!IsShown) return;
        double age = World.Time.UnscaledTime - _shownAt;
        if (age >= ShowSeconds)
        {
            _Vis!.SetActive(false);
            return;
        }
        float left = (float)(ShowSeconds - age);
        SetAlpha(Mathf.Clamp01(left / FadeSeconds));
    }

    private void SetAlpha(float a)
    {
        if (_Text is not null) _Text.Color = _textColor with { A = _textColor.A * a };
        if (_Back is not null) _Back.Color = _backColor with { A = _backColor.A * a };
    }
}
