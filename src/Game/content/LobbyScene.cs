/*
 * Builds the lobby world: light, camera and ground, then a decorative skirmish, then the canvas
 * with its menu. The fighters are look-only copies of catalogue templates: Fighter assembles a
 * body and a gun through Show and Copy, and the results are handed to one LobbySkirmish component.
 * Order matters on the canvas, because the Replays list must come after what its dim covers, and
 * press feedback is added once the buttons exist.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Content;

/// <summary>The lobby: the title, a Play button and a Quit button over a small skirmish on a lit field, and the game's version.</summary>
public static class LobbyScene
{
    public const string Name = "Lobby";

    public static void Build(Engine.Core.World world, GameContent content)
    {
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Mathf.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();

        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = Palette.Sky;
        cam.Transform.Rotation = Mathf.Euler(50f, 0f, 0f);
        // Backs the camera 40 units along its own line of sight, so it looks straight at the
        // world's origin. The rotation must be set first, since Forward comes from it.
        cam.Transform.Position = -cam.Transform.Forward * 40f;

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveType.Plane;
        groundRenderer.Color = Palette.Grass;

        // A small skirmish behind the title and the buttons: three a side, blue on the left, red on the right.
        var catalogue = content.Catalogue;
        var skirmish = world.CreateObject("Skirmish").AddComponent<LobbySkirmish>();
        var squad = new[] { ("Soldier", "Pistol"), ("Sniper", "Rifle"), ("Soldier", "Shotgun") };
        for (int i = 0; i < squad.Length; i++)
        {
            var (mob, gun) = squad[i];
            // The three pairs stand at z = 2.5, -0.1 and -2.7.
            float z = 2.5f - i * 2.6f;
            // The middle fighter (i = 1) stands 1.2 nearer the centre than the other two. The
            // right side below uses the opposite signs, so each pair shares a z and mirrors its
            // positions.
            skirmish.Fighters.Add(Fighter(world, catalogue, mob, gun, new Vector3(-LobbySkirmish.SquadReach + (i % 2) * 1.2f, 0f, z), left: true));
            skirmish.Fighters.Add(Fighter(world, catalogue, mob, gun, new Vector3(LobbySkirmish.SquadReach - (i % 2) * 1.2f, 0f, z), left: false));
        }

        var canvas = InterfaceBuilder.CreateCanvas(world, "Canvas", new Vector2(1280f, 720f));
        var menu = canvas.SceneObject.AddComponent<LobbyMenu>();
        menu.Lifetime = content.Lifetime;
        var root = canvas.Transform;
        var title = InterfaceBuilder.CreateLabel(root, "Title", menu.Title, InterfaceBuilder.TopCenter,
            new Vector2(0f, -120f), new Vector2(900f, 120f), fontSize: 84f);
        title.ShadowColor = InterfaceBuilder.TextShadow;
        var play = InterfaceBuilder.CreateButton(root, "PlayButton", "Play", InterfaceBuilder.BottomCenter,
            new Vector2(0f, 230f), new Vector2(320f, 96f), fontSize: 44f);
        play.OnClick.AddListener(menu.PressButtonPlay);
        var quit = InterfaceBuilder.CreateButton(root, "QuitButton", "Quit", InterfaceBuilder.BottomCenter,
            new Vector2(0f, 110f), new Vector2(240f, 76f), new Color(0.35f, 0.38f, 0.45f), fontSize: 34f);
        quit.OnClick.AddListener(menu.PressButtonQuit);
        var worlds = WorldSlotsPanel.Build(world, saveManager: null);
        var open = InterfaceBuilder.CreateButton(root, "WorldsButton", "Worlds", InterfaceBuilder.BottomLeft,
            new Vector2(40f, 124f), new Vector2(220f, 72f), new Color(0.35f, 0.38f, 0.45f), fontSize: 32f);
        open.OnClick.AddListener(worlds.PressButtonOpen);
        // Before the Replays list, whose dim covers the lobby.
        var version = InterfaceBuilder.CreateLabel(root, "Version", "Version " + LobbyMenu.Version, InterfaceBuilder.BottomRight,
            new Vector2(-20f, 14f), new Vector2(320f, 34f), fontSize: 24f, alignment: TextAlignment.MiddleRight);
        version.ShadowColor = InterfaceBuilder.TextShadow;
        LobbyReplaysPanel.Build(root, content);
        // Runs last because it visits only buttons already under the root. It includes inactive
        // ones, so the rows of the hidden Replays list get their feedback too.
        InterfaceWidgets.AddPressFeedback(root);
    }

    // A soldier's look holding the named gun's look, in its team's colour, facing the other side.
    private static LobbySkirmish.Fighter Fighter(Engine.Core.World world, Catalogue catalogue, string mob, string gun, Vector3 position, bool left)
    {
        // Both names must be in the catalogue with an item prefab, and the body's template must
        // have a "Puppet" child; a missing one throws while the lobby is built.
        var root = Show(world, catalogue[mob].ItemPrefab!.SceneObject, position, 0f);
        var puppet = root.Transform.Find("Puppet")!;
        if (!left) puppet.LocalScale = new Vector3(-1f, 1f, 1f); // the body is mirrored to face left, as a mob's is
        // The marker is optional. Only this copy is recoloured, so the template keeps its own
        // colour.
        if (root.Transform.Find("Shadow")?.SceneObject.GetComponent<MeshRenderer>() is { } marker) marker.Color = left ? Palette.Friend : Palette.Enemy;
        Transform? muzzle = null;
        if (puppet.Find(Combat.MobGunManager.HandPointName) is { } hand)
        {
            // Parented to the hand inside the puppet, so the gun is mirrored along with a
            // right-hand fighter's body.
            var held = world.CreateObject(gun, hand);
            Copy(world, catalogue[gun].ItemPrefab!.SceneObject, held);
            // Can be looked up only after Copy has made the gun's children. It stays null when the
            // body has no hand point or the gun has no "Muzzle".
            muzzle = held.Transform.Find("Muzzle");
        }
        return new LobbySkirmish.Fighter { Root = root.Transform, Body = puppet, Muzzle = muzzle, Left = left };
    }

    // The lobby shows the templates' looks only; nothing of the items runs here.
    private static SceneObject Show(Engine.Core.World world, SceneObject template, Vector3 position, float yaw)
    {
        var root = world.CreateObject(template.Name);
        root.Transform.Position = position;
        root.Transform.Rotation = Mathf.Euler(0f, yaw, 0f);
        // Copy fills in only what lies below the template, so the root's name and placement are
        // set here by hand.
        Copy(world, template, root);
        return root;
    }

    /// <summary>
    /// Recreates everything below source under target, taking only names, local transforms and mesh
    /// renderers. Other components are left behind, which keeps the items' behaviour out of the
    /// lobby. A renderer on source itself is not copied.
    /// </summary>
    private static void Copy(Engine.Core.World world, SceneObject source, SceneObject target)
    {
        foreach (var child in source.Transform.Children)
        {
            var copy = world.CreateObject(child.SceneObject.Name, target.Transform);
            copy.Transform.LocalPosition = child.LocalPosition;
            copy.Transform.LocalRotation = child.LocalRotation;
            copy.Transform.LocalScale = child.LocalScale;
            // A child without a renderer still gets its object, so bare named points remain for
            // Find to locate.
            if (child.SceneObject.GetComponent<MeshRenderer>() is { } r)
            {
                var mr = copy.AddComponent<MeshRenderer>();
                mr.Mesh = r.Mesh;
                mr.Color = r.Color;
                mr.BlobShadow = r.BlobShadow;
            }
            // The copy becomes the next target, so local values keep their meaning under the
            // matching parent. The recursion ends at objects without children.
            Copy(world, child.SceneObject, copy);
        }
    }
}
