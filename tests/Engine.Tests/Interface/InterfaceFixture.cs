/*
 * Gives the interface tests a world, a canvas and finger helpers that feed one change and then
 * step, so its effect can be read straight after the call.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Engine.Tests.Interface;

/// <summary>A 1280×720 world with one canvas at its reference size (one canvas unit per pixel), and finger helpers.</summary>
public sealed class InterfaceFixture
{
    public const float Frame = 1f / 60f;

    public InterfaceFixture(int width = 1280, int height = 720)
    {
        World = new World(new WorldOptions { ScreenWidth = width, ScreenHeight = height });
        // The reference size stays 1280×720 whatever window is asked for, so a 1920×1080 window
        // gives a canvas scale of 1.5.
        Canvas = InterfaceBuilder.CreateCanvas(World, "Canvas", new Vector2(1280, 720));
    }

    public World World { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    public void Step() => World.Step(Frame);

    public void Down(int finger, Vector2 at)
    {
        World.Input.BeginTouch(finger, at);
        Step();
    }

    public void Move(int finger, Vector2 to)
    {
        World.Input.MoveTouch(finger, to);
        Step();
    }

    public void Up(int finger)
    {
        World.Input.EndTouch(finger);
        Step();
    }

    /// <summary>
    /// Takes two frames and uses finger 0, which must be up beforehand, as beginning a finger that
    /// is already down throws.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Down(0, at);
        Up(0);
    }
}
