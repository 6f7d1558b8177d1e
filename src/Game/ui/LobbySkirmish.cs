using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game.Combat;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// A small skirmish played behind the lobby's title: two squads of soldiers' looks sway in place, fire
/// at the other side (the muzzle flashes and tracers of a real fight), fall after a few hits and get up
/// again. Only a backdrop: it runs on the lobby's own clock with a fixed pattern, draws no random
/// numbers and touches nothing of a game.
/// </summary>
public sealed class LobbySkirmish : Component
{
    public const int HitsToFall = 4;
    public const float DownSeconds = 2.5f;

    /// <summary>How far from the middle the outermost figure stands in a wide window.</summary>
    public const float SquadReach = 8.5f;

    /// <summary>One figure: its root, its body (which topples) and its muzzle.</summary>
    public sealed class Fighter
    {
        public required Transform Root { get; init; }
        public required Transform Body { get; init; }
        public Transform? Muzzle { get; init; }
        public required bool Left { get; init; }
        public Vector3 Home;
        public int Hits;
        public double DownSince = double.NegativeInfinity;
        public double NextShot;
        public bool IsDown;
    }

    public List<Fighter> Fighters { get; set; } = new();

    /// <summary>Shots fired so far (for checks).</summary>
    public int Shots { get; private set; }

    protected override void Start()
    {
        for (int i = 0; i < Fighters.Count; i++)
        {
            Fighters[i].Home = Fighters[i].Root.LocalPosition;
            Fighters[i].NextShot = 0.4 + i * 0.37;
        }
    }

    protected override void Update()
    {
        double now = World.Time.Time;
        var feedback = CombatFeedback.Of(World);
        // A narrow (portrait) window brings the squads in from the sides, so they stay in view.
        float squeeze = 1f;
        if (World.Cameras.Main is { } camera)
            squeeze = Mathf.Clamp((camera.OrthographicSize * camera.Aspect - 1.2f) / (SquadReach + 0.6f), 0.3f, 1f);
        for (int i = 0; i < Fighters.Count; i++)
        {
            var f = Fighters[i];
            if (f.IsDown)
            {
                float p = Mathf.Clamp01((float)(now - f.DownSince) / 0.4f);
                f.Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (f.Left ? 1f : -1f) * p * MathF.PI * 0.5f);
                if (now - f.DownSince < DownSeconds) continue;
                f.IsDown = false;
                f.Hits = 0;
                f.Body.LocalRotation = Quaternion.Identity;
                f.NextShot = now + 0.6;
            }
            // A slow sway around its spot, each figure on its own phase.
            float t = (float)now + i * 1.7f;
            var home = new Vector3(f.Home.X * squeeze, f.Home.Y, f.Home.Z);
            f.Root.LocalPosition = home + new Vector3(MathF.Sin(t * 0.6f) * 0.5f, 0f, MathF.Cos(t * 0.45f) * 0.6f);
            f.Body.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Sin(t * 5f)) * 0.05f, 0f);

            if (now < f.NextShot) continue;
            f.NextShot = now + 0.8 + (i % 3) * 0.25;
            var target = TargetOf(i);
            if (target is null) continue;
            var from = f.Muzzle?.Position ?? f.Root.Position + new Vector3(0f, 1.1f, 0f);
            feedback.NoteShot(from, target.Root.Position + new Vector3(0f, 1f, 0f));
            Shots++;
            if (++target.Hits < HitsToFall) continue;
            target.IsDown = true;
            target.DownSince = now;
            feedback.NoteDeath(target.Root.Position);
        }
    }

    // The standing figure of the other side that this one faces (by row), else any standing one.
    private Fighter? TargetOf(int index)
    {
        var f = Fighters[index];
        Fighter? any = null;
        for (int j = 0; j < Fighters.Count; j++)
        {
            var other = Fighters[(index + j) % Fighters.Count];
            if (other.Left == f.Left || other.IsDown) continue;
            any ??= other;
            if (MathF.Abs(other.Home.Z - f.Home.Z) < 1.5f) return other;
        }
        return any;
    }
}
