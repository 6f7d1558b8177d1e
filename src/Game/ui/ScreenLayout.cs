using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// Keeps the interface readable from a narrow portrait phone to a large desktop window. A portrait
/// window weighs the canvases' scale more by height, so text stays at least 14 px, and the spawn panel
/// moves above the tool buttons (side by side there), full width, with its tabs on a row of their own and
/// its entries on two rows. Centred dialogs shrink, never below what keeps their text readable, only when the window is
/// narrower than they are.
/// </summary>
public sealed class ScreenLayout : Component
{
    /// <summary>How much a portrait window's scale follows its height (a landscape one: half and half).</summary>
    public const float PortraitMatch = 0.85f;
    public const float LandscapeMatch = 0.5f;

    /// <summary>How much the bars along the top grow in a portrait window.</summary>
    public const float PortraitTopBarScale = 1.2f;

    [Authored] internal List<Canvas> _Canvases = new();
    [Authored] internal RectTransform? _Panel;
    [Authored] internal RectTransform? _Header;
    [Authored] internal List<RectTransform> _TabContents = new();
    /// <summary>Centred dialogs that must fit the canvas.</summary>
    [Authored] internal List<RectTransform> _Dialogs = new();
    /// <summary>The mob-control hint, broken onto two lines in a narrow window.</summary>
    [Authored] internal Label? _Hint;
    [Authored] internal string _HintText = "";

    /// <summary>The stick and the attack button, made smaller side by side in a narrow window.</summary>
    [Authored] internal List<RectTransform> _Thumbs = new();

    /// <summary>Bars along the top centre (time bar, paused badge), moved under the top buttons in a narrow window.</summary>
    [Authored] internal List<RectTransform> _TopBars = new();

    /// <summary>Undo, redo and stats: at the top left in a landscape window, under the time bar in a portrait one.</summary>
    [Authored] internal RectTransform? _HistoryBar;

    /// <summary>The Move button: above Spawn in a landscape window, beside it in a portrait one.</summary>
    [Authored] internal RectTransform? _MoveButton;

    /// <summary>The team stats panel: right of the tools in a landscape window; in a portrait one centred
    /// under the top bars and their "Paused" badge, shrunk to the width (see <see cref="PlaceStats"/>).</summary>
    [Authored] internal RectTransform? _StatsPanel;

    /// <summary>Where the stats panel's top stands below the canvas's top in a portrait window.</summary>
    public const float PortraitStatsTop = 250f;

    /// <summary>The mob-control canvas, shown while a mob is steered: the stats panel then keeps clear of its stick and attack button.</summary>
    [Authored] internal SceneObject? _SteeringCanvas;
    [Authored] internal TeamStatsPanel? _Stats;

    /// <summary>Room kept between the stats panel and the stick, and beside the attack button for its "No target in reach" line, which is wider.</summary>
    public const float SteeringGap = 20f;
    public const float ShootButtonClearance = 56f;

    private int _width = -1, _height = -1;
    private bool _steering;
    private Vector2? _statsRest;
    private readonly List<Vector2> _topRest = new();
    private Vector2? _historyRest;
    private readonly List<Vector2> _thumbRest = new();

    /// <summary>True while the window is taller than wide.</summary>
    public bool IsPortrait { get; private set; }

    protected override void Update() => Apply();

