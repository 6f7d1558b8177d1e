using System.Diagnostics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Gives the spawn panel pictures of the entries' real models: at start-up, once the window is
/// open, every entry is rendered in a studio world of its own (the game's world never sees it) on
/// a clear background, so a button shows the model alone. It takes a few milliseconds per entry,
/// so nothing is cached.
/// </summary>
public static class SpawnPreviews
{
    public const int Size = 128;

    public static void Apply(Catalogue catalogue, Log log)
    {
        var clock = Stopwatch.StartNew();
        var studio = new World(new WorldOptions { Log = log, ScreenWidth = Size, ScreenHeight = Size });
        int made = 0;
        using (new SceneRenderer(studio))
        {
            var subjects = PreviewScene.Build(studio, PreviewScene.Subjects(catalogue), Color.Clear);
            var camera = studio.Cameras.Main;
            foreach (var (entry, subject) in subjects)
            {
                if (camera is null || entry.ItemIcon is not { } icon) continue;
                subject.SetActive(true);
                var picture = camera.RenderToTexture(Size, Size);
                subject.SetActive(false);
                if (picture is null) continue;
                picture.Name = "preview_" + entry.ItemName;
                entry.ItemIcon = icon with { Preview = Sprite.Create(picture, Size, name: picture.Name) };
                made++;
            }
        }
        // A place that carries a gun shows that gun, as its painted icon does: the pad alone says little.
        foreach (var entry in catalogue.All)
            if (entry.ItemPrefab is SpawnPlaceItem { ContainedItemSO.ItemIcon.Preview: { } carried } && entry.ItemIcon is { } icon)
                entry.ItemIcon = icon with { Preview = carried };
        log.Info($"Spawn panel pictures: {made} entries rendered in {clock.ElapsedMilliseconds} ms.");
    }
}
