using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Services;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Content;

/// <summary>
/// The picture studio: every catalogue entry that has a model, as a still copy scaled to the same
/// size at the origin, on a plain backdrop, under the game's own sun, seen from the front, a little
/// from the left and above (guns from the side). The scene "Previews" photographs them one by one
/// with <see cref="MakeScreenShotsPreview"/>; the program also uses the studio for the spawn panel's pictures.
/// </summary>
public static class PreviewScene
{
    public const string Name = "Previews";

    /// <summary>Pixels on each side of a written picture.</summary>
    public const int PictureSize = 256;

    public static readonly Color Backdrop = new(0.84f, 0.88f, 0.93f);

    // The subject fits a box this wide; the lens shows a little more.
    private const float SubjectSize = 2f;
    private const float LensHalfHeight = 1.3f;
    private static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(0.42f, -0.5f, 0.8f));

    /// <summary>The entries a picture can be made of: those whose template draws something.</summary>
    public static List<SpawnItemSO> Subjects(Catalogue catalogue) =>
        catalogue.All.Where(e => e.ItemPrefab is { } prefab && ModelCopy.HasModel(prefab.SceneObject)).ToList();

    /// <summary>Registers the scene that writes every subject's picture into <paramref name="folder"/>.</summary>
    public static void Register(Engine.Core.World world, Catalogue catalogue, string folder) =>
        world.Scenes.Register(Name, w =>
        {
            var subjects = Build(w, Subjects(catalogue), Backdrop);
            var tool = w.CreateObject("Screenshots").AddComponent<MakeScreenShotsPreview>();
            tool._Folder = folder;
            foreach (var (_, obj) in subjects) tool.Dragons.Add(obj);
        });

    /// <summary>
    /// Builds the studio in <paramref name="world"/>: sun, camera and one inactive copy per entry
    /// (named after it). A clear <paramref name="background"/> leaves only the model on the picture.
    /// </summary>
    public static List<(SpawnItemSO Entry, SceneObject Subject)> Build(Engine.Core.World world, IEnumerable<SpawnItemSO> entries, Color background)
    {
        // The game's sun, so a model looks as it does on the ground.
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Mathf.LookRotation(new Vector3(-0.4f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();

        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = LensHalfHeight;
        camera.BackgroundColor = background;
        cam.Transform.Rotation = Mathf.LookRotation(ViewDirection);
        cam.Transform.Position = -ViewDirection * 30f;

        var subjects = new List<(SpawnItemSO, SceneObject)>();
        foreach (var entry in entries)
        {
            if (entry.ItemPrefab is not { } prefab) continue;
            // A place that carries a gun shows that gun, as its painted icon does: the gun reads, a pad does not.
            var carried = prefab is SpawnPlaceItem { ContainedItemSO: SpawnItemGunSO { ItemPrefab: { } gun } } ? gun : null;
            var copy = ModelCopy.Make(world, (carried ?? prefab).SceneObject, entry.ItemName);
            // A gun is long along its barrel: show its side.
            if (entry is SpawnItemGunSO || carried is not null) copy.Transform.LocalRotation = Mathf.Euler(0f, -90f, 0f) * copy.Transform.LocalRotation;
            Fit(copy);
            copy.SetActive(false);
            subjects.Add((entry, copy));
        }
        return subjects;
    }

    // Scales the copy to the studio's size and centres it on the origin.
    private static void Fit(SceneObject copy)
    {
        Bounds? all = null;
        foreach (var obj in copy.SelfAndDescendants())
            foreach (var c in obj.Components)
                if (c is MeshRenderer or BillboardRenderer)
                {
                    var b = ((Renderer)c).Bounds;
                    all = all is { } a ? a.Encapsulate(b) : b;
                }
        if (all is not { } bounds) return;
        float largest = MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z));
        if (largest <= 1e-4f) return;
        float scale = SubjectSize / largest;
        copy.Transform.LocalScale *= scale;
        copy.Transform.Position = -bounds.Center * scale;
    }
}
