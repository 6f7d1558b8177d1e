/*
 * Checks by reflection that component fields reachable from outside their class are marked as
 * authored, and that a spawned copy does not refer back to the template it came from. The second
 * check gathers the template's object tree, spawns the entry, then reads the authored fields of
 * the components in the copy. Each value is reduced to the scene objects it refers to, and one
 * that belongs to the template's tree is reported by component and field name.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Content;

public class TemplateFieldTests
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Climbs the base types because reflection on a derived type does not return the private
    /// fields of its bases. DeclaredOnly keeps an inherited field from coming up twice, and the
    /// walk ends before Component itself.
    /// </summary>
    private static IEnumerable<FieldInfo> AuthoredFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Declared))
                if (f.IsDefined(typeof(AuthoredAttribute))) yield return f;
    }

    [Fact]
    public void Every_public_or_internal_field_of_a_game_component_is_declared_authored()
    {
        // Fields outside code reaches are template data that content fills in; one a copy does not take would
        // be lost on every spawn. Runtime state others read is a property.
        var undeclared = typeof(GameApp).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .SelectMany(t => t.GetFields(Declared).Select(f => (Type: t, Field: f)))
            .Where(x => (x.Field.IsPublic || x.Field.IsAssembly || x.Field.IsFamilyOrAssembly) && !x.Field.IsDefined(typeof(AuthoredAttribute)))
            .Select(x => $"{x.Type.Name}.{x.Field.Name}")
            .ToList();

        Assert.Empty(undeclared);
    }

    [Fact]
    public void A_spawned_copy_of_every_catalogue_entry_points_into_itself_never_into_its_template()
    {
        using var game = GameHarness.StartGame();
        var x = 0f;
        foreach (var entry in game.Catalogue.All)
        {
            var template = TreeOf(entry.ItemPrefab!.SceneObject);
            // Moves 3 units along x for each entry, so copies do not spawn on one spot.
            var copy = game.Spawn(entry.ItemName, new Vector3(x -= 3f, 0f, 20f)).SceneObject;

            var intoTemplate = new List<string>();
            foreach (var obj in TreeOf(copy))
                foreach (var component in obj.Components)
                    foreach (var field in AuthoredFields(component.GetType()))
                        foreach (var target in References(field.GetValue(component)))
                            if (template.Contains(target)) intoTemplate.Add($"{component.GetType().Name}.{field.Name}");

            Assert.True(intoTemplate.Count == 0, $"{entry.ItemName}: {string.Join(", ", intoTemplate)} still point into the template");
        }
    }

    private static HashSet<SceneObject> TreeOf(SceneObject root)
    {
        // Compares by identity, so a copy cannot pass for its template through an equality of its
        // own.
        var tree = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance) { root };
        foreach (var child in root.Transform.Children) tree.UnionWith(TreeOf(child.SceneObject));
        return tree;
    }

    // The objects a field's value refers to: itself, or the items of a list or array.
    private static IEnumerable<SceneObject> References(object? value)
    {
        // Null and plain values match no case and yield nothing. Lists recurse, so nested lists
        // are searched too.
        switch (value)
        {
            case SceneObject obj: yield return obj; break;
            case Transform t: yield return t.SceneObject; break;
            case Component c: yield return c.SceneObject; break;
            case IList list:
                foreach (var item in list)
                    foreach (var inner in References(item)) yield return inner;
                break;
        }
    }
}
