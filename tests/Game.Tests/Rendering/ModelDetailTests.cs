/*
 * Tests which parts of a many-part model are still drawn as it shrinks on screen. Figure fills a
 * ModelDetail through Begin and Add, and Drawn asks it about each part at a given zoom and returns
 * the indices of those kept.
 */
using System.Numerics;
using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Game.Tests.Rendering;

public sealed class ModelDetailTests
{
    private readonly World _world = new(new WorldOptions { Seed = 1 });

    /// <summary>A figure of a body, a head and <paramref name="small"/> little parts, under one root, about 2 units across.</summary>
    private ModelDetail Figure(int small, out int body, out int head)
    {
        var detail = new ModelDetail();
        detail.Begin();
        var root = _world.CreateObject("figure").Transform;
        // Neither index matches the order of adding (positions 0 and 1), so a mix-up of position
        // and index shows in the tests.
        body = 7; head = 3;
        detail.Add(body, _world.CreateObject("body", root).Transform, new Bounds(new Vector3(0, 1f, 0), new Vector3(0.8f, 1.2f, 0.5f)), 0.78f);
        // The last argument is about half the box's diagonal: for a cube of 0.5 it is 0.25 × √3,
        // or 0.43.
        detail.Add(head, _world.CreateObject("head", root).Transform, new Bounds(new Vector3(0, 1.8f, 0), new Vector3(0.5f)), 0.43f);
        for (int k = 0; k < small; k++)
        {
            // Each hand hangs from an arm of its own, so the parts form one figure only if they
            // are grouped by root and not by direct parent.
            var hand = _world.CreateObject("hand", _world.CreateObject("arm", root).Transform).Transform;
            detail.Add(10 + k, hand, new Bounds(new Vector3(0.5f, 1f, 0), new Vector3(0.2f)), 0.17f);
        }
        return detail;
    }

    private static List<int> Drawn(ModelDetail detail, float pixelsPerUnit)
    {
        var drawn = new List<int>();
        for (int p = 0; p < detail.Count; p++)
            if (detail.Draws(p, pixelsPerUnit)) drawn.Add(detail.IndexAt(p));
        return drawn;
    }

    /// <summary>
    /// Four hands plus body and head make 6 parts. The hands must drop out somewhere between 13 and
    /// 11 pixels per unit.
    /// </summary>
    [Theory]
    [InlineData(20f, 6)] // the game's usual zoom: about 40 pixels across, every part
    [InlineData(13f, 6)] // just over the limit
    [InlineData(11f, 2)] // just under it: body and head only
    [InlineData(4f, 2)]  // a crowd seen from afar
    public void A_figure_keeps_every_part_until_it_covers_only_a_few_pixels(float pixelsPerUnit, int expected)
    {
        var detail = Figure(small: 4, out int body, out int head);
        var drawn = Drawn(detail, pixelsPerUnit);
        Assert.Equal(expected, drawn.Count);
        Assert.Contains(body, drawn);
        Assert.Contains(head, drawn);
    }

    [Fact]
    public void A_model_of_two_parts_and_separate_roots_are_never_thinned()
    {
        var detail = Figure(small: 0, out _, out _);
        var lone = _world.CreateObject("rock").Transform;
        detail.Add(40, lone, new Bounds(Vector3.Zero, new Vector3(0.3f)), 0.26f);
        // One pixel per unit is far below the zoom at which the six-part figure loses its hands,
        // yet body, head and rock all stay.
        Assert.Equal(3, Drawn(detail, 1f).Count);
    }

    [Fact]
    public void Each_frame_starts_afresh()
    {
        var detail = Figure(small: 4, out _, out _);
        // Begin must forget the figure's six parts, so that only the box, index 1, is left to
        // draw.
        detail.Begin();
        Assert.Equal(0, detail.Count);
        detail.Add(1, _world.CreateObject("box").Transform, new Bounds(Vector3.Zero, Vector3.One), 0.87f);
        Assert.Equal(new[] { 1 }, Drawn(detail, 1f));
    }
}
