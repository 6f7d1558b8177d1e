using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Spawn;
using Raylib_cs;
using ECamera = BattleSandbox.Engine.Rendering.Camera;
using EColor = BattleSandbox.Engine.Maths.Color;
using RColor = Raylib_cs.Color;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Draws, over the world and under the interface, what makes a fight readable at any zoom: health bars
/// over hurt mobs, muzzle flashes and tracers, puffs where mobs die, and rings around the item whose menu
/// is open and the mob the player steers. Drawn flat on the screen after the scene, so scenery never
/// hides them; sizes follow the zoom between limits, so they neither vanish nor swamp a close view.
/// </summary>
public sealed class CombatFeedbackDrawer
{
    /// <summary>World height of the health bar's centre above a mob's feet.</summary>
    public const float BarHeight = 2.25f;

    private static readonly RColor BarBack = new(20, 24, 32, 235);
    private static readonly RColor Flash = new(255, 244, 190, 255);
    private static readonly RColor FlashGlow = new(255, 200, 90, 110);
    private static readonly RColor Tracer = new(255, 236, 150, 235);

    private readonly World _world;
    private InputStatePlayerInGame? _inGame;
    private MobController? _mobController;
    private SpawnItem? _ringItem;
    private int _lookups;
    private float _ringRadius;

    public CombatFeedbackDrawer(World world) => _world = world;

    /// <summary>Screen pixels per world unit at the camera's zoom.</summary>
    public static float PixelsPerUnit(ECamera camera) => camera.PixelHeight / (2f * MathF.Max(camera.OrthographicSize, 1e-3f));

    /// <summary>The bar's size in pixels at a zoom (width, height).</summary>
    public static Vector2 BarSize(float pixelsPerUnit) =>
        new(Math.Clamp(pixelsPerUnit * 1.2f, 30f, 64f), Math.Clamp(pixelsPerUnit * 0.18f, 5f, 9f));

    /// <summary>The muzzle flash's radius in pixels at a zoom: the size of a gun's barrel end close up (its glow
    /// about a pistol's length), never so small that it is lost when zoomed out.</summary>
    public static float FlashRadius(float pixelsPerUnit) => Math.Clamp(pixelsPerUnit * 0.12f, 5f, 12f);

    public void Draw()
    {
        if (_world.Cameras.Main is not { } camera) return;
        float ppu = PixelsPerUnit(camera);
        var feedback = CombatFeedback.Of(_world);
        double now = _world.Time.Time;

        DrawRings(camera, ppu);
        DrawPuffs(feedback, camera, ppu, now);
        DrawShots(feedback, camera, ppu, now);
        DrawBars(feedback, camera, ppu);
    }

