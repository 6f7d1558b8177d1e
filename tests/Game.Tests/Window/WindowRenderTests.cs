using System.Numerics;
using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Game.Tests.Window;

using World = BattleSandbox.Engine.Core.World;

public sealed class WindowRenderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("battlesandbox-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool Reddish(Vector3 c) => c.X > 0.45f && c.X > c.Y + 0.25f && c.X > c.Z + 0.25f;
    private static bool Magenta(Vector3 c) => c.X > 0.55f && c.Z > 0.55f && c.Y < 0.4f;
    private static bool Orange(Vector3 c) => c.X > 0.8f && c.Y is > 0.35f and < 0.75f && c.Z < 0.3f;
    private static bool Grass(Vector3 c) => c.Y > 0.45f && c.Y > c.X + 0.1f && c.Y > c.Z + 0.1f;
    private static bool Misty(Vector3 c) => c.X > 0.8f && c.Y > 0.8f && c.Z > 0.8f;
    private static bool White(Vector3 c) => c.X > 0.85f && c.Y > 0.85f && c.Z > 0.85f;

    [WindowFact]
    public void The_screenshot_shows_the_lit_box_the_sprite_and_the_button_where_the_engine_says_they_are()
    {
        var png = Path.Combine(_dir, "render-check.png");
        var (exit, output) = DesktopProcess.Run(TimeSpan.FromSeconds(120),
            "--scene", RenderCheckScene.Name, "--frames", "10", "--screenshot", png, "--data-dir", _dir);
        Assert.True(exit == 0, $"the program exited with {exit}:\n{output}");
        var picture = new Picture(png);

        // The same scene, headless, at the picture's size: where should things be?
        var world = new World(new WorldOptions { ScreenWidth = picture.Width, ScreenHeight = picture.Height });
        RenderCheckScene.Register(world);
        world.Scenes.Load(RenderCheckScene.Name);
        world.Step(1f / 60f);
        var camera = world.Cameras.Main!;
        Vector2 OnScreen(string name)
        {
            var p = camera.WorldToScreenPoint(world.FindObjectByName(name)!.Transform.Position);
            return new Vector2(p.X, p.Y);
        }

        var box = picture.Sample(OnScreen(RenderCheckScene.BoxName));
        Assert.True(Reddish(box), $"the lit box should be red at its centre, found {box}");
        var sprite = picture.Sample(OnScreen(RenderCheckScene.SpriteName));
        Assert.True(Magenta(sprite), $"the star sprite should be magenta at its centre, found {sprite}");

        var button = world.FindObjectByName(RenderCheckScene.ButtonName)!.GetComponent<RectTransform>()!.ScreenBounds;
        var face = picture.Sample(new Vector2(button.X + button.Width * 0.1f, button.Center.Y));
        Assert.True(Orange(face), $"the button face should be orange, found {face}");
        // Its caption is drawn: white letters in the middle of the button.
        int letters = picture.Count(button.Center - new Vector2(40, 20), button.Center + new Vector2(40, 20), White);
        Assert.True(letters > 40, $"expected the caption's white letters, found {letters} white pixels");

        // The arrow icon points right; its mirrored copy (x scale −1) points left. Row 3 of 7 is
        // filled from the tail at the left to one short of the tip.
        foreach (var (name, tailOnLeft) in new[] { (RenderCheckScene.IconName, true), (RenderCheckScene.MirroredIconName, false) })
        {
            var icon = world.FindObjectByName(name)!.Transform.Find("Icon")!.SceneObject.GetComponent<RectTransform>()!.ScreenBounds;
            float arrowHeight = icon.Width * 0.7f; // a 10×7 sprite kept in proportion
            float row = icon.Center.Y + arrowHeight / 2f - arrowHeight * 2.5f / 7f;
            var left = picture.Sample(new Vector2(icon.X + icon.Width * 0.05f, row), 1);
            var right = picture.Sample(new Vector2(icon.X + icon.Width * 0.95f, row), 1);
            Assert.True(White(tailOnLeft ? left : right), $"{name}: the arrow's tail should be drawn, found {(tailOnLeft ? left : right)}");
            Assert.False(White(tailOnLeft ? right : left), $"{name}: beside the arrow's tip should be the button, found {(tailOnLeft ? right : left)}");
        }

        // Not everything is red, magenta or orange: open ground in between is grass.
        var ground = camera.WorldToScreenPoint(new Vector3(-2f, 0f, -5f));
        var grass = picture.Sample(new Vector2(ground.X, ground.Y));
        Assert.True(Grass(grass) && !Reddish(grass) && !Magenta(grass) && !Orange(grass), $"open ground should be grass, found {grass}");

        // The soft mist puff lies over the ground, and the picture around it is still the whole frame.
        var mist = picture.Sample(OnScreen(RenderCheckScene.MistName));
        Assert.True(Misty(mist), $"the mist puff should show pale over the grass, found {mist}");

        // The camera rendered off-screen into a smaller picture of the same shape: the world without the interface.
        var capture = new Picture(Path.Combine(_dir, RenderCheckCapture.FileName));
        float k = capture.Width / (float)picture.Width;
        Assert.Equal(picture.Height * k, capture.Height, 0);
        var boxSmall = capture.Sample(OnScreen(RenderCheckScene.BoxName) * k, 1);
        Assert.True(Reddish(boxSmall), $"the capture should show the box, found {boxSmall}");
        var underButton = capture.Sample(new Vector2(button.X + button.Width * 0.1f, button.Center.Y) * k, 1);
        Assert.False(Orange(underButton), $"the capture should not show the interface, found {underButton}");
        var mistSmall = capture.Sample(OnScreen(RenderCheckScene.MistName) * k, 1);
        Assert.True(Misty(mistSmall), $"the capture should show the mist puff, found {mistSmall}");
    }
}
