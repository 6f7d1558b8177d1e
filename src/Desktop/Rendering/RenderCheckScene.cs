/*
 * Builds a fixed scene in code, for the renderer to draw and RenderCheckCapture to photograph.
 * Register hands Build to the world's scene registry under Name; Build then creates light, camera,
 * ground, shapes, see-through items, sparks and the capture component, and ends with
 * BuildInterface. Shape is the shared helper for solid meshes and returns the renderer so that a
 * caller can parent or adjust it. The class keeps no state of its own: everything made belongs to
 * the world passed in.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// A small scene that exercises everything the backend draws: lit shapes with blob shadows, a
/// sprite, a team marker, a billboard glow, particles, an off-screen capture of the camera
/// (written to the data folder) and an interface with a button, a slider,
/// a switch and a joystick. Run it with <c>--scene RenderCheck</c>; the window test photographs it.
/// </summary>
public static class RenderCheckScene
{
    /// <summary>
    /// Build gives its objects these same constants, so code that looks an object up by name stays
    /// in step when one is renamed here.
    /// </summary>
    public const string Name = "RenderCheck";
    public const string BoxName = "Check Box";
    public const string SpriteName = "Check Sprite";
    public const string ButtonName = "Check Button";
    public const string IconName = "Check Icon";
    public const string MirroredIconName = "Check Icon Mirrored";
    public const string MistName = "Check Mist";

    /// <summary>
    /// The box is lit, so its faces show shades of this colour; the sprite's colour tints a white
    /// texture without lighting and shows as given.
    /// </summary>
    public static readonly Color BoxColor = new(0.88f, 0.22f, 0.2f);
    public static readonly Color SpriteColor = new(0.86f, 0.2f, 0.9f);
    public static readonly Color ButtonColor = new(0.98f, 0.56f, 0.12f);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Mathf.LookRotation(new Vector3(-0.45f, -1f, 0.55f));
        sun.AddComponent<DirectionalLight>();

        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.47f, 0.66f, 0.83f);

        // Nothing in the scene moves this empty object, so the camera that follows it keeps one
        // framing from run to run.
        var target = world.CreateObject("Camera Target");
        var rig = world.CreateObject("Player Camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.Follow = target.Transform;
        vcam.LookAt = target.Transform;
        // The 55 here pairs with the 55 degree tilt of the check sprite below, which is meant to
        // face the camera: change both together.
        vcam.FollowOffset = VirtualCamera.OffsetFor(45f, 55f);
        vcam.OrthographicSize = 8f;

        var ground = world.CreateObject("Ground");
        // The renderer finds the ground by this tag, takes the height of the blob shadows from its
        // top and draws it by a path of its own.
        ground.Tag = Tags.Ground;
        ground.Transform.LocalScale = new Vector3(26f, 1f, 18f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveType.Plane;
        groundRenderer.Color = new Color(0.45f, 0.68f, 0.34f);

        // Shapes are unit sized and centred, so a y of half the height stands them on the ground
        // at 0: box 2 high at 1, cylinder 1.8 at 0.9, cone 2.2 at 1.1.
        Shape(world, BoxName, PrimitiveType.Box, new Vector3(-5f, 1f, 0.5f), new Vector3(2f), BoxColor, Quaternion.Identity);
        Shape(world, "Check Cylinder", PrimitiveType.Cylinder, new Vector3(5.5f, 0.9f, 2.5f), new Vector3(1.4f, 1.8f, 1.4f), new Color(0.95f, 0.78f, 0.28f), Quaternion.Identity);
        Shape(world, "Check Cone", PrimitiveType.Cone, new Vector3(8.5f, 1.1f, -3.5f), new Vector3(1.8f, 2.2f, 1.8f), new Color(0.3f, 0.62f, 0.3f), Quaternion.Identity);

        // A little figure: capsule body, sphere head, team ring on the ground.
        var figure = world.CreateObject("Check Figure");
        // Body and head are placed in world coordinates before they are parented, so they repeat
        // this z of 3; the marker is created under the figure and uses local ones.
        figure.Transform.Position = new Vector3(0f, 0f, 3f);
        var body = Shape(world, "Body", PrimitiveType.Capsule, new Vector3(0f, 0.8f, 3f), new Vector3(0.9f, 1.6f, 0.9f), new Color(0.25f, 0.45f, 0.92f), Quaternion.Identity);
        body.Transform.SetParent(figure.Transform);
        // The body reaches from 0 to 1.6, and a head 0.7 across centred at 1.95 starts at 1.6,
        // just on top of it.
        var head = Shape(world, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.95f, 3f), new Vector3(0.7f), new Color(0.98f, 0.82f, 0.66f), Quaternion.Identity);
        // Shape turns the shadow on; left on here, the head's shadow would darken the body's a
        // second time.
        head.BlobShadow = false;
        head.Transform.SetParent(figure.Transform);
        var marker = world.CreateObject("Team Marker", figure.Transform);
        // Lifted a little so that the ring does not tie in depth with the ground plane.
        marker.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        marker.Transform.LocalRotation = Mathf.Euler(90f, 0f, 0f);
        var ring = marker.AddComponent<SpriteRenderer>();
        ring.Sprite = Sprites.Ring(128, 18f, Color.White, pixelsPerUnit: 80f);
        ring.Color = new Color(0.3f, 0.6f, 1f, 0.9f);
        // See-through draws sort by order before depth, so the ring comes before those of order 0,
        // however near it lies.
        ring.SortingOrder = -1;

        var spriteObj = world.CreateObject(SpriteName);
        spriteObj.Transform.Position = new Vector3(4f, 1.6f, -2f);
        spriteObj.Transform.Rotation = Mathf.Euler(55f, 0f, 0f); // faces the camera
        var sprite = spriteObj.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprites.Star(128, 5, 0.5f, Color.White, pixelsPerUnit: 48f);
        sprite.Color = SpriteColor;

        var glow = world.CreateObject("Check Glow");
        glow.Transform.Position = new Vector3(-1.5f, 1.2f, -3.5f);
        // With no sprite set, the renderer uses its own soft disc texture.
        var billboard = glow.AddComponent<BillboardRenderer>();
        billboard.Size = new Vector2(1.6f, 1.6f);
        billboard.Color = new Color(1f, 0.9f, 0.5f, 0.8f);
        billboard.Additive = true;

        // A puff of mist, drawn in the soft layer like the fog's.
        var mist = world.CreateObject(MistName);
        mist.Transform.Position = new Vector3(-9f, 1.5f, -3.5f);
        var puff = mist.AddComponent<BillboardRenderer>();
        puff.Sprite = Sprites.SoftDisc(64, Color.White, hardness: 0.6f);
        puff.Size = new Vector2(2.6f, 2.6f);
        puff.Color = new Color(1f, 1f, 1f, 0.95f);
        // Sends the puff to the lower-resolution layer laid over the sorted see-through draws;
        // that holds only while Additive is off, as an additive billboard stays in the sorted
        // list.
        puff.Soft = true;

        var sparks = world.CreateObject("Check Sparks");
        // The top of the check cylinder: same x and z, and 0.9 + 0.9 = 1.8 high.
        sparks.Transform.Position = new Vector3(5.5f, 1.8f, 2.5f);
        sparks.AddComponent<RenderCheckSparks>();

        world.CreateObject("Check Capture").AddComponent<RenderCheckCapture>();

        BuildInterface(world);
    }

    /// <summary>
    /// Offsets run from the named anchor with x to the right and y up, so items at the top take a
    /// negative y and items at the right a negative x.
    /// </summary>
    private static void BuildInterface(World world)
    {
        var canvas = InterfaceBuilder.CreateCanvas(world, "Check Canvas");
        var root = canvas.Transform;
        var bar = InterfaceBuilder.CreatePanel(root, "Top Bar", InterfaceBuilder.TopCenter, new Vector2(0f, -16f), new Vector2(620f, 72f));
        // Latin and Cyrillic in one label show whether the font draws both.
        InterfaceBuilder.CreateFillLabel(bar.Transform, "Title", "Battle Sandbox · Песочница", 34f);

        var button = InterfaceBuilder.CreateButton(root, ButtonName, "ОК", InterfaceBuilder.BottomRight, new Vector2(-32f, 32f), new Vector2(220f, 96f), ButtonColor, fontSize: 40f);
        button.OnClick.AddListener(() => world.Log.Info("Check button clicked."));

        var settings = InterfaceBuilder.CreatePanel(root, "Settings", InterfaceBuilder.TopLeft, new Vector2(24f, -110f), new Vector2(340f, 170f));
        InterfaceBuilder.CreateLabel(settings.Transform, "Caption", "Чувствительность", InterfaceBuilder.TopLeft, new Vector2(20f, -14f), new Vector2(300f, 36f), 26f, null, TextAlignment.MiddleLeft);
        InterfaceBuilder.CreateSlider(settings.Transform, "Sens", InterfaceBuilder.TopLeft, new Vector2(28f, -76f), new Vector2(284f, 16f), 1f, 20f, true, 10f);
        InterfaceBuilder.CreateToggle(settings.Transform, "Music", "Music", InterfaceBuilder.TopLeft, new Vector2(20f, -112f), new Vector2(300f, 40f), true);

        InterfaceBuilder.CreateJoystick(root, "Stick", InterfaceBuilder.BottomLeft, new Vector2(40f, 40f), 200f);

        // Spawn-panel style icon buttons; the second icon is mirrored, as icons are for the other team.
        var arrow = Sprites.FromPattern(
        [
            "....#.....",
            "....##....",
            "#########.",
            "##########",
            "#########.",
            "....##....",
            "....#.....",
        ], new Dictionary<char, Color> { ['#'] = Color.White });
        // A step of 112 for buttons 96 wide leaves a gap of 16: the offsets are -24 and -136.
        for (int i = 0; i < 2; i++)
        {
            var icon = InterfaceBuilder.CreateButton(root, i == 0 ? IconName : MirroredIconName, null, InterfaceBuilder.TopRight, new Vector2(-24f - i * 112f, -24f), new Vector2(96f, 96f),
                new Color(0.16f, 0.62f, 0.42f), arrow);
            // Flips the child alone, so the button keeps its place and background. The arrow
            // points one way, which makes the flip visible. The lookup relies on CreateButton
            // naming that child "Icon"; a null result would throw here.
            if (i == 1) icon.Transform.Find("Icon")!.LocalScale = new Vector3(-1f, 1f, 1f);
        }
    }

    /// <summary>
    /// Position and rotation are set in world space while the object has no parent, so callers
    /// attach it afterwards. Each shape starts with a blob shadow, which a caller may turn off on
    /// the returned renderer.
    /// </summary>
    private static MeshRenderer Shape(World world, string name, PrimitiveType mesh, Vector3 position, Vector3 scale, Color color, Quaternion rotation)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.BlobShadow = true;
        return r;
    }
}
