using System.Globalization;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// The team stats panel (Tab or its button): a row per team that has shown up, with alive, fallen,
/// kills, infected and wood delivered, over a chart of each team's alive count across the last two
/// minutes in the team's colour.
/// </summary>
public sealed class TeamStatsPanel : Component
{
    public const int Columns = 5;

    [Authored] internal SceneObject? _Vis;
    [Authored] internal TeamStats? _Stats;
    [Authored] internal LineChart? _Chart;

    /// <summary>Per team (by <see cref="MobType"/> number): the row's object and its five number labels.</summary>
    [Authored] internal List<SceneObject> _Rows = new();
    [Authored] internal List<Label> _Cells = new();
    [Authored] internal Label? _ChartTop;
    /// <summary>Says where the rows come from while no team has shown up yet.</summary>
    [Authored] internal SceneObject? _EmptyNote;

    /// <summary>Where the first row stands and how far apart rows are; the teams shown close up in order.</summary>
    [Authored] internal float _FirstRowY = -106f;
    [Authored] internal float _RowHeight = 34f;

    /// <summary>The chart and its caption, left out while the panel is compact.</summary>
    [Authored] internal List<SceneObject> _ChartParts = new();
    /// <summary>The empty note's lower edge below the panel's top, and the margin under the last line, when compact.</summary>
    [Authored] internal float _EmptyNoteBottom = 186f;
    [Authored] internal float _CompactMargin = 14f;

    private float _refreshIn;
    private int _lines;
    private float _fullHeight = -1f;

    /// <summary>
    /// True while the panel is a strip of its team lines only, no chart, as tall as its lines: while a mob
    /// is steered and the window leaves no room for the whole panel beside the stick and the attack button.
    /// </summary>
    public bool IsCompact { get; private set; }

    public bool IsShown => _Vis is { } vis && vis.ActiveSelf;

    public static string TeamName(MobType team) => team switch
    {
        MobType.Friend => "Blue",
        MobType.Enemy => "Red",
        _ => team.ToString(),
    };

    public static Color TeamColor(MobType team) => team switch
    {
        MobType.Friend => Content.Palette.Friend,
        MobType.Enemy => Content.Palette.Enemy,
        MobType.Zombie => Content.Palette.ZombieSkin,
        MobType.Bandit => new Color(0.98f, 0.62f, 0.18f),
        MobType.Maniac => new Color(0.7f, 0.4f, 0.95f),
        _ => new Color(0.8f, 0.8f, 0.8f),
    };

    protected override void Awake() => Window.Show(_Vis, false);

    protected override void Update()
    {
        if (World.Time.IsCatchUpStep) return;
        if (World.Input.GetKeyDown(Key.Tab)) Toggle();
        if (!IsShown) return;
        _refreshIn -= World.Time.UnscaledDeltaTime;
        if (_refreshIn > 0f) return;
        _refreshIn = 0.25f;
        Refresh();
    }

    public void Toggle()
    {
        Window.Show(_Vis, !IsShown);
        if (IsShown) Refresh();
    }

    public void Hide() => Window.Show(_Vis, false);

    public void SetCompact(bool compact)
    {
        if (compact == IsCompact) return;
        IsCompact = compact;
        foreach (var part in _ChartParts) part.SetActive(!compact);
        Refresh();
        FitHeight();
    }

    /// <summary>The whole panel's height, or in a compact one just what its lines (or its empty note) need.</summary>
    private void FitHeight()
    {
        if (GetComponent<RectTransform>() is not { } holder) return;
        if (_fullHeight < 0f) _fullHeight = holder.SizeDelta.Y;
        float height = IsCompact ? MathF.Max(-_FirstRowY + _lines * _RowHeight, _lines == 0 ? _EmptyNoteBottom : 0f) + _CompactMargin : _fullHeight;
        if (holder.SizeDelta.Y == height) return;
        holder.SizeDelta = new System.Numerics.Vector2(holder.SizeDelta.X, height);
        if (_Vis?.GetComponent<RectTransform>() is { } vis) vis.SizeDelta = new System.Numerics.Vector2(vis.SizeDelta.X, height);
    }

    /// <summary>Writes the counts into the rows and the samples into the chart.</summary>
    public void Refresh()
    {
        if (_Stats is not { } stats) return;
        int line = 0;
        for (int t = 0; t < TeamStats.TeamCount && t < _Rows.Count; t++)
        {
            var team = (MobType)t;
            bool shown = stats.HasShown(team);
            if (_Rows[t].ActiveSelf != shown) _Rows[t].SetActive(shown);
            if (!shown) continue;
            if (_Rows[t].GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, _FirstRowY - line * _RowHeight);
            line++;
            SetCell(t, 0, stats.Alive(team));
            SetCell(t, 1, stats.Fallen(team));
            SetCell(t, 2, stats.Kills(team));
            SetCell(t, 3, stats.Infected(team));
            SetCell(t, 4, stats.WoodDelivered(team));
        }
        if (_EmptyNote is { } note && note.ActiveSelf != (line == 0)) note.SetActive(line == 0);
        if (_lines != line)
        {
            _lines = line;
            FitHeight();
        }
        if (_Chart is not { } chart) return;
        for (int t = 0; t < TeamStats.TeamCount && t < chart.Series.Count; t++)
        {
            var series = chart.Series[t];
            var team = (MobType)t;
            series.Count = stats.HasShown(team) ? stats.SampleCount : 0;
            for (int i = 0; i < series.Count; i++) series.Values[i] = stats.AliveAt(team, i);
        }
        if (_ChartTop is { } top)
        {
            // An empty chart has no scale to tell.
            if (top.SceneObject.ActiveSelf != (line > 0)) top.SceneObject.SetActive(line > 0);
            top.Text = ((int)chart.Top()).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetCell(int team, int column, int value)
    {
        int i = team * Columns + column;
        if (i >= _Cells.Count) return;
        string text = value.ToString(CultureInfo.InvariantCulture);
        if (_Cells[i].Text != text) _Cells[i].Text = text;
    }
}