    /// <summary>Lays the interface out for the current window (again only when its size changed, or steering began or ended).</summary>
    public void Apply()
    {
        int w = World.Screen.Width, h = World.Screen.Height;
        bool steering = _SteeringCanvas is { ActiveSelf: true };
        bool sized = w == _width && h == _height;
        if (sized && steering == _steering) return;
        _steering = steering;
        if (sized)
        {
            PlaceStats();
            return;
        }
        _width = w;
        _height = h;
        IsPortrait = w < h;
        foreach (var canvas in _Canvases) canvas.MatchWidthOrHeight = IsPortrait ? PortraitMatch : LandscapeMatch;

        if (_Panel is not null)
        {
            // Landscape: along the bottom right of the tools; portrait: above them, the whole width.
            _Panel.AnchoredPosition = IsPortrait ? new Vector2(0f, 144f) : new Vector2((152f - 16f) * 0.5f, 16f);
            _Panel.SizeDelta = IsPortrait ? new Vector2(-32f, 436f) : new Vector2(-152f - 16f, 236f);
        }
        if (_MoveButton is not null) _MoveButton.AnchoredPosition = IsPortrait ? new Vector2(148f, 16f) : new Vector2(20f, 140f);
        if (_Header is not null)
        {
            // Portrait: the tabs get the second row; the team and close buttons keep the first.
            _Header.AnchoredPosition = IsPortrait ? new Vector2(12f, -72f) : new Vector2(12f, -10f);
            _Header.SizeDelta = IsPortrait ? new Vector2(-24f, 52f) : new Vector2(-12f - 296f, 52f);
        }
        foreach (var tab in _TabContents)
        {
            tab.AnchoredPosition = IsPortrait ? new Vector2(0f, -62f) : new Vector2(0f, -34f);
            tab.SizeDelta = IsPortrait ? new Vector2(-20f, -144f) : new Vector2(-20f, -88f);
        }

        if (_Canvases.Count > 0)
        {
            var size = _Canvases[0].Size;
            foreach (var dialog in _Dialogs)
            {
                float k = MathF.Min(1f, MathF.Min((size.X - 16f) / dialog.SizeDelta.X, (size.Y - 16f) / dialog.SizeDelta.Y));
                k = MathF.Max(k, 0.75f);
                dialog.Transform.LocalScale = new Vector3(k, k, 1f);
            }
        }
        if (_Hint is not null && _HintText.Length > 0)
        {
            // Portrait: one clause a line, under the Leave button, the whole width.
            _Hint.Text = IsPortrait ? _HintText.Replace(", ", ",\n", StringComparison.Ordinal) : _HintText;
            int lines = _Hint.Text.Split('\n').Length;
            var rt = _Hint.RectTransform!;
            float canvasWidth = _Canvases.Count > 0 ? _Canvases[0].Size.X : 1280f;
            rt.SizeDelta = IsPortrait ? new Vector2(canvasWidth - 32f, 32f * lines) : new Vector2(800f, 40f);
            rt.AnchoredPosition = IsPortrait ? new Vector2(0f, -124f) : new Vector2(0f, -24f);
        }
        if (_topRest.Count == 0) foreach (var t in _TopBars) _topRest.Add(t.AnchoredPosition);
        for (int i = 0; i < _TopBars.Count; i++)
        {
            // A portrait window's scale is small; the bars have the whole width under the top buttons,
            // so they grow a little to keep their captions at a readable size.
            float k = IsPortrait ? PortraitTopBarScale : 1f;
            _TopBars[i].Transform.LocalScale = new Vector3(k, k, 1f);
            _TopBars[i].AnchoredPosition = IsPortrait ? _topRest[i] * k - new Vector2(0f, 98f) : _topRest[i];
        }
        if (_HistoryBar is not null)
        {
            // A narrow window has no room for it beside the top buttons.
            // Portrait: beside the tool buttons at the bottom right, where the panel above them leaves room.
            _historyRest ??= _HistoryBar.AnchoredPosition;
            var corner = IsPortrait ? new Vector2(1f, 0f) : new Vector2(0f, 1f);
            _HistoryBar.AnchorMin = _HistoryBar.AnchorMax = _HistoryBar.Pivot = corner;
            _HistoryBar.AnchoredPosition = IsPortrait ? new Vector2(-16f, 44f) : _historyRest.Value;
            float k = IsPortrait ? 0.9f : 1f;
            _HistoryBar.Transform.LocalScale = new Vector3(k, k, 1f);
        }
        if (_thumbRest.Count == 0) foreach (var t in _Thumbs) _thumbRest.Add(t.AnchoredPosition);
        for (int i = 0; i < _Thumbs.Count; i++)
        {
            float k = IsPortrait ? 0.8f : 1f;
            _Thumbs[i].Transform.LocalScale = new Vector3(k, k, 1f);
            var rest = _thumbRest[i];
            _Thumbs[i].AnchoredPosition = IsPortrait ? new Vector2(MathF.Sign(rest.X) * 24f, rest.Y) : rest;
        }
        PlaceStats();
    }

    /// <summary>
    /// The team stats: right of the tools in a landscape window, under the top bars in a portrait one. While a
    /// mob is steered the whole panel stands between the stick and the attack button where the window is wide
    /// enough; elsewhere it becomes a strip of its team lines (no chart) under the mob-control hint, so the
    /// stick and the button stay free and the text keeps its size.
    /// </summary>
    private void PlaceStats()
    {
        if (_StatsPanel is null || _Canvases.Count == 0) return;
        _statsRest ??= _StatsPanel.AnchoredPosition;
        var size = _Canvases[0].Size;
        float stickRight = 0f, shootLeft = size.X;
        foreach (var thumb in _Thumbs)
        {
            float wide = thumb.SizeDelta.X * thumb.Transform.LocalScale.X;
            if (thumb.Pivot.X < 0.5f) stickRight = MathF.Max(stickRight, thumb.AnchoredPosition.X + wide);
            else shootLeft = MathF.Min(shootLeft, size.X + thumb.AnchoredPosition.X - wide);
        }
        float width = _StatsPanel.SizeDelta.X;
        bool beside = _steering && !IsPortrait && stickRight + SteeringGap + width + ShootButtonClearance <= shootLeft;
        bool compact = _steering && !beside;
        _Stats?.SetCompact(compact);

        var corner = IsPortrait || compact ? new Vector2(0.5f, 1f) : new Vector2(0f, 1f);
        _StatsPanel.AnchorMin = _StatsPanel.AnchorMax = _StatsPanel.Pivot = corner;
        float k = 1f;
        if (compact)
        {
            float top = _Hint?.RectTransform is { } hint ? -hint.AnchoredPosition.Y + hint.SizeDelta.Y + 12f : PortraitStatsTop;
            _StatsPanel.AnchoredPosition = new Vector2(0f, -top);
            k = MathF.Min(1f, (size.X - 16f) / width);
        }
        else if (beside) _StatsPanel.AnchoredPosition = new Vector2(stickRight + SteeringGap, _statsRest.Value.Y);
        else if (IsPortrait)
        {
            _StatsPanel.AnchoredPosition = new Vector2(0f, -PortraitStatsTop);
            // The width of the window, and clear of the tool buttons (about 150 units) below.
            k = MathF.Min(1f, MathF.Min((size.X - 16f) / width, (size.Y - PortraitStatsTop - 150f) / _StatsPanel.SizeDelta.Y));
        }
        else _StatsPanel.AnchoredPosition = _statsRest.Value;
        k = MathF.Max(k, 0.75f);
        _StatsPanel.Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
