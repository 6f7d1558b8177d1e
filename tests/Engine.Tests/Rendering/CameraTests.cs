/*
 * Checks the mapping between screen pixels and the world for an orthographic camera looking down
 * at the ground. TopDown builds a world whose main camera is posed by a virtual camera, and
 * HitGround turns a screen ray into the point where it meets y = 0. The tests go from screen to
 * ground and back, then check the directions of the axes and the size of a pixel.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>A main camera posed by a virtual camera that follows and looks at a target on the ground.</summary>
    private static (World World, Camera Camera) TopDown(Vector3 target, float distance, float pitch, float size, int width = 1280, int height = 720)
    {
        var world = new World(new WorldOptions { ScreenWidth = width, ScreenHeight = height });
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        var point = world.CreateObject("Target");
        point.Transform.Position = target;
        var vcam = world.CreateObject("Rig").AddComponent<VirtualCamera>();
        vcam.Follow = point.Transform;
        vcam.LookAt = point.Transform;
        vcam.FollowOffset = VirtualCamera.OffsetFor(distance, pitch);
        vcam.OrthographicSize = size;
        // The main camera gets its pose and lens from the virtual one during a step, so without
        // this it would still have its defaults.
        world.Step(1f / 60f);
        return (world, camera);
    }

    /// <summary>
    /// Solves origin.Y + t * direction.Y = 0 for t. From a height of 30 with a direction Y of -0.8,
    /// t is 37.5. The first assertion also rules out a level ray, which would divide by zero.
    /// </summary>
    private static Vector3 HitGround(Ray ray)
    {
        Assert.True(ray.Direction.Y < 0f, "the view looks down");
        float t = -ray.Origin.Y / ray.Direction.Y;
        Assert.InRange(t, 0f, 100f); // within a selection ray's reach
        return ray.GetPoint(t);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The target lies on the ground and in the middle of the view, so the centre ray must hit it,
    /// and projecting it must give back half of 1280 by 720.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 40f, 55f, 12f)]
    [InlineData(13f, -7f, 45f, 60f, 20f)]
    [InlineData(-25f, 30f, 30f, 40f, 5f)]
    public void The_ray_through_the_screen_centre_meets_the_ground_where_the_camera_looks_and_back(float x, float z, float distance, float pitch, float size)
    {
        var target = new Vector3(x, 0f, z);
        var (_, camera) = TopDown(target, distance, pitch, size);
        var centre = new Vector2(640, 360);
        AssertNear(target, HitGround(camera.ScreenPointToRay(centre)));
        var back = camera.WorldToScreenPoint(target);
        Assert.Equal(640f, back.X, 2);
        Assert.Equal(360f, back.Y, 2);
        Assert.InRange(back.Z, 1f, 100f); // in front of the camera, well within reach
    }

    /// <summary>
    /// Includes two opposite corners of the window and points off both axes, so a swapped or
    /// mirrored axis on one side of the round trip cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(200f, 600f)]
    [InlineData(1100f, 35f)]
    public void Any_screen_point_maps_to_a_ground_point_that_maps_back_to_it(float sx, float sy)
    {
        var (_, camera) = TopDown(new Vector3(3f, 0f, 4f), 45f, 55f, 10f);
        var ground = HitGround(camera.ScreenPointToRay(new Vector2(sx, sy)));
        Assert.Equal(0f, ground.Y, 4);
        var back = camera.WorldToScreenPoint(ground);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    /// <summary>
    /// The camera looks at the origin, which therefore appears at (640, 360). With a size of 10 a
    /// unit along x is 720 / 20 = 36 pixels, so the first point lands near x = 676. Screen y grows
    /// upwards.
    /// </summary>
    [Fact]
    public void World_x_runs_right_and_world_z_runs_up_the_screen()
    {
        var (_, camera) = TopDown(Vector3.Zero, 40f, 55f, 10f);
        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 0f, 1f));
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 1e-3f);
        Assert.True(up.Y > 360f && MathF.Abs(up.X - 640f) < 1e-3f);
    }

    /// <summary>
    /// The orthographic size is half the visible height, so a pixel covers 2 * size / height: 20 /
    /// 720 for a size of 10. The width plays no part.
    /// </summary>
    [Theory]
    [InlineData(10f, 720, 20f / 720f)]
    [InlineData(20f, 1080, 40f / 1080f)]
    public void Units_per_pixel_follow_the_lens_and_the_window_height(float size, int height, float unitsPerPixel)
    {
        var (world, camera) = TopDown(Vector3.Zero, 40f, 55f, size, 1280, height);
        Assert.Equal(unitsPerPixel, camera.UnitsPerPixel, 6);
        Assert.Equal((1280, height), (camera.PixelWidth, camera.PixelHeight));
        // One pixel to the right along the screen is that many units along world x.
        var a = camera.ScreenToWorldPoint(new Vector3(100, 100, 10));
        // Same y and depth as the first point, so the distance between them is purely the
        // one-pixel step sideways.
        var b = camera.ScreenToWorldPoint(new Vector3(101, 100, 10));
        Assert.Equal(unitsPerPixel, Vector3.Distance(a, b), 4);
        Assert.Null(camera.RenderToTexture()); // headless: there is no picture to take
        _ = world;
    }
}
