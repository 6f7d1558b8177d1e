using System.Globalization;
using System.Numerics;
using System.Text;
using BattleSandbox.Desktop.Input;
using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Window;

/// <summary>
/// A fight in the real window, zoomed in and zoomed out: the same mouse steps replayed headless on the
/// same seed say where a hurt mob's bar and a shot's muzzle flash stand at some frame; the program's
/// screenshot of that frame must show them there.
/// </summary>
public sealed class FightWindowTests : IDisposable
{
    private const int Seed = 11;
    private readonly string _dir = Directory.CreateTempSubdirectory("battlesandbox-fight-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool Dark(Vector3 c) => c.X < 0.25f && c.Y < 0.28f && c.Z < 0.28f;
    private static bool Glare(Vector3 c) => c.X > 0.9f && c.Y > 0.85f && c.Z > 0.45f;

    private static string Zoom(int wheelNotches)
    {
        var s = new StringBuilder("3 move 700 330\n");
        for (int i = 0; i < Math.Abs(wheelNotches); i++) s.Append(CultureInfo.InvariantCulture, $"{5 + i * 4} wheel {Math.Sign(wheelNotches)}\n");
        return s.ToString();
    }

    /// <summary>
    /// Zoom with the wheel over the middle, open the panel, place four soldiers a side facing each other
    /// <paramref name="apart"/> pixels apart on open ground (found headless: the generated world has
    /// trees and stones, and a click on one places nothing), close the panel.
    /// </summary>
    private static string Script(int wheelNotches, int apart)
    {
        var center = OpenGround(Zoom(wheelNotches), apart);
        var s = new StringBuilder(Zoom(wheelNotches));
        void Click(int frame, Vector2 p) => s.Append(CultureInfo.InvariantCulture, $"{frame} down {p.X} {p.Y}\n{frame + 2} up\n");
        Click(60, new Vector2(76, 648)); // the Spawn button
        int frame = 70;
        foreach (var p in Spots(center, -apart / 2)) { Click(frame, p); frame += 12; }
        Click(frame, new Vector2(1085, 504)); // the team switch
        frame += 12;
        foreach (var p in Spots(center, apart / 2)) { Click(frame, p); frame += 12; }
        Click(frame, new Vector2(1222, 504)); // close the panel; the spawn tool stays on
        return s.ToString();
    }

    // Four spots in a column, in window pixels from the top-left.
    private static IEnumerable<Vector2> Spots(Vector2 center, int dx)
    {
        for (int i = 0; i < 4; i++) yield return new Vector2(center.X + dx, center.Y - 45 + i * 30);
    }

    private static Vector2 OpenGround(string zoom, int apart)
    {
        using var h = GameHarness.StartApp(new HarnessOptions { Seed = Seed, SdkInitDelay = 0.25f });
        var steps = InputScript.Parse(zoom);
        for (int frame = 1; frame <= 60; frame++)
        {
            steps.Feed(h.World, frame);
            h.RunFrames(1);
        }
        bool Ground(Vector2 window)
        {
            // Around each spot too: a mob stands a little wide of where it was placed.
            foreach (var d in new[] { Vector2.Zero, new Vector2(12, 0), new Vector2(-12, 0), new Vector2(0, 12), new Vector2(0, -12) })
                if (!h.SpawnManager.RaycastFromScreen(new Vector2(window.X + d.X, 720f - window.Y - d.Y), out _)) return false;
            return true;
        }
        for (int y = 300; y <= 420; y += 20)
            for (int x = 420 + apart / 2; x <= 1100 - apart / 2; x += 20)
            {
                var c = new Vector2(x, y);
                if (Spots(c, -apart / 2).Concat(Spots(c, apart / 2)).All(Ground)) return c;
            }
        throw new InvalidOperationException("no open ground for the fight");
    }

    private readonly record struct Moment(int Frame, Vector2 Bar, Vector2 BarSize, float Health, Vector2 Muzzle, float Zoom);

    /// <summary>The first frame, headless, where a shot leaves a muzzle and a living hurt mob shows its full bar, both in open view.</summary>
    private static Moment FindMoment(string script, int from, int until)
    {
        using var h = GameHarness.StartApp(new HarnessOptions { Seed = Seed, SdkInitDelay = 0.25f });
        var steps = InputScript.Parse(script);
        var feedback = CombatFeedback.Of(h.World);
        for (int frame = 1; frame <= until; frame++)
        {
            steps.Feed(h.World, frame);
            h.RunFrames(1);
            if (frame < from || feedback.ShotCount == 0) continue;
            var shot = feedback.ShotAt(feedback.ShotCount - 1);
            if (shot.Time != h.World.Time.Time) continue;
            var camera = h.Camera;
            float ppu = CombatFeedbackDrawer.PixelsPerUnit(camera);
            var size = CombatFeedbackDrawer.BarSize(ppu);
            var muzzle = h.ScreenPointOf(shot.From);
            if (!InOpenView(muzzle, 20f)) continue;
            foreach (var mob in feedback.Hurt)
            {
                // Hurt, and with enough of its bar left to sample.
                if (mob.IsDead || feedback.BarAlpha(mob) < 1f || mob.Health >= 100f || mob.Health / 100f * size.X < 6f) continue;
                var bar = h.ScreenPointOf(mob.Transform.Position + new Vector3(0f, CombatFeedbackDrawer.BarHeight, 0f));
                // Far enough from the flash that the two cannot be mistaken for each other.
                if (InOpenView(bar, 40f) && Vector2.Distance(bar, muzzle) > size.X + 30f)
                    return new Moment(frame, bar, size, mob.Health / 100f, muzzle, camera.OrthographicSize);
            }
        }
        throw new InvalidOperationException($"no frame up to {until} had a shot and a hurt mob in view: {feedback.ShotCount} shots, zoom {h.Camera.OrthographicSize}, "
            + string.Join("; ", h.Items.OfType<Mob>().Select(m => $"{m.MobType} {h.ScreenPointOf(m.Transform.Position)} {m.HealthController!.Health}")));
    }

    // Clear of the interface (tools at the left and the panel's height along the bottom, buttons and bars
    // along the top) and the window's edges.
    private static bool InOpenView(Vector2 p, float margin) =>
        p.X > 170f + margin && p.X < 1280f - margin && p.Y > 260f && p.Y < 600f - margin;

    private void Check(int wheelNotches, int apart, Func<float, bool> zoomIsRight)
    {
        var script = Script(wheelNotches, apart);
        var moment = FindMoment(script, from: 190, until: 60 * 20); // the panel has closed by then
        Assert.True(zoomIsRight(moment.Zoom), $"the camera's zoom is {moment.Zoom}");

        var file = Path.Combine(_dir, "fight.txt");
        File.WriteAllText(file, script);
        var png = Path.Combine(_dir, "fight.png");
        var (exit, output) = DesktopProcess.Run(TimeSpan.FromSeconds(180),
            "--frames", moment.Frame.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"),
            "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--input", file);
        Assert.True(exit == 0, $"the program exited with {exit}:\n{output}");
        var picture = new Picture(png);

        // The bar: a dark backing around its fill, at the projected point above the mob.
        var half = moment.BarSize * 0.5f + new Vector2(3f, 3f);
        int dark = picture.Count(moment.Bar - half, moment.Bar + half, Dark);
        Assert.True(dark > moment.BarSize.X, $"frame {moment.Frame}: the hurt mob's bar should show at {moment.Bar}, {dark} dark pixels");
        // The fill, green to red by what is left, in the middle of the part still filled.
        var fill = picture.Sample(moment.Bar + new Vector2(moment.BarSize.X * (moment.Health - 1f) * 0.5f, 0f), 1);
        Assert.True(!Dark(fill) && MathF.Max(fill.X, fill.Y) > 0.6f && fill.Z < 0.45f,
            $"frame {moment.Frame}: the bar's fill ({moment.Health:P0} left) should show, found {fill}");

        // The muzzle flash: a glare at the muzzle.
        int glare = picture.Count(moment.Muzzle - new Vector2(4f, 4f), moment.Muzzle + new Vector2(5f, 5f), Glare);
        Assert.True(glare > 20, $"frame {moment.Frame}: a muzzle flash should glare at {moment.Muzzle}, {glare} bright pixels");
    }

    [WindowFact]
    public void Zoomed_in_a_hurt_mobs_bar_and_a_muzzle_flash_show_where_the_world_puts_them() =>
        Check(wheelNotches: 3, apart: 200, zoom => zoom < 12f);

    [WindowFact]
    public void Zoomed_out_a_hurt_mobs_bar_and_a_muzzle_flash_show_where_the_world_puts_them() =>
        Check(wheelNotches: -3, apart: 80, zoom => zoom > 24f);
}