    private static Vector2 ToScreen(ECamera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, camera.PixelHeight - p.Y); // the engine's screen y runs up, raylib's down
    }

    private static void DrawBars(CombatFeedback feedback, ECamera camera, float ppu)
    {
        var size = BarSize(ppu);
        var hurt = feedback.Hurt;
        for (int i = 0; i < hurt.Count; i++)
        {
            var mob = hurt[i];
            float alpha = feedback.BarAlpha(mob);
            if (alpha <= 0f || mob.IsDead) continue;
            var c = ToScreen(camera, mob.Transform.Position + new Vector3(0f, BarHeight, 0f));
            if (c.X < -size.X || c.Y < -size.Y || c.X > camera.PixelWidth + size.X || c.Y > camera.PixelHeight + size.Y) continue;
            float fraction = Math.Clamp(mob.Health / HealthController.MaxHealth, 0f, 1f);
            var back = new Rectangle(c.X - size.X * 0.5f - 2f, c.Y - size.Y * 0.5f - 2f, size.X + 4f, size.Y + 4f);
            Raylib.DrawRectangleRounded(back, 0.5f, 4, Fade(BarBack, alpha));
            var fill = new Rectangle(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X * fraction, size.Y);
            Raylib.DrawRectangleRec(fill, Fade(HealthColor(fraction), alpha));
        }
    }

    /// <summary>Green when whole, through yellow, to red when nearly gone.</summary>
    public static RColor HealthColor(float fraction)
    {
        var full = new EColor(0.3f, 0.85f, 0.35f);
        var half = new EColor(0.98f, 0.82f, 0.2f);
        var low = new EColor(0.92f, 0.25f, 0.2f);
        var c = fraction > 0.5f ? EColor.Lerp(half, full, (fraction - 0.5f) * 2f) : EColor.Lerp(low, half, fraction * 2f);
        return SceneRenderer.ToRaylib(c);
    }

    private static void DrawShots(CombatFeedback feedback, ECamera camera, float ppu, double now)
    {
        float radius = FlashRadius(ppu);
        float thick = Math.Clamp(ppu * 0.08f, 2f, 4f);
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (int i = feedback.ShotCount - 1; i >= 0; i--)
        {
            var shot = feedback.ShotAt(i);
            double age = now - shot.Time;
            if (age >= CombatFeedback.ShotSeconds) break; // oldest first: everything before is older still
            if (age < 0) continue;
            float k = 1f - (float)(age / CombatFeedback.ShotSeconds);
            var from = ToScreen(camera, shot.From);
            // A short bright streak leaving the muzzle along the shot.
            var along = shot.To - shot.From;
            float length = along.Length();
            if (length > 1e-3f)
            {
                float head = MathF.Min(length, 1f + 14f * (float)age);
                float tail = MathF.Max(0f, head - 2.2f);
                var a = ToScreen(camera, shot.From + along * (tail / length));
                var b = ToScreen(camera, shot.From + along * (head / length));
                Raylib.DrawLineEx(a, b, thick, Fade(Tracer, k));
            }
            Raylib.DrawCircleV(from, radius * 1.8f * (0.6f + 0.4f * k), Fade(FlashGlow, k));
            Raylib.DrawCircleV(from, radius * (0.5f + 0.5f * k), Fade(Flash, k));
        }
        Raylib.EndBlendMode();
    }

    private static void DrawPuffs(CombatFeedback feedback, ECamera camera, float ppu, double now)
    {
        for (int i = feedback.DeathCount - 1; i >= 0; i--)
        {
            var death = feedback.DeathAt(i);
            double age = now - death.Time;
            if (age >= CombatFeedback.PuffSeconds) break;
            if (age < 0) continue;
            float p = (float)(age / CombatFeedback.PuffSeconds);
            float r = Math.Clamp(ppu * 0.45f, 6f, 26f) * (0.6f + 1.2f * p);
            var c = ToScreen(camera, death.Position + new Vector3(0f, 0.6f + 0.8f * p, 0f));
            var col = new RColor(235, 235, 230, (int)(150 * (1f - p)));
            // A few soft lumps around the centre read as a cloud rather than a disc.
            for (int j = 0; j < 5; j++)
            {
                float angle = j * 1.2566f + p * 0.8f;
                var o = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.6f) * r * 0.6f;
                Raylib.DrawCircleV(c + o, r * 0.55f, col);
            }
        }
    }

    private void DrawRings(ECamera camera, float ppu)
    {
        // Looked up again after a scene change (home and back makes new ones); PERF: at most twice a second.
        if ((_inGame is null || !_inGame.Exists() || _mobController is null || !_mobController.Exists()) && _lookups++ % 30 == 0)
        {
            _inGame = _world.FindObjectOfType<InputStatePlayerInGame>();
            _mobController = _world.FindObjectOfType<MobController>();
        }
        float thick = Math.Clamp(ppu * 0.09f, 2.5f, 5f);

        SpawnItem? shown = null;
        if (_inGame is { } inGame && inGame.Exists())
            for (int i = 0; i < inGame.ObjectMenus.Count; i++) // PERF: by index, no enumerator box per frame
                if (inGame.ObjectMenus[i] is { IsOpen: true, ShownItem: { } item } && item.Exists()) shown = item;
        if (shown is not null)
        {
            if (!ReferenceEquals(shown, _ringItem))
            {
                _ringItem = shown;
                _ringRadius = RingRadius(shown);
            }
            // A slow pulse draws the eye without hiding the item.
            float pulse = 0.5f + 0.5f * MathF.Sin((float)(_world.Time.UnscaledTime * 5.0));
            var color = new RColor(255, 206, 38, (int)(150 + 105 * pulse));
            GroundRing(camera, shown.Transform.Position, _ringRadius * (1f + 0.12f * pulse), thick, color);
        }

        if (_mobController is { SelectedMob: { IsPlayerControlled: true } steered } && steered.Exists())
            GroundRing(camera, steered.Transform.Position, 1.05f, thick, new RColor(255, 255, 255, 230));
    }

    // Half the item's widest footprint, from its shapes; looked up once per item shown.
    private static float RingRadius(SpawnItem item)
    {
        var renderers = item.SceneObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
        float half = 0.6f;
        var c = item.Transform.Position;
        foreach (var r in renderers)
        {
            var b = r.Bounds;
            half = MathF.Max(half, MathF.Max(MathF.Max(MathF.Abs(b.Max.X - c.X), MathF.Abs(b.Min.X - c.X)),
                MathF.Max(MathF.Abs(b.Max.Z - c.Z), MathF.Abs(b.Min.Z - c.Z))));
        }
        return MathF.Min(half + 0.3f, 8f);
    }

    /// <summary>A circle on the ground around a point, seen through the tilted camera.</summary>
    private static void GroundRing(ECamera camera, Vector3 center, float radius, float thick, RColor color)
    {
        const int Segments = 40;
        var previous = ToScreen(camera, center + new Vector3(radius, 0.05f, 0f));
        for (int i = 1; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            var next = ToScreen(camera, center + new Vector3(MathF.Cos(a) * radius, 0.05f, MathF.Sin(a) * radius));
            Raylib.DrawLineEx(previous, next, thick, color);
            Raylib.DrawCircleV(next, thick * 0.5f, color); // round joints
            previous = next;
        }
    }

    private static RColor Fade(RColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));
}
